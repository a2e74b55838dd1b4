// Where the services server comes from and which addresses may be fetched at all: https anywhere, plain
// http only to this machine; the option beats the settings file, a bad option stops the start, a bad file
// only warns; and a real launch (the headless tour) asks the server once for each document.
namespace Stickstorm.Game.Tests.Services;

public sealed class ServicesConfigTests
{
    [Theory]
    [InlineData("https://promo.example.com", true)]
    [InlineData("https://promo.example.com:8443/base/", true)]
    [InlineData("http://127.0.0.1:8080", true)]
    [InlineData("http://127.8.9.10", true)]
    [InlineData("http://[::1]:9000/x", true)]
    [InlineData("http://localhost:5000", true)]
    [InlineData("http://promo.example.com", false)]
    [InlineData("http://192.168.1.10", false)]
    [InlineData("http://127.0.0.1.example.com", false)]
    [InlineData("http://localhost.example.com", false)]
    [InlineData("https://user:secret@promo.example.com", false)]
    [InlineData("ftp://127.0.0.1/", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("promo.example.com", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_https_or_plain_http_to_this_machine_is_fetched(string url, bool allowed)
    {
        Assert.Equal(allowed, ServicesConfig.IsAllowed(url, out var why));
        Assert.Equal(allowed, why is null);
    }

    [Fact]
    public void A_refused_address_is_never_requested()
    {
        var config = new ServicesConfig();
        var r = config.Fetch("http://192.0.2.1/more_game/files/gmod.xml").Result;
        Assert.False(r.success);
        Assert.Contains("only allowed to this machine", r.error);
    }

    static string Folder(string settings)
    {
        string dir = Directory.CreateTempSubdirectory("stickstorm-settings-").FullName;
        if (settings is not null) File.WriteAllText(Path.Combine(dir, ServicesConfig.SettingsFileName), settings);
        return dir;
    }

    [Theory]
    [InlineData(null, null, null, false)]
    [InlineData(null, "{\"servicesUrl\": \"https://promo.example.com\"}", "https://promo.example.com", false)]
    [InlineData("http://127.0.0.1:7000", "{\"servicesUrl\": \"https://promo.example.com\"}", "http://127.0.0.1:7000", false)]
    [InlineData(null, "{\"servicesUrl\": null}", null, false)]
    [InlineData(null, "{}", null, false)]
    [InlineData(null, "{\"servicesUrl\": \"http://promo.example.com\"}", null, true)]
    [InlineData(null, "{\"servicesUrl\": 7}", null, true)]
    [InlineData(null, "{not json", null, true)]
    public void The_option_beats_the_settings_file_and_a_bad_file_only_warns(string option, string file, string expected, bool warns)
    {
        string dir = Folder(file);
        try
        {
            var err = new StringWriter();
            Assert.Equal(expected, ServicesConfig.Resolve(option, dir, err, out var error));
            Assert.Null(error);
            Assert.Equal(warns, err.ToString().Contains("no services this time", StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("http://promo.example.com", "plain http is only allowed")]
    [InlineData("javascript:alert(1)", "is not http or https")]
    public void A_refused_option_stops_the_start_with_a_message(string url, string message)
    {
        var err = new StringWriter();
        Assert.Equal(2, GameLauncher.Run(new[] { "--headless", "--tour", "--exit-when-done", "--services-url", url }, new StringWriter(), err));
        Assert.Contains("--services-url", err.ToString());
        Assert.Contains(message, err.ToString());
    }

    [Fact]
    public void The_headless_tour_fetches_the_feed_and_the_settings_once_each()
    {
        using var server = new LoopbackServer();
        server.Text(CC_Sale.FeedPath, "<moregames><pushgame><status>1</status><name>Blade Storm</name><icon></icon><link>https://store.example/blades</link></pushgame></moregames>");
        server.Text(RemoteSettingsFetch.SettingsPath, "{\"timePlay\": 60}", type: "application/json");
        string dir = Folder(null);
        try
        {
            var err = new StringWriter();
            int code = GameLauncher.Run(new[] { "--headless", "--tour", "--exit-when-done", "--data-dir", dir, "--services-url", server.Url }, new StringWriter(), err);
            Assert.True(code == 0, err.ToString());
            // A headless tour runs on a virtual clock and may be over before a busy machine has sent both requests.
            SpinWait.SpinUntil(() => server.Requests.Length >= 2, TimeSpan.FromSeconds(60));
            Thread.Sleep(200);
            Assert.Equal(new[] { CC_Sale.FeedPath, RemoteSettingsFetch.SettingsPath }, server.Requests.Order());
        }
        finally { Directory.Delete(dir, true); }
    }
}
