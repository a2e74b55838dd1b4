// Hero data entries of "datagame" by index. KidTalvo and Talvo are reserved for heroes still to come.
namespace Stickstorm.Game.Progress;

public enum CharacterEnum
{
    KidArko = 0,
    Tarkon = 1,
    Brontar = 2,
    KidTalvo = 3,
    Talvo = 4,
}
