// The four video cooldowns from the services server: a set that arrives replaces the built-in values (a key
// it lacks reads as 0), is kept in the store for the next launch, and wild numbers stay within a day; no
// server, a broken answer or nothing ever fetched keeps what the game had.
namespace Stickstorm.Game.Tests.Services;

public sealed class RemoteSettingsTests : IDisposable
{
    readonly LoopbackServer server = new();
    public void Dispose() => server.Dispose();

    static (float free, float coin, float bean, float play) Cooldowns(CC_Interface f) => (f.timeToWatchFree, f.timeShopCoin, f.timeShopBeans, f.timePlay);

    /// <summary>The facade's values before any remote set, read from a facade made without a server.</summary>
    static (float, float, float, float) BuiltIn()
    {
        using var w = new ServicesWorld(null);
        w.WaitForServices();
        return Cooldowns(w.Facade);
    }

    public static TheoryData<string, string, float[]> Answers => new()
    {
        { "all four", "{\"timeToWatchFree\": 120, \"timeShopCoin\": 300, \"timeShopBean\": 600, \"timePlay\": 90}", new[] { 120f, 300f, 600f, 90f } },
        { "fractions", "{\"timeToWatchFree\": 12.5, \"timeShopCoin\": 0.25, \"timeShopBean\": 1, \"timePlay\": 2}", new[] { 12.5f, 0.25f, 1f, 2f } },
        { "a key missing reads as 0", "{\"timeShopCoin\": 300, \"timeShopBean\": 600}", new[] { 0f, 300f, 600f, 0f } },
        { "not numbers read as 0", "{\"timeToWatchFree\": \"soon\", \"timeShopCoin\": null, \"timeShopBean\": [1], \"timePlay\": 5}", new[] { 0f, 0f, 0f, 5f } },
        { "wild numbers stay within a day", "{\"timeToWatchFree\": 1e300, \"timeShopCoin\": -50, \"timeShopBean\": 86401, \"timePlay\": 86400}", new[] { 86400f, 0f, 86400f, 86400f } },
        { "unknown keys are ignored", "{\"timePlay\": 30, \"gold\": 999999}", new[] { 0f, 0f, 0f, 30f } },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_set_that_arrives_replaces_the_cooldowns_and_is_kept_for_the_next_launch(string what, string json, float[] expected)
    {
        string dir = Path.Combine(Path.GetTempPath(), "stickstorm-remote-" + Guid.NewGuid().ToString("N"));
        try
        {
            server.Text("/r" + RemoteSettingsFetch.SettingsPath, json, type: "application/json");
            using (var w = new ServicesWorld(server.Url + "/r", dataDir: dir))
            {
                w.WaitForServices();
                Assert.True((expected[0], expected[1], expected[2], expected[3]) == Cooldowns(w.Facade), what);
                Assert.Null(w.Remote.failure);
            }
            // The next launch cannot reach the server and keeps the last set.
            using (var w = new ServicesWorld(server.Url + "/gone", dataDir: dir))
            {
                w.WaitForServices();
                Assert.NotNull(w.Remote.failure);
                Assert.True((expected[0], expected[1], expected[2], expected[3]) == Cooldowns(w.Facade), what + ", at the next launch");
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[300, 600]")]
    [InlineData("300")]
    [InlineData("{\"timePlay\": 30")]
    [InlineData("")]
    public void An_answer_that_is_not_a_settings_object_changes_nothing(string body)
    {
        var builtIn = BuiltIn();
        server.Text("/bad" + RemoteSettingsFetch.SettingsPath, body, type: "application/json");
        using var w = new ServicesWorld(server.Url + "/bad");
        w.WaitForServices();
        Assert.Equal(builtIn, Cooldowns(w.Facade));
        Assert.Equal("", PrefKeys.RemoteSettings.Get());
    }

    [Fact]
    public void Without_a_server_the_built_in_cooldowns_stay_and_are_sensible()
    {
        var (free, coin, bean, play) = BuiltIn();
        Assert.All(new[] { free, coin, bean, play }, v => Assert.InRange(v, 30f, 3600f));
    }
}
