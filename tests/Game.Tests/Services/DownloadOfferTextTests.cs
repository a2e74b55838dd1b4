// The download popup's offer line: the promoted game's name on the first line and the promised gold on the
// second, whatever the feed put in the name (control characters and line breaks never reach the text).
namespace Stickstorm.Game.Tests.Facade;

public sealed class DownloadOfferTextTests
{
    [Theory]
    [InlineData("Stick Racer", 5000, "Stick Racer\nDownload New Game And Claim 5000 Gold")]
    [InlineData("  Stick\r\nRacer\t\u0007 ", 5000, "Stick Racer\nDownload New Game And Claim 5000 Gold")]
    [InlineData("<size=200>Big</size>", 250, "<size=200>Big</size>\nDownload New Game And Claim 250 Gold")]
    [InlineData("", 5000, "\nDownload New Game And Claim 5000 Gold")]
    [InlineData(null, 5000, "\nDownload New Game And Claim 5000 Gold")]
    [InlineData("An extremely long name that goes on and on and on past any popup", 5000, "An extremely long name that goes on and on and o\nDownload New Game And Claim 5000 Gold")]
    public void The_offer_names_the_game_in_plain_text_and_the_gold_it_pays(string name, int coins, string expected)
    {
        using var host = new HeadlessHost();
        var facade = GameServices.Ensure();
        facade.nameAppPush = name;
        facade.DownloadRewardCoins = coins;
        var canvas = UIBuild.Canvas("Test", 0);
        var text = UIBuild.Text("txt_push", canvas.transform, "old", 20f, Vector2.Zero, new Vector2(400f, 100f));
        var img = UIBuild.Image("imgPush", canvas.transform, UISprites.White, Color.white, Vector2.Zero, new Vector2(10f, 10f));
        var sprite = img.sprite;

        facade.EnablePushPopup(text, img);

        Assert.Equal(expected, text.text);
        Assert.Same(sprite, img.sprite);
        Assert.DoesNotContain(text.text.Replace("\nDownload", "Download"), c => char.IsControl(c));
    }
}
