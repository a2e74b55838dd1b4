// The win at the first chapter's seventh level that brings the second hero can also be a new player's first
// win, which points at the hero shop. The news of the hero comes first; the guide to the shop waits under
// nothing and stands over nothing, and its advice and its pointer stay on the screen in a 16:9, a 4:3 and a
// 21:9 window.
using Stickstorm.Game.Tests.Window;

namespace Stickstorm.Game.Tests.Screens;

public sealed class UnlockWinGuideTests
{
    static Rect R(Component c) => c.GetComponent<RectTransform>().ScreenRect();
    static bool Overlap(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2520, 1080)]
    public void The_shop_guide_waits_for_the_new_hero_news_and_keeps_its_advice_on_screen(int w, int h)
    {
        using var b = new LaunchedBattle(w, h, hero: 1, level: 7);
        // Still owed the first transformation's guide, and the second hero not yet won.
        PrefKeys.TutorialBuyHeroes.Set(0);
        Assert.NotEqual(1, DataManager.GetUnlockTransform(2));
        b.StepToFight();
        var gm = b.Manager;
        var guide = gm.formTuts;
        var news = gm.formUnlockBrontar;

        gm.isWin = true;
        gm.SetInforEndGame();
        b.StepSeconds(1f);
        Assert.True(news.IsFullyShown, "the win that unlocked the second hero did not announce him");
        Assert.True(guide.IsWaiting, "the shop guide was dropped instead of waiting");
        Assert.False(guide.isOpened || guide.gameObject.activeInHierarchy, "the shop guide is up together with the new hero's news");

        news.OnClickOk();
        Assert.True(b.StepUntil(() => guide.IsFullyShown && !news.gameObject.activeSelf, 2f), "the shop guide did not come once the news was closed");
        Assert.Equal(1, guide.idTut);
        Assert.True(guide.btnHeroes.activeInHierarchy);

        b.StepSeconds(0.2f);
        var view = new Rect(0f, 0f, w, h);
        var pointer = guide.btnHeroes.transform.Find("Pointer");
        foreach (var part in new Component[] { guide.txt_Hint, guide.btnHeroes.transform, pointer })
        {
            var r = R(part);
            Assert.True(r.x >= 0f && r.y >= 0f && r.xMax <= view.xMax && r.yMax <= view.yMax,
                $"{part.name} at {r.x:0},{r.y:0} to {r.xMax:0},{r.yMax:0} is not inside the {w}x{h} view");
        }
        Assert.False(Overlap(R(guide.txt_Hint), R(guide.btnHeroes.transform)), "the advice lies over the button it names");
        Assert.False(Overlap(R(guide.txt_Hint), R(pointer)), "the advice lies over the pointer");
        Assert.False(Overlap(R(pointer), R(guide.btnHeroes.transform)), "the pointer lies over the button it points at");
    }
}
