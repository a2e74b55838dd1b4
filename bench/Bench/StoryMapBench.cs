// GC bytes and time per frame on the story map, headless with the game's drawing going to a null backend:
// the marker's jump (the first 3.5 s after the map opens), the map at rest with its level popup, the pages
// flipping, and the popup's video cooldown counting down (its timer text is a new string each second). The
// budget for the menu is no garbage per frame. The window figures of the map are in the menu bench.
using System.Diagnostics;
using Stickstorm.Game;
using Stickstorm.Game.Progress;
using Stickstorm.Game.Screens;
using Stickstorm.Game.Services;
using Stickstorm.Platform;

namespace Stickstorm.Bench;

public static class StoryMapBench
{
    const int Frames = 600;

    public static void Run(TextWriter o)
    {
        o.WriteLine("story map (headless, drawn to a null backend, 1280x720)");
        o.WriteLine($"  {"phase",-28} {"frames",7} {"B/frame",9} {"GC frames",10} {"max B",8} {"us/frame",9}");
        using var host = new HeadlessHost();
        GameScenes.RegisterAll();
        host.world.LoadSceneNow(GameScenes.Menu);
        host.StepSeconds(UIManager.OpenGameDelay + 1f);
        var ui = UIManager.instance;
        var cfg = ConfigManager.instance;
        var map = ui.formStoryPlay;
        cfg.LevelCurrent = 25;
        cfg.LevelPre = 24;
        Prefs.SetInt("levelmax1", 25);

        // Warm up once through every phase so first-use costs (sprites, text layout) are not counted.
        ui.OpenStoryMode();
        host.StepSeconds(FormStoryPlay.FirstWait + FormStoryPlay.PopupWait + 1f);
        map.NextPage(); host.StepSeconds(1f); map.PreviousPage(); host.StepSeconds(1f);
        map.Close(); host.StepSeconds(0.5f);

        ui.OpenStoryMode();
        Measure(o, host, "marker jump (3.5 s)", (int)((FormStoryPlay.FirstWait + FormStoryPlay.PopupWait) / host.frameTime) - 2);
        host.StepSeconds(0.5f);
        Measure(o, host, "map at rest, popup open", Frames);
        int k = 0;
        Measure(o, host, "pages flipping", Frames, () => { if (k++ % 40 == 0) { if (k / 40 % 2 == 0) map.NextPage(); else map.PreviousPage(); } });
        map.popupLevel.CallTimeWatchVideoCoin();
        // Past the first tick, whose text layout is a one-off.
        host.StepSeconds(2.2f);
        Measure(o, host, "popup cooldown counting", Frames);
    }

    static void Measure(TextWriter o, HeadlessHost host, string phase, int frames, Action each = null)
    {
        long total = 0, max = 0, ticks = 0;
        int withGc = 0;
        for (int i = 0; i < frames; i++)
        {
            each?.Invoke();
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            ticks += Stopwatch.GetTimestamp() - t0;
            long b = GC.GetAllocatedBytesForCurrentThread() - before;
            total += b;
            if (b > 0) withGc++;
            if (b > max) max = b;
        }
        double us = ticks * 1e6 / Stopwatch.Frequency / frames;
        o.WriteLine($"  {phase,-28} {frames,7} {(double)total / frames,9:0.0} {withGc,10} {max,8} {us,9:0.0}");
    }
}
