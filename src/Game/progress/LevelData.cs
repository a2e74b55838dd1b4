// The header of the level being fought and its enemies.
using Stickstorm.Game.Battle;

namespace Stickstorm.Game.Progress;

public class LevelData
{
    public int idLevel;
    /// <summary>Boss count: the HUD's boss counter and the multiplier of the victory gold.</summary>
    public int soBoss { get; set; }
    /// <summary>Number of waves, 1 to 3.</summary>
    public int maxWave { get; set; }
    public float attackrate;
    public float normalrate;
    public int indexPos;
    public int canMove;
    /// <summary>The level's enemies in "idBoss" order.</summary>
    public List<Enemy> lstEnemy = new List<Enemy>();
}
