// Tells the player, in the window, what the preference store could not do: a banner across the top of any scene
// while progress is not being saved (with the reason and the folder), gone as soon as a save succeeds; and, for
// a while after the start, what loading had to do about a damaged file. A line on stderr is not enough: most
// players never see it, and a player who knows saving fails can quit before losing more.
// It draws over everything (after the UI) and needs nothing from the scenes. The lines are wrapped only when the
// text changes, so a frame with the banner up allocates nothing.
using System.Numerics;

namespace Stickstorm.Platform;

public sealed class SaveNotice : IWorldSystem, IRenderPass
{
    /// <summary>How long the note about a damaged file stays up after the start, in real seconds.</summary>
    public const float LoadNoteSeconds = 12f;
    /// <summary>Text size at a 720-pixel-high window; it scales with the window.</summary>
    const float TextSize = 17f;
    const float Margin = 12f, Padding = 10f, MaxWidth = 1000f;

    static readonly Color SaveFailColor = new(0.62f, 0.09f, 0.09f, 0.94f);
    static readonly Color LoadNoteColor = new(0.55f, 0.38f, 0.05f, 0.94f);

    readonly PreferenceStore store;
    readonly World world;
    readonly List<string> lines = new();
    string wrappedText, composedFrom, composed;
    float wrappedWidth, wrappedSize;
    double loadNoteUntil;

    SaveNotice(World world, PreferenceStore store)
    {
        this.world = world;
        this.store = store;
        loadNoteUntil = store.LoadMessage != null ? world.time.unscaledTime + LoadNoteSeconds : 0;
    }

    /// <summary>Puts the banner on the world for this store; once per world.</summary>
    public static SaveNotice Install(World world, PreferenceStore store)
    {
        var existing = world.GetSystem<SaveNotice>();
        if (existing is not null) return existing;
        var notice = world.AddSystem(new SaveNotice(world, store));
        world.AddRenderPass(notice);
        return notice;
    }

    public int RenderOrder => 1000;

    /// <summary>What the banner says now; null when it is down.</summary>
    public string Text
    {
        get
        {
            string error = store.SaveError;
            if (error != null)
            {
                if (!ReferenceEquals(error, composedFrom))
                {
                    composedFrom = error;
                    composed = error + " Your progress is kept while the game runs, and saving is tried again every few seconds.";
                }
                return composed;
            }
            if (store.LoadMessage != null && world.time.unscaledTime < loadNoteUntil) return store.LoadMessage;
            return null;
        }
    }

    /// <summary>True while the banner is for a failing save (red) rather than a note about loading.</summary>
    public bool ShowsSaveFailure => store.SaveError != null;

    public void Render(Graphics g)
    {
        string text = Text;
        if (text is null) return;
        float k = MathF.Max(0.5f, g.Height / 720f);
        float size = TextSize * k, pad = Padding * k;
        float width = MathF.Min(g.Width - 2 * Margin * k, MaxWidth * k);
        Wrap(g, text, width - 2 * pad, size);

        float lineHeight = size * 1.25f;
        var box = new Rect((g.Width - width) / 2, Margin * k, width, lines.Count * lineHeight + 2 * pad);
        g.Rect(box, ShowsSaveFailure ? SaveFailColor : LoadNoteColor, 8 * k);
        g.RectLines(box, 2 * k, new Color(1, 1, 1, 0.5f), 8 * k);
        for (int i = 0; i < lines.Count; i++)
            g.Text(lines[i], new Vector2(box.x + pad, box.y + pad + i * lineHeight), size, Color.white, Vector2.Zero);
    }

    void Wrap(Graphics g, string text, float width, float size)
    {
        if (ReferenceEquals(text, wrappedText) && width == wrappedWidth && size == wrappedSize) return;
        wrappedText = text;
        wrappedWidth = width;
        wrappedSize = size;
        lines.Clear();
        string line = "";
        foreach (string word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string longer = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && g.MeasureText(longer, size).X > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = longer;
        }
        if (line.Length > 0) lines.Add(line);
    }
}
