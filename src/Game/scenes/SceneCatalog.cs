// The pieces "--scene NAME" can show alone, and their names:
//   enemy:<name>        an enemy by its name (EnemyBandit, or just bandit), cycling its three skills in the first
//                       level that sends it
//   hero:<N>:<S>        hero N (1 or 2) in form S, numbered as the hero shop numbers them (1 the base form, 20 the last)
//   skill:<name>[:<N>]  one of hero N's skills (hero 1 when left out) cast at an enemy: single, multi, special1,
//                       special2, final, melee, transform
//   screen:<name>       a battle screen: banner (the start banner), revive (the revive offer), victory, defeat, and
//                       the first battles' guides: melee-hint, transform-hint, shop-hint (the first win's end screen)
// "--scene list" prints every name. Names are not case-sensitive.
using System.Globalization;
using System.Text;
using Stickstorm.Game.Templates;

namespace Stickstorm.Game.Scenes;

public enum PieceKind { Enemy, Hero, Skill, Screen }

/// <summary>One piece to show: what it is, the hero and the story level the battle scene is set up with (for an
/// enemy, the first level it fights in, found in the world's content when the scene is set up), and for a hero its
/// form (shop stage), for a skill its command, for an enemy its name, for a screen its name.</summary>
public sealed record ScenePiece(PieceKind Kind, string Name, int Hero, int Level, int Stage = 1, int Command = 0)
{
    /// <summary>The canonical name, as the list prints it.</summary>
    public string Id => Kind switch
    {
        PieceKind.Enemy => "enemy:" + Name,
        PieceKind.Hero => $"hero:{Hero}:{Stage}",
        PieceKind.Skill => Hero == 1 ? "skill:" + Name : $"skill:{Name}:{Hero}",
        _ => "screen:" + Name,
    };
}

public static class SceneCatalog
{
    public const string ListName = "list";

    /// <summary>The hero's skills by the names the scenes use, with the command each sends.</summary>
    public static readonly (string name, int command)[] Skills =
    {
        ("single", HandlerPlayer.Single), ("multi", HandlerPlayer.Multi), ("special1", HandlerPlayer.Special1),
        ("special2", HandlerPlayer.Special2), ("final", HandlerPlayer.Final), ("melee", HandlerPlayer.Melee),
        ("transform", HandlerPlayer.Transform),
    };

    public const string Banner = "banner", Revive = "revive", Victory = "victory", Defeat = "defeat";
    public const string MeleeHint = "melee-hint", TransformHint = "transform-hint", ShopHint = "shop-hint";
    public static readonly string[] Screens = { Banner, Revive, Victory, Defeat, MeleeHint, TransformHint, ShopHint };

    /// <summary>The last form of each hero's ladder that the shop sells.</summary>
    public const int LastStage = TransformLadder.PriceCount;

    const string EnemyPrefix = "Enemy";

    /// <summary>Every piece, in the order the list prints them.</summary>
    public static IEnumerable<ScenePiece> All()
    {
        foreach (var k in EnemyRigs.Kinds) yield return EnemyPiece(k.Name);
        for (int hero = 1; hero <= 2; hero++)
            for (int s = 1; s <= LastStage; s++) yield return HeroPiece(hero, s);
        for (int hero = 1; hero <= 2; hero++)
            foreach (var (name, command) in Skills) yield return new ScenePiece(PieceKind.Skill, name, hero, 0, Command: command);
        foreach (var s in Screens) yield return new ScenePiece(PieceKind.Screen, s, 1, 0);
    }

    public static string ListText()
    {
        var sb = new StringBuilder();
        foreach (var p in All()) sb.AppendLine(p.Id);
        return sb.ToString();
    }

    /// <summary>What is wrong with a scene name, or null when it names a piece (or is "list").</summary>
    public static string Problem(string name) =>
        string.Equals(name, ListName, StringComparison.OrdinalIgnoreCase) || TryParse(name, out _) ? null
            : $"--scene: no piece named '{name}' (names look like enemy:bandit, hero:1:5, skill:special1, screen:victory; --scene list prints them all)";

    public static bool TryParse(string name, out ScenePiece piece)
    {
        piece = null;
        var parts = (name ?? "").Trim().Split(':');
        string kind = parts[0].ToLowerInvariant();
        switch (kind)
        {
            case "enemy" when parts.Length == 2:
            {
                string n = parts[1];
                var rig = Array.Find(EnemyRigs.Kinds, k =>
                    string.Equals(k.Name, n, StringComparison.OrdinalIgnoreCase) || string.Equals(k.Name, EnemyPrefix + n, StringComparison.OrdinalIgnoreCase));
                if (rig is null) return false;
                piece = EnemyPiece(rig.Name);
                return true;
            }
            case "hero" when parts.Length == 3:
                if (!Number(parts[1], 1, 2, out int heroNumber) || !Number(parts[2], 1, LastStage, out int stage)) return false;
                piece = HeroPiece(heroNumber, stage);
                return true;
            case "skill" when parts.Length is 2 or 3:
            {
                int hero = 1;
                if (parts.Length == 3 && !Number(parts[2], 1, 2, out hero)) return false;
                int i = Array.FindIndex(Skills, s => string.Equals(s.name, parts[1], StringComparison.OrdinalIgnoreCase));
                if (i < 0) return false;
                piece = new ScenePiece(PieceKind.Skill, Skills[i].name, hero, 0, Command: Skills[i].command);
                return true;
            }
            case "screen" when parts.Length == 2:
            {
                string s = Array.Find(Screens, x => string.Equals(x, parts[1], StringComparison.OrdinalIgnoreCase));
                if (s is null) return false;
                piece = new ScenePiece(PieceKind.Screen, s, 1, 0);
                return true;
            }
            default:
                return false;
        }
    }

    static ScenePiece HeroPiece(int hero, int stage) => new(PieceKind.Hero, "hero", hero, 0, stage);

    static bool Number(string text, int min, int max, out int n) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n >= min && n <= max;

    static ScenePiece EnemyPiece(string name) => new(PieceKind.Enemy, name, 1, 0);

    /// <summary>The first story level (hero, 0-based level) the enemy named fights in, or null when none sends it.</summary>
    public static (int hero, int level)? FirstLevelOf(string enemyName, GameDefinitions content)
    {
        var enemies = content.DataGame.Enemies;
        int id = -1;
        for (int i = 0; i < enemies.Length; i++) if (enemies[i].Name == enemyName) { id = enemies[i].Id; break; }
        if (id < 0) return null;
        var chapters = content.LevelData.Chapters;
        for (int c = 0; c < chapters.Length; c++)
            for (int l = 0; l < chapters[c].Levels.Length; l++)
                foreach (var e in chapters[c].Levels[l].Enemies)
                    if (e.IdEnemy == id) return (c + 1, l);
        return null;
    }
}
