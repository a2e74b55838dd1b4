// Skill objects, the battle HUD, fighters' look, pets and the backdrop live in this namespace.
namespace Stickstorm.Game.Skills
{
    internal static class SkillsNamespace { }
}
