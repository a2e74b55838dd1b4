// Placeholder until engineer C lands the battle sound players: the members the battle logic calls, no behaviour.
namespace Stickstorm.Game.Progress;

public partial class SoundUI : Behaviour
{
    public void PlayListSoundUi(int index) { }
}

public partial class SoundEffectEnemy : Behaviour
{
    public void PlaySound(int i) { }
}

public partial class VoiceEnemy : Behaviour
{
    public void PlaySound(int index) { }
}
