// The tour's pictures of the story map and the small screens: each hero's map with its marker landed, the
// level popup open on the map, the info and gift popups, the rate request, the offer of the promoted game
// (as this launch's feed promotes it), the leaderboard and the developer
// screen (opened by its hidden tap sequence). What a step changes to show a screen (the hero on the map, a
// sale) it puts back when it closes, so the tour leaves the saved progress as it found it.
namespace Stickstorm.Game.Scenes;

public sealed partial class MenuTour
{
    partial void AddScreenSteps(MenuParts p)
    {
        var ui = p.ui;
        var cfg = p.config;
        var map = ui.formStoryPlay;
        if (!map) return;
        int hero = 0, unlock2 = 0;
        bool sale = false;
        float percent = 0f;

        void Remember()
        {
            hero = cfg.IndexHero;
            unlock2 = DataManager.GetUnlockTransform(2);
        }

        void Restore()
        {
            DataManager.SetUnlockTrans(2, unlock2);
            cfg.IndexHero = hero;
            cfg.GetDataChar();
            cfg.ChapterCurrent = Math.Max(0, hero - 1);
            cfg.LevelCurrent = PrefKeys.LevelCurrent(cfg.ChapterCurrent).Get();
            cfg.LevelPre = PrefKeys.LevelPre(cfg.ChapterCurrent).Get();
        }

        void OpenMap(int h)
        {
            Remember();
            if (h == 2) DataManager.SetUnlockTrans(2, 1);
            cfg.IndexHero = h;
            cfg.GetDataChar();
            ui.OpenStoryMode();
        }

        void LeaveMap()
        {
            map.Close();
            ui.formHome.Open();
            Restore();
        }

        bool Landed() => map.IsFullyShown && map.cat && map.cat.activeSelf && !Tween.IsTweening(map.cat.transform);

        steps.Add(new Step("story-map-1", () => OpenMap(1), FormStoryPlay.FirstWait + FormStoryPlay.JumpSeconds + 0.2f, LeaveMap, Landed));
        steps.Add(new Step(null, null, 0.4f));
        steps.Add(new Step("story-map-2", () => OpenMap(2), FormStoryPlay.FirstWait + FormStoryPlay.JumpSeconds + 0.2f, LeaveMap, Landed));
        steps.Add(new Step(null, null, 0.4f));
        steps.Add(new Step("level-popup", () =>
        {
            var facade = CC_Interface.Current;
            sale = facade && facade.saleEnable;
            if (facade)
            {
                percent = facade.propo_sale;
                facade.saleEnable = true;
                if (percent <= 0f) facade.propo_sale = 20f;
            }
            OpenMap(1);
        }, FormStoryPlay.FirstWait + FormStoryPlay.PopupWait + 0.2f, () =>
        {
            if (CC_Interface.Current) { CC_Interface.Current.saleEnable = sale; CC_Interface.Current.propo_sale = percent; }
            LeaveMap();
        }, () => map.popupLevel && map.popupLevel.isOpened));
        steps.Add(new Step(null, null, 0.4f));

        var info = ui.formcoins ? ui.formcoins.popupInfor : null;
        if (info)
            steps.Add(new Step("info-popup", () => { info.strInfor = "Congratulations!\n You have received 200 coins"; info.Open(); }, Settle, info.Close));
        var gift = ui.timeDailyGift ? ui.timeDailyGift.popupGift : null;
        if (gift)
            steps.Add(new Step("gift-popup", () => { gift.giftCoins = 2000; gift.giftBeans = 3; gift.giftKC = 10; gift.Open(); }, Settle, gift.Close));
        if (ui.formRate)
            steps.Add(new Step("rate", ui.formRate.Open, Settle, ui.formRate.Close, () => ui.formRate.IsFullyShown));
        if (ui.formDownload)
        {
            // The offer shows what this launch's feed promotes: wait for the services (the feed, its icon) first.
            steps.Add(new Step(null, null, 0f, Ready: ServicesDone));
            steps.Add(new Step("download-offer", ui.formDownload.Open, Settle, ui.formDownload.Close, () => ui.formDownload.IsFullyShown));
        }
        if (ui.formLeaderBoard)
        {
            steps.Add(new Step("leaderboard", ui.OpenLeaderBoard, Settle, ui.formLeaderBoard.CloseForm, () => ui.formLeaderBoard.IsFullyShown));
            // Home slides back in before the next picture is taken over it.
            steps.Add(new Step(null, null, 1f, Ready: () => ui.formHome.IsFullyShown && HomeAtRest(ui.formHome)));
        }
        if (ui.formCheat)
            steps.Add(new Step("cheat", () => { foreach (var m in CheatGesture.Sequence) ui.TapCheatMark(m); }, Settle, ui.formCheat.Close, () => ui.formCheat.IsFullyShown));
    }

    static bool ServicesDone()
    {
        var facade = CC_Interface.Current;
        var remote = facade ? facade.GetComponent<RemoteSettingsFetch>() : null;
        return (!CC_Sale.current || CC_Sale.current.isIconDone) && (!remote || remote.isDone);
    }

    static bool HomeAtRest(FormHome home)
    {
        var group = home.animHome;
        if (!group) return true;
        foreach (var e in group.elements) if (e && e.IsMoving) return false;
        return true;
    }
}
