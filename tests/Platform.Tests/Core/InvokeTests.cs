// Delayed and repeating calls by method name, in scaled time.
namespace Stickstorm.Platform.Tests.Core;

/// <summary>
/// Calls by method name are checked on a Caller whose methods leave a trace: Fire records the game
/// time, the others change counters or throw. The tests request calls through Invoke or
/// InvokeRepeating, run frames through the WorldScope and then count the traces.
/// </summary>
public class InvokeTests
{
    class Caller : Behaviour
    {
        public readonly List<float> at = new();
        public int other, coins;
        void Fire() => at.Add(Time.time);
        void Other() => other++;
        protected void Inherited() => other += 10;
        int CountCoins() => ++coins;                       // a result nobody reads
        public void Throwing() => throw new InvalidOperationException("bad call");
    }

    /// <summary>
    /// Reflection on a derived type does not list the private methods of its base, so Other and
    /// CountCoins are found here only if the lookup also searches the base class.
    /// </summary>
    sealed class Derived : Caller { }

    [Fact]
    public void Invoke_calls_once_after_the_delay_in_game_time()
    {
        using var w = new WorldScope();
        var c = new GameObject("c").AddComponent<Caller>();
        // At half speed a frame of 0.01 s adds 0.005 s of game time, so the 0.25 s delay takes
        // about 50 frames. A call timed in real seconds would already have fired within the first
        // 49.
        Time.timeScale = 0.5f;
        c.Invoke("Fire", 0.25f);
        Assert.True(c.IsInvoking("Fire"));
        w.Frames(49, 0.01f); // 0.245 s of game time
        Assert.Empty(c.at);
        w.Frames(100, 0.01f);
        Assert.Single(c.at);
        Assert.InRange(c.at[0], 0.25f, 0.256f);
        Assert.False(c.IsInvoking("Fire"));
    }

    /// <summary>
    /// Expected counts follow from the due times: a delay of 0.05 and a rate of 0.25 give 0.05,
    /// 0.30, 0.55 and 0.80, hence 4. The test accepts one fewer, which leaves room for a call that
    /// slips past the last frame.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f, 10)]
    [InlineData(0.5f, 0.1f, 5)]
    [InlineData(0.05f, 0.25f, 4)]
    public void InvokeRepeating_keeps_its_rate_until_cancelled(float delay, float rate, int expectedInOneSecond)
    {
        using var w = new WorldScope();
        var c = new GameObject("c").AddComponent<Caller>();
        c.InvokeRepeating("Fire", delay, rate);
        w.Frames(100, 0.01f); // 0.99 s
        Assert.InRange(c.at.Count, expectedInOneSecond - 1, expectedInOneSecond);
        // A call can only land on a frame, so a gap may miss the rate by one frame of 0.01 s, plus
        // 0.001 s for rounding.
        for (int i = 1; i < c.at.Count; i++) Assert.InRange(c.at[i] - c.at[i - 1], rate - 0.011f, rate + 0.011f);
        Assert.True(c.IsInvoking("Fire"));
        c.CancelInvoke("Fire");
        Assert.False(c.IsInvoking("Fire"));
        int n = c.at.Count;
        w.Frames(100, 0.01f);
        Assert.Equal(n, c.at.Count);
    }

    [Fact]
    public void CancelInvoke_by_name_leaves_the_other_calls_and_without_a_name_clears_all()
    {
        using var w = new WorldScope();
        var c = new GameObject("c").AddComponent<Caller>();
        var d = new GameObject("d").AddComponent<Caller>();
        c.InvokeRepeating("Fire", 0f, 0.05f);
        c.InvokeRepeating("Other", 0f, 0.05f);
        d.InvokeRepeating("Fire", 0f, 0.05f);
        // No frame has run yet, so c.at stays empty only if a delay of 0 waits for the loop
        // instead of calling at once.
        c.CancelInvoke("Fire");
        w.Frames(10, 0.01f);
        Assert.Empty(c.at);
        Assert.True(c.other > 0);
        Assert.NotEmpty(d.at); // another object's call of the same name is its own
        c.CancelInvoke();
        int o = c.other;
        w.Frames(10, 0.01f);
        Assert.Equal(o, c.other);
        Assert.False(c.IsInvoking("Other"));
        Assert.True(d.IsInvoking("Fire"));
    }

    [Theory]
    [InlineData("Missing")]
    [InlineData("")]
    public void A_missing_method_logs_and_does_nothing(string name)
    {
        using var w = new WorldScope();
        using var log = Log.Capture();
        var c = new GameObject("c").AddComponent<Caller>();
        c.Invoke(name, 0f);
        c.InvokeRepeating(name, 0f, 0.1f);
        w.Frames(5);
        Assert.False(c.IsInvoking(name));
        // There is one warning for each request and no more after five frames, so a failed repeat
        // is not retried with a new warning each time.
        Assert.Equal(2, log.Lines.Count);
        Assert.All(log.Lines, l => Assert.StartsWith("warning:", l));
    }

    [Fact]
    public void Methods_of_a_base_class_and_methods_with_a_result_can_be_called()
    {
        using var w = new WorldScope();
        using var log = Log.Capture();
        var c = new GameObject("c").AddComponent<Derived>();
        c.Invoke("Inherited", 0f);
        c.Invoke("Other", 0f);
        c.Invoke("CountCoins", 0f);
        w.Step();
        Assert.Equal(11, c.other);
        Assert.Equal(1, c.coins);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_throwing_call_is_logged_and_the_repeat_goes_on()
    {
        using var w = new WorldScope();
        using var log = Log.Capture();
        var c = new GameObject("c").AddComponent<Caller>();
        c.InvokeRepeating("Throwing", 0f, 0.02f);
        c.InvokeRepeating("Fire", 0f, 0.02f);
        // Rate and frame length are equal, giving one call a frame. Ten logged faults show that
        // the repeat outlives its own exception, and ten entries in c.at that it does not hold up
        // Fire.
        w.Frames(10, 0.02f);
        Assert.Equal(10, c.at.Count);
        Assert.Equal(10, log.Lines.Count(l => l.Contains("bad call")));
    }

    [Fact]
    public void Calls_keep_running_while_the_behaviour_is_disabled_or_inactive_but_end_with_it()
    {
        using var w = new WorldScope();
        var c = new GameObject("c").AddComponent<Caller>();
        c.InvokeRepeating("Fire", 0f, 0.01f);
        c.enabled = false;
        w.Frames(3, 0.01f);
        c.gameObject.SetActive(false);
        w.Frames(3, 0.01f);
        Assert.Equal(6, c.at.Count);
        // Destruction does not take effect within this call: three disabled and three inactive
        // frames gave 6 calls, the next frame adds the 7th and the two after it none.
        EngineObject.Destroy(c);
        w.Frames(3, 0.01f);
        Assert.Equal(7, c.at.Count); // the frame of the destroy still calls
        Assert.False(c.IsInvoking("Fire"));
    }
}
