// The noon and evening reminders: when they fall due from a given local time, that every launch replaces the
// schedule kept in the store (never more than two), that one falling due while the game runs reaches the
// desktop notifier once, and that the notifier passes its texts as single arguments, skips quietly without a
// tool or a bus, and leaves no process behind.
using System.Diagnostics;

namespace Stickstorm.Game.Tests.Services;

/// <summary>
/// Runs the reminder code against a hand-set clock, so noon and evening fall due without real
/// waiting. Most tests start a ServicesWorld and step its host: the first step lets CC_Push pick
/// its texts and hand them to StoredReminders, whose schedule is then read through Pending.
/// RecordingNotifier stands where the desktop notifier would, so what is shown can be compared with
/// what is stored. The last tests leave the world out and drive DBusNotifier directly, with small
/// shell scripts or fixed paths as its tool.
/// </summary>
public sealed class ReminderTests
{
    /// <summary>
    /// The Z and AdjustToUniversal keep the parsed time in UTC; without the flag, Parse would shift
    /// it by the time zone of the machine running the tests.
    /// </summary>
    static ManualClock At(string localTime) => new(DateTime.Parse("2026-12-26T" + localTime + "Z", null, System.Globalization.DateTimeStyles.AdjustToUniversal));

    /// <summary>
    /// Each row gives the seconds to the next 12:00 and 20:00. At 13:00 noon has passed, so it is
    /// 23 hours off while evening is 7. A moment exactly on the hour counts as 0, not as a day. A
    /// tenth of a second before 20:00 also gives 0 for the evening, and the 57600.1 seconds to noon
    /// come out as 57601.
    /// </summary>
    [Theory]
    [InlineData("13:00:00", 23 * 3600, 7 * 3600)]
    [InlineData("09:30:00", 9000, 37800)]
    [InlineData("12:00:00", 0, 8 * 3600)]
    [InlineData("00:00:00", 12 * 3600, 20 * 3600)]
    [InlineData("23:59:59", 43201, 72001)]
    [InlineData("19:59:59.900", 57601, 0)]
    public void Both_reminders_are_due_at_the_next_noon_and_evening(string now, int noon, int evening)
    {
        var clock = At(now);
        var notifier = new RecordingNotifier();
        using var w = new ServicesWorld(null, clock: clock, prepare: () => ServicesConfig.Current.notifier = notifier);
        w.host.Step();
        var push = w.Facade.GetComponent<CC_Push>();
        Assert.Equal((noon, evening), (push.time1, push.time2));
        Assert.Contains(push.Messenger1, push.MessengerArrayLunch);
        Assert.Contains(push.Messenger2, push.MessengerArrayDinner);
        // One due right now is shown at once; the other waits in the store.
        var stored = Assert.IsType<StoredReminders>(Stickstorm.Platform.Services.localNotifications);
        var due = new[] { (noon, push.Messenger1), (evening, push.Messenger2) };
        // Pending keeps noon before evening even when evening falls due first, as in the 13:00
        // row, so the comparison needs no sorting.
        Assert.Equal(due.Where(d => d.Item1 > 0).Select(d => (push.GameName, d.Item2, clock.UtcNow.AddSeconds(d.Item1).Ticks)), stored.Pending.Select(r => (r.title, r.text, r.due)));
        Assert.Equal(due.Where(d => d.Item1 == 0).Select(d => (push.GameName, d.Item2)), notifier.shown);
    }

    /// <summary>
    /// Counts each call to the overridden methods and passes it on to the base, so the world still
    /// gets ordinary random numbers while the test watches.
    /// </summary>
    sealed class CountingRandom : System.Random
    {
        public int draws;
        public override int Next(int minValue, int maxValue) { draws++; return base.Next(minValue, maxValue); }
        public override int Next(int maxValue) { draws++; return base.Next(maxValue); }
        public override int Next() { draws++; return base.Next(); }
        public override double NextDouble() { draws++; return base.NextDouble(); }
    }

