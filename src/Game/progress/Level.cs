// What the story map's level popup shows of a level: its index and the kinds of enemy in it.
namespace Stickstorm.Game.Progress;

public class Level
{
    public int goldGift;
    public int levelOpened;
    public bool isFighted;
    public int levelSelected;
    public int chapter;
    /// <summary>"idEnemy" of every enemy entry, in file order.</summary>
    public List<int> lstidEnemy = new List<int>();
    public int countEnemyInLevel;

    public int LevelSelected { get => levelSelected; set => levelSelected = value; }
}
