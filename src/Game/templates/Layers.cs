// Physics layers and drawing orders of the battle. The floor and the enemies' tap areas are only ever asked
// "is the finger on you?", so the scene switches their contacts off; fighters sort by height on the floor so
// the one further down the screen (nearer the viewer) is drawn in front.
namespace Stickstorm.Game.Templates;

public static class BattleLayers
{
    public const int Default = 0;
    /// <summary>Tap areas of the enemies (layer mask 4).</summary>
    public const int EnemyTap = 2;
    /// <summary>The floor that the hero's touch point is tested against.</summary>
    public const int Floor = 8;

    public const int FloorMask = 1 << Floor;

    /// <summary>Keeps the query-only layers out of the contact search.</summary>
    public static void Configure()
    {
        for (int l = 0; l < 32; l++)
        {
            Physics2D.IgnoreLayerCollision(Floor, l);
            Physics2D.IgnoreLayerCollision(EnemyTap, l);
        }
    }
}

public static class SortOrder
{
    public const int Backdrop = -100;
    public const int Shadow = -10;
    public const int AuraBehind = 5;
    /// <summary>Fighters sort from here by their height on the floor.</summary>
    public const int Fighters = 1000;
    public const int Skills = 2500;
    public const int Effects = 2800;
    public const int Overhead = 3000;
    public const int Veil = 4000;
}

/// <summary>Sorts a figure by how far down the floor it stands, every frame.</summary>
public sealed class DepthSort : Behaviour
{
    public Renderer target;
    public int offset;

    protected override void LateUpdate()
    {
        if (!target) return;
        target.sortingOrder = SortOrder.Fighters + offset - (int)MathF.Round(transform.position.Y * 20f);
    }
}

/// <summary>A soft shadow under a fighter's feet.</summary>
public sealed class FootShadow : Renderer
{
    public float width = 1.1f;

    public override void Draw(Graphics g)
    {
        g.Push(Matrix3x2.CreateScale(1f, 0.26f));
        g.Glow(Vector2.Zero, width, new Color(0f, 0f, 0f, 0.38f), new Color(0f, 0f, 0f, 0f));
        g.Pop();
    }
}
