// The scripted run of a battle started from the command line (--battle with --screenshot-dir or
// --exit-when-done): pictures of the start banner, of the fight, of the revive offer if the hero falls and of
// the end screen, and the end of the run. With --resize-in-fight the window changes size after the fight
// picture and a second fight picture shows the arena and the HUD refitted.
// With the bot at the controls the fight picture waits for one of the hero's skills in flight in the view,
// with no screen flash or charge veil over the arena.
// Without the bot at the controls it plays a simple hand of its own through the real buttons: the special
// beam when the mana allows, shots and barrages, dashes at the first enemy, a transformation when owned.
using System.Collections;
using Stickstorm.Game.Templates;

namespace Stickstorm.Game.Scenes;

public sealed class BattleShowcase : Behaviour
{
    /// <summary>Game seconds a battle may take before the run gives up waiting for its end screen.</summary>
    public const float GiveUpSeconds = 300f;

    LaunchSession session;
    bool drive;

    protected override void Start()
    {
        session = LaunchSession.Of(World.Current);
        drive = World.Current.GetSystem<Stickstorm.Game.Battle.Bot.Autoplay>() is null;
        StartCoroutine(IERun());
    }

    static GameManager Gm => GameManager.instance;

    IEnumerator IERun()
    {
        float start = Time.unscaledTime;
        bool TimedOut() => Time.unscaledTime - start > GiveUpSeconds;

        // The start banner, once it has slid in.
        yield return new WaitUntil(() => TimedOut() || (Gm && Gm.formTitle && Gm.formTitle.banners.Length > 0 && Gm.formTitle.banners[0] && Gm.formTitle.banners[0].gameObject.activeInHierarchy));
        yield return new WaitForSecondsRealtime(0.7f);
        session.RequestScreenshot();

        yield return new WaitUntil(() => TimedOut() || (Gm && Gm.isStartGaming));
        float fightStart = Time.unscaledTime;
        bool midShot = false, reviveShot = false;
        var resize = session.options.ResizeInFight;
        float resizedAt = -1f;
        bool resizeShot = resize is null;
        int turn = 0;
        while (!TimedOut() && Gm && !(Gm.formEndGame && Gm.formEndGame.isOpened))
        {
            if (drive) DismissHints();
            if (drive && !Gm.isEndGame)
            {
                var fired = Act(turn++);
                // The fight picture: a beam in full flight a few seconds in.
                if (!midShot && fired == HandlerPlayer.Special1 && Time.unscaledTime - fightStart > 4f)
                {
                    yield return new WaitForSeconds(1.35f);
                    if (HeroOnScreen())
                    {
                        session.RequestScreenshot();
                        midShot = true;
                    }
                }
            }
            // The revive offer, once, when the hero falls.
            if (!reviveShot && Gm.formSaveMe && Gm.formSaveMe.isOpened)
            {
                reviveShot = true;
                yield return new WaitForSecondsRealtime(1.2f);
                session.RequestScreenshot();
            }
            if (!drive && !midShot && Time.unscaledTime - fightStart > 4f && ClearShot())
            {
                session.RequestScreenshot();
                midShot = true;
            }
            if (!midShot && Time.unscaledTime - fightStart > 16f && HeroOnScreen())
            {
                session.RequestScreenshot();
                midShot = true;
            }
            if (midShot && resize is { } size && resizedAt < 0f)
            {
                session.RequestWindowSize(size.w, size.h);
                resizedAt = Time.unscaledTime;
            }
            // A second after the new size, again with a skill in the view when the bot plays.
            if (!resizeShot && resizedAt >= 0f && Time.unscaledTime - resizedAt > 1f && (drive || ClearShot() || Time.unscaledTime - resizedAt > 8f))
            {
                session.RequestScreenshot();
                resizeShot = true;
            }
            // The bot's skills fly for about a second: look every frame for them.
            yield return drive ? new WaitForSeconds(0.55f) : null;
        }
        // No moment with the hero standing came (he fell at once, on a level far above his progress): no fight
        // picture rather than one of a beam out of empty air.
        if (!midShot) Log.Warn("scripted battle: the hero fell before a fight picture could be taken; none was written");
        if (!resizeShot)
        {
            if (resizedAt < 0f && resize is { } late) session.RequestWindowSize(late.w, late.h);
            yield return new WaitForSecondsRealtime(1f);
            session.RequestScreenshot();
        }

        // The end screen, after the coins have counted up.
        yield return new WaitForSecondsRealtime(2.2f);
        session.RequestScreenshot();
        yield return new WaitForSecondsRealtime(0.6f);
        if (drive || session.options.ExitWhenDone) session.Finish();
    }

