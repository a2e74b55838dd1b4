// The player sees what the store could not do: a banner while saves fail, gone with the first save that works;
// a note about a damaged file for a while after the start. Drawing it frame after frame makes no garbage.
namespace Stickstorm.Platform.Tests.Storage;

/// <summary>
/// Follows the text of a SaveNotice while the store behind it fails, recovers or reports a damaged
/// file. HeadlessHost is given the same store, so values set through Prefs are saved when host.Step
/// runs a frame, and the notice reflects the result. Drawing is measured by counting backend calls
/// around Render.
/// </summary>
public class SaveNoticeTests
{
    [Fact]
    public void FailingSaves_PutUpTheBanner_UntilASaveWorks()
    {
        using var dir = new TempFolder();
        var clock = new FixedClock(new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero));
        var store = new PreferenceStore(dir.Path, new PreferenceStoreOptions { Clock = clock, Report = TextWriter.Null });
        using var host = new HeadlessHost(store: store);
        var notice = SaveNotice.Install(host.world, store);
        Prefs.SetInt("key_gold", 1);
        host.Step();
        Assert.Null(notice.Text);
        // Baseline for a notice without text, so the later comparison shows that the banner adds
        // draw calls.
        long quiet = Drawn(host, notice);

        Directory.CreateDirectory(store.TempPath);
        Prefs.SetInt("key_gold", 2);
        host.Step();

        Assert.True(notice.ShowsSaveFailure);
        Assert.StartsWith($"Could not save progress in {dir.Path}: a folder is in the way.", notice.Text);
        Assert.Contains("kept while the game runs", notice.Text);
        Assert.True(Drawn(host, notice) > quiet);

        // Up for every frame in between, and without garbage.
        notice.Render(host.graphics);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) notice.Render(host.graphics);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Directory.Delete(store.TempPath);
        // Without this step the store would still be in its retry pause, and the next frame would
        // not try to save.
        clock.Now += TimeSpan.FromSeconds(PreferenceStore.MaxRetrySeconds);
        host.Step();
        Assert.Null(notice.Text);
        Assert.Equal(2, new PreferenceStore(dir.Path).GetInt("key_gold"));
    }

    [Fact]
    public void NoteAboutADamagedFile_StaysAWhile_ThenGoes()
    {
        using var dir = new TempFolder();
        var first = new PreferenceStore(dir.Path);
        first.SetInt("key_gold", 1);
        first.EndOfFrame();
        // The second save creates the backup, so the damaged main file has a good copy behind it.
        first.SetInt("key_gold", 2);
        first.EndOfFrame();
        File.WriteAllText(first.MainPath, "damaged");

        var store = new PreferenceStore(dir.Path, new PreferenceStoreOptions { Report = TextWriter.Null });
        using var host = new HeadlessHost(store: store);
        var notice = SaveNotice.Install(host.world, store);

        Assert.False(notice.ShowsSaveFailure);
        // Only the start is compared: this store runs on the real clock, so the date in the file
        // name is not known in advance.
        Assert.StartsWith("Saved progress file was damaged; kept it as ", notice.Text);
        // Checks both sides of the limit: one second before it the note is still up, and two
        // seconds later, one past the limit, it is gone.
        host.StepSeconds(SaveNotice.LoadNoteSeconds - 1);
        Assert.NotNull(notice.Text);
        host.StepSeconds(2);
        Assert.Null(notice.Text);
    }

    /// <summary>
    /// Renders the notice once and returns how many backend calls that took; the counter keeps
    /// running, so the difference is what matters.
    /// </summary>
    static long Drawn(HeadlessHost host, SaveNotice notice)
    {
        long before = host.backend.Calls;
        notice.Render(host.graphics);
        return host.backend.Calls - before;
    }
}
