// The big title over the arena: the start banner ("MoveTitle"), the victory banner ("movewin") and the
// defeat banner ("aniLose"), chosen by idTitle 0, 1 or 2. The start banner's closing event starts the fight.
namespace Stickstorm.Game.Skills;

public partial class FormTitle : Behaviour
{
    /// <summary>0 start, 1 victory, 2 defeat.</summary>
    public int idTitle;
    /// <summary>The banners by idTitle, each with its own animator.</summary>
    public Animator[] banners = Array.Empty<Animator>();

    public static readonly string[] BannerStates = { "MoveTitle", "movewin", "aniLose" };
    public const string IdleState = "IdleTitle";

    public void Open()
    {
        gameObject.SetActive(true);
        for (int i = 0; i < banners.Length; i++)
        {
            var b = banners[i];
            if (!b) continue;
            bool show = i == idTitle;
            b.gameObject.SetActive(show);
            if (show) b.Play(BannerStates[Math.Clamp(i, 0, BannerStates.Length - 1)]);
        }
    }

    public void Close()
    {
        foreach (var b in banners) if (b) b.gameObject.SetActive(false);
    }
}

/// <summary>A banner that changes its word part way through its animation (the start banner's "READY?" becomes
/// "FIGHT!" on its "ShowFight" mark); each showing starts again from the first word.</summary>
public sealed class BannerWords : Behaviour
{
    public Text text;
    public string first, second;

    protected override void OnEnable()
    {
        if (text && first is not null) text.text = first;
    }

    public void ShowFight()
    {
        if (text && second is not null) text.text = second;
    }
}