    static readonly string[] HeroSkillTags = { Tags.PlayerSkillSingle, Tags.PlayerSkillMulti, Tags.PlayerSkillSpecial1, Tags.PlayerSkillSpecial2, Tags.PlayerSkillSpecial3 };

    /// <summary>The hero stands in the fight: not fallen (a fallen hero's object is put away, though a beam of his
    /// may still be in flight), so a fight picture shows who is fighting.</summary>
    internal static bool HeroOnScreen()
    {
        var gv = GameView.instance;
        return gv && gv.playerView && gv.playerView.gameObject.activeInHierarchy && Gm && !Gm.isEndGame;
    }

    /// <summary>One of the hero's skills is in the view, the hero is there, and no flash or veil hides the fighters.</summary>
    internal static bool ClearShot()
    {
        var gv = GameView.instance;
        if (!HeroOnScreen()) return false;
        if (gv && gv.eventAnimator && gv.eventAnimator.sprite is { } flash && flash.sortingOrder >= 0 && flash.color.a > 0.05f) return false;
        if (FindObjectOfType<ScreenVeil>()) return false;
        return HeroSkillInView();
    }

    /// <summary>One of the hero's skill objects is in flight at least a unit inside the view.</summary>
    internal static bool HeroSkillInView() => TaggedInView(HeroSkillTags);

    // Looked at every frame while the run waits for its picture: one list per world, filled again each time.
    static readonly WorldLocal<List<GameObject>> foundTagged = new();

    /// <summary>An active object with one of the tags is at least a unit inside the view.</summary>
    internal static bool TaggedInView(string[] tags)
    {
        var cam = Camera.main;
        if (!cam) return false;
        var found = foundTagged.Value ??= new List<GameObject>();
        var c = cam.transform.position;
        float hw = cam.HalfWidth - 1f, hh = cam.orthographicSize - 1f;
        foreach (var tag in tags)
        {
            GameObject.FindGameObjectsWithTag(tag, found);
            for (int i = 0; i < found.Count; i++)
            {
                var p = found[i].transform.position;
                if (MathF.Abs(p.X - c.X) < hw && MathF.Abs(p.Y - c.Y) < hh) { found.Clear(); return true; }
            }
        }
        found.Clear();
        return false;
    }

    /// <summary>The first battles' hints hold the fight until the player answers them.</summary>
    static void DismissHints()
    {
        var gm = Gm;
        if (gm.formTutorials && gm.formTutorials.isOpened && gm.formTutorials.btnSkip && gm.formTutorials.btnSkip.activeSelf) gm.formTutorials.Skip();
        if (gm.formTuts && gm.formTuts.isOpened) gm.formTuts.OnClickCover();
    }

    /// <summary>One move of the simple hand; returns the action pressed (0 for none).</summary>
    int Act(int turn)
    {
        var gv = GameView.instance;
        var buttons = Gm ? Gm.btnManager : null;
        var hero = gv ? gv.playerView : null;
        if (!gv || !buttons || !hero || hero.isSpecialSkill || hero.isTransform) return 0;
        var h = hero.handlerPlayer;
        var cfg = ConfigManager.instance;
        if (cfg && hero.levelTransform < cfg.LvChar && turn > 3 && Press(buttons.btn_Transform)) return HandlerPlayer.Transform;
        if (h && turn % 5 == 2 && gv.Mana >= BattleMath.FinalNeeded(gv.MaxManaPL, h.dameSkillSpecial3) && Press(buttons.btn_SpecialFinal)) return HandlerPlayer.Final;
        if (h && turn % 5 == 4 && gv.Mana >= BattleMath.Special2Cost(gv.MaxManaPL, h.dameSkillSpecial2) && Press(buttons.btn_SpecialSkill_2)) return HandlerPlayer.Special2;
        if (h && gv.Mana >= BattleMath.Special1Needed(gv.MaxManaPL, h.dameSkillSpecial1) && turn % 3 == 1 && Press(buttons.btn_SpecialSkill_1)) return HandlerPlayer.Special1;
        if (turn % 4 == 3 && Press(buttons.btn_AtkMelee)) return HandlerPlayer.Melee;
        if (turn % 2 == 0 && Press(buttons.btn_SkillMulti)) return HandlerPlayer.Multi;
        return Press(buttons.btn_SingleSkill) ? HandlerPlayer.Single : 0;
    }

    static bool Press(ButtonSkillBase b)
    {
        if (!b || !b.isActived || !b.btnThis || !b.btnThis.CanPress) return false;
        b.btnThis.Press();
        return true;
    }
}
