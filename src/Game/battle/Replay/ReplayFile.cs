// A recorded battle on disk: how to build the same world again (what kind of run it was, the seed, the
// content's version, the saved progress it started with, the battle and the screen), every input with its
// frame, the length of every frame, and how the battle ended. JSON, so a person can read what was played.
//
// Two kinds of run are recorded: "launch", a run of the game as launched from the command line (the window
// or --headless, by hand or with --autoplay), and "bot", one battle of the balance report.
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Stickstorm.Game.Battle.Replay;

public sealed class ReplayFile
{
    public const int CurrentFormat = 1;
    public const string LaunchKind = "launch", BotKind = "bot";

    public int Format { get; set; } = CurrentFormat;
    public string Kind { get; set; } = LaunchKind;
    /// <summary>The content's version (a hash of its files' text) the battle was played with.</summary>
    public string Content { get; set; }
    public int Seed { get; set; }
    /// <summary>launch: started straight in a battle (--battle) rather than at the title.</summary>
    public bool Battle { get; set; }
    public int Hero { get; set; } = 1;
    /// <summary>1-based level of the hero's chapter.</summary>
    public int Level { get; set; } = 1;
    /// <summary>launch: the run's scripted-run switches, which shape the battle scene (its showcase and its bot's seat).</summary>
    public bool Autoplay { get; set; }
    public bool ExitWhenDone { get; set; }
    public bool Screenshots { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    /// <summary>launch: the saved progress file's text when the run started (null: a fresh folder).</summary>
    public string Progress { get; set; }
    public int FirstFrame { get; set; }
    /// <summary>Frame lengths, run-length coded: [seconds, frames] pairs.</summary>
    public List<float[]> FrameTimes { get; set; } = new();
    /// <summary>Screen sizes from the step on: [step, width, height], one entry per change.</summary>
    public List<int[]> Sizes { get; set; } = new();
    public List<RecordedInput> Inputs { get; set; } = new();
    public RecordedOutcome Outcome { get; set; }

    public sealed class RecordedInput
    {
        public int F { get; set; }
        /// <summary>1 when made inside the frame (the bot's early decision), 0 just before it.</summary>
        public int I { get; set; }
        /// <summary>p pointer, k key, t text, w wheel, b widget press.</summary>
        public string K { get; set; }
        public float X { get; set; }
        public float Y { get; set; }
        public int C { get; set; }
        public int D { get; set; }
        public string S { get; set; }
    }

    public sealed class RecordedOutcome
    {
        /// <summary>"win", "loss", or "none" when the recording stopped before a result.</summary>
        public string Result { get; set; }
        public float Seconds { get; set; }
        public float HealthShare { get; set; }
        /// <summary>The frame the result came on.</summary>
        public int Frame { get; set; }

        public override string ToString() => Result == "none" ? "no result" :
            string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Result} after {Seconds:0.00} s with {HealthShare * 100f:0.0}% health left, frame {Frame}");
    }

    static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingDefault,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    // ---- from and to the recorder -------------------------------------------------------------------

    static readonly string[] KindCodes = { "p", "k", "t", "w", "b" };

    public void Take(InputRecorder r)
    {
        FirstFrame = r.FirstFrame;
        FrameTimes.Clear();
        foreach (float dt in r.FrameTimes)
        {
            if (FrameTimes.Count > 0 && BitConverter.SingleToInt32Bits(FrameTimes[^1][0]) == BitConverter.SingleToInt32Bits(dt)) FrameTimes[^1][1]++;
            else FrameTimes.Add(new[] { dt, 1f });
        }
        Sizes.Clear();
        for (int i = 0; i < r.Sizes.Count; i++)
            if (i == 0 || r.Sizes[i] != r.Sizes[i - 1]) Sizes.Add(new[] { i, r.Sizes[i].w, r.Sizes[i].h });
        Inputs = r.Events.Select(e => new RecordedInput
        {
            F = e.Frame, I = e.InFrame ? 1 : 0, K = KindCodes[(int)e.Kind], X = e.X, Y = e.Y, C = e.Code, D = e.Down ? 1 : 0, S = e.Text,
        }).ToList();
    }

    public List<float> ExpandFrameTimes()
    {
        var list = new List<float>();
        foreach (var run in FrameTimes)
            for (int i = 0; i < (int)run[1]; i++) list.Add(run[0]);
        return list;
    }

    public List<(int w, int h)> ExpandSizes(int steps)
    {
        var list = new List<(int, int)>(steps);
        (int, int) size = (Width, Height);
        int next = 0;
        for (int i = 0; i < steps; i++)
        {
            while (next < Sizes.Count && Sizes[next][0] <= i) { size = (Sizes[next][1], Sizes[next][2]); next++; }
            list.Add(size);
        }
        return list;
    }

    public List<InputEvent> Events() => Inputs.Select(e => new InputEvent
    {
        Frame = e.F, InFrame = e.I != 0, Kind = (InputEventKind)Math.Max(0, Array.IndexOf(KindCodes, e.K)),
        X = e.X, Y = e.Y, Code = e.C, Down = e.D != 0, Text = e.S,
    }).ToList();

    /// <summary>Feeds this recording into <paramref name="world"/>; call where the recorded run attached its bot.</summary>
    public InputPlayback PlayInto(World world)
    {
        var times = ExpandFrameTimes();
        return InputPlayback.Attach(world, FirstFrame, times, ExpandSizes(times.Count), Events());
    }

    // ---- disk -----------------------------------------------------------------------------------------

    public void Save(string path)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string temp = path + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(this, Json));
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Reads a replay; null with <paramref name="problem"/> set when it cannot be played.</summary>
    public static ReplayFile Load(string path, out string problem)
    {
        problem = null;
        ReplayFile f;
        try { f = JsonSerializer.Deserialize<ReplayFile>(File.ReadAllText(path), Json); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            problem = $"cannot read the replay {path}: {e.Message}";
            return null;
        }
        if (f is null || f.Format != CurrentFormat) problem = $"the replay {path} is not a replay of this game (format {f?.Format}, expected {CurrentFormat})";
        else if (f.Kind is not (LaunchKind or BotKind)) problem = $"the replay {path} is of an unknown kind '{f.Kind}'";
        else if (f.Hero is < 1 or > 2 || f.Level < 1 || f.Width < LaunchOptions.MinSize || f.Height < LaunchOptions.MinSize
                 || f.FrameTimes.Exists(r => r is null || r.Length != 2 || !(r[0] >= 0f) || r[1] < 1f)
                 || f.Sizes.Exists(s => s is null || s.Length != 3) || f.Inputs.Exists(i => i is null))
            problem = $"the replay {path} is damaged: its battle or frames are out of range";
        return problem is null ? f : null;
    }

    /// <summary>Why this recording would not play the same battle on <paramref name="content"/>, or null when it would.</summary>
    public string ContentProblem(GameDefinitions content, string path)
    {
        string now = content?.Version;
        if (Content is not null && now is not null && Content == now) return null;
        return $"the replay {path} was recorded with other content (version {Content ?? "unknown"}, this game has {now ?? "unknown"}): " +
               "the battle would not play the same, so it is not replayed";
    }
}