    [Fact]
    public void Picking_the_reminders_wording_leaves_the_worlds_random_source_alone()
    {
        // The battle's draws come from the world's source; two taken at launch moved every fight of the report.
        var source = new CountingRandom();
        using var w = new ServicesWorld(null, clock: At("09:30:00"), prepare: () => World.Current.random = source);
        w.host.Step();
        var push = w.Facade.GetComponent<CC_Push>();
        // Shows that a text really was picked at launch; otherwise a count of zero draws would
        // prove nothing.
        Assert.Contains(push.Messenger1, push.MessengerArrayLunch);
        push.setMessenger();
        Assert.Equal(0, source.draws);
    }

    [Fact]
    public void A_frame_with_no_reminder_due_allocates_nothing()
    {
        using var w = new ServicesWorld(null, clock: At("09:30:00"));
        w.host.Step();
        var stored = Assert.IsType<StoredReminders>(Stickstorm.Platform.Services.localNotifications);
        Assert.NotEmpty(stored.Pending);
        // One call outside the measurement, so that first-call costs are not counted against the
        // hundred that follow.
        stored.ShowDue();
        // The counter covers this thread alone, so work on other threads cannot disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) stored.ShowDue();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Every_launch_replaces_the_stored_schedule_so_two_at_most_are_pending()
    {
        string dir = Path.Combine(Path.GetTempPath(), "stickstorm-remind-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Three launches share one data directory. At 08:00 both reminders fall today, at
            // 13:00 noon moves to tomorrow, at 21:00 both do. A launch that added to the schedule
            // instead of replacing it would leave four after the second.
            foreach (var time in new[] { "08:00:00", "13:00:00", "21:00:00" })
            {
                var clock = At(time);
                using var w = new ServicesWorld(null, dataDir: dir, clock: clock);
                w.host.Step();
                // Read back from the store alone, as the next launch would find it.
                var fromStore = new StoredReminders(clock, null).Pending;
                Assert.Equal(2, fromStore.Count);
                var push = w.Facade.GetComponent<CC_Push>();
                Assert.Equal(new[] { clock.UtcNow.AddSeconds(push.time1).Ticks, clock.UtcNow.AddSeconds(push.time2).Ticks }, fromStore.Select(r => r.due));
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void With_both_message_lists_empty_the_texts_already_set_are_used()
    {
        using var w = new ServicesWorld(null, clock: At("10:00:00"));
        var push = w.Facade.GetComponent<CC_Push>();
        push.MessengerArrayLunch.Clear();
        push.MessengerArrayDinner.Clear();
        push.Messenger1 = "noon text";
        push.Messenger2 = "evening text";
        // The texts are chosen during this step, not when the world is built, so the lists must be
        // emptied before it.
        w.host.Step();
        Assert.Equal(new[] { "noon text", "evening text" }, ((StoredReminders)Stickstorm.Platform.Services.localNotifications).Pending.Select(r => r.text));
    }

    sealed class RecordingNotifier : IDesktopNotifier
    {
        public readonly List<(string title, string text)> shown = new();
        public bool disposed;
        public bool Show(string title, string text) { shown.Add((title, text)); return true; }
        public void Dispose() => disposed = true;
    }

    [Fact]
    public void A_reminder_falling_due_while_the_game_runs_is_shown_once_and_leaves_the_schedule()
    {
        var clock = At("11:59:58");
        var notifier = new RecordingNotifier();
        using var w = new ServicesWorld(null, clock: clock, prepare: () => ServicesConfig.Current.notifier = notifier);
        w.host.StepFrames(3);
        Assert.Empty(notifier.shown);
        // Brings the clock to exactly 12:00:00, which already counts as due. Three more frames
        // follow, to catch a reminder shown again on the next frame.
        clock.Advance(TimeSpan.FromSeconds(2));
        w.host.StepFrames(3);
        var push = w.Facade.GetComponent<CC_Push>();
        Assert.Equal(new[] { (push.GameName, push.Messenger1) }, notifier.shown);
        // A fresh reader finds one entry left, so the shown reminder was removed from the store
        // and not just from memory.
        Assert.Single(new StoredReminders(clock, null).Pending);
        clock.Advance(TimeSpan.FromHours(8));
        w.host.StepFrames(2);
        Assert.Equal(2, notifier.shown.Count);
        Assert.Empty(new StoredReminders(clock, null).Pending);
    }

    /// <summary>
    /// Apostrophes and backslashes gain a backslash and a line break turns into a space. Shell
    /// characters stay as they are, since the text travels as one argument and no shell reads it.
    /// </summary>
    [Theory]
    [InlineData("Stickstorm", "'Stickstorm'")]
    [InlineData("it's", @"'it\'s'")]
    [InlineData(@"back\slash", @"'back\\slash'")]
    [InlineData("line\nbreak", "'line break'")]
    [InlineData("$(rm -rf ~); `id`", "'$(rm -rf ~); `id`'")]
    public void A_text_reaches_the_bus_as_exactly_one_string(string text, string literal) => Assert.Equal(literal, DBusNotifier.Quote(text));

    /// <summary>
    /// Writes a shell script that plays the tool and returns its path. The execute bit is needed
    /// for it to be started as a program.
    /// </summary>
    static string Script(string dir, string body)
    {
        string path = Path.Combine(dir, "fake-gdbus");
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    [Fact]
    public void The_tool_gets_its_arguments_as_a_list_and_a_call_still_running_at_quit_is_ended()
    {
        if (OperatingSystem.IsWindows()) return;
        string dir = Directory.CreateTempSubdirectory("stickstorm-dbus-").FullName;
        try
        {
            string argsFile = Path.Combine(dir, "args"), pidFile = Path.Combine(dir, "pid");
            var record = new DBusNotifier(Script(dir, $"for a in \"$@\"; do printf '%s\\n' \"$a\"; done > '{argsFile}'"), hasBus: () => true);
            Assert.True(record.Show("Stickstorm", "Fight; now! $(id)"));
            // The shell creates the file before it has written all the arguments, so the wait also
            // needs Running to reach 0.
            Assert.True(SpinWait.SpinUntil(() => File.Exists(argsFile) && record.Running == 0, 60_000));
            Assert.Equal(DBusNotifier.Arguments("Stickstorm", "Stickstorm", "Fight; now! $(id)"), File.ReadAllLines(argsFile));
            record.Dispose();

            // With exec, sleep takes over the shell's process and keeps the number just written,
            // so the pid checked below is that of the hanging call itself.
            var hang = new DBusNotifier(Script(dir, $"echo $$ > '{pidFile}'; exec sleep 60"), hasBus: () => true);
            Assert.True(hang.Show("Stickstorm", "never answered"));
            Assert.True(SpinWait.SpinUntil(() => File.Exists(pidFile) && File.ReadAllText(pidFile).Trim().Length > 0, 60_000));
            int pid = int.Parse(File.ReadAllText(pidFile).Trim());
            hang.Dispose();
            // Five seconds is far less than the sleep of sixty, so the process cannot have
            // vanished by finishing on its own.
            Assert.True(SpinWait.SpinUntil(() => !Directory.Exists($"/proc/{pid}"), 5_000), $"process {pid} outlived the game");
            Assert.False(hang.Show("Stickstorm", "after quit"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Without_the_tool_or_a_bus_a_reminder_is_skipped_quietly()
    {
        using var log = Log.Capture(verbose: true);
        // Each call lacks one thing: first the tool with a bus present, then the bus with a tool
        // named. Passing hasBus in keeps the outcome independent of the machine's own desktop
        // session.
        Assert.False(new DBusNotifier("/nonexistent/gdbus", hasBus: () => true).Show("t", "x"));
        Assert.False(new DBusNotifier("/bin/true", hasBus: () => false).Show("t", "x"));
        Assert.Empty(log.Lines);
    }
}
