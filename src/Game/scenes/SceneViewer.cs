// "--scene NAME": one piece alone in the battle scene, set up in seconds instead of played for half a minute.
// The real "GamePlay" scene is built for a level that has the piece (an enemy's first level, else the hero's first),
// with a throw-away progress; the opening banner is skipped (except for the banner itself), the fighters walk in,
// and the viewer stages the piece through the battle's own commands and events:
//   enemy   the others leave the arena; it casts its three skills in turn, a picture of each in flight
//   hero    the enemies leave; the hero transforms up to the form through the transform command (fast-forwarded),
//           then a picture of it standing
//   skill   one enemy stays as the target; the hero casts the skill with full mana, a picture of it in flight
//   screen  the start banner as the battle opens; the revive offer after the hero falls; the victory screen after
//           the wave falls; the defeat screen after the revive offer has run out
// Nobody falls by accident: the enemies choose no attacks of their own, and the hero and the target are healed
// every frame unless the screen wants them down. With --resize-in-fight the window then takes the new size and
// the pictures are taken again. With --exit-when-done the run ends after its pictures; otherwise the piece keeps
// going (the enemy and the skill repeat) until the window is closed.
using System.Collections;
using Stickstorm.Game.Battle.Bot;
using Stickstorm.Game.Templates;

namespace Stickstorm.Game.Scenes;

[ExecutionOrder(100)]
public sealed class SceneViewer : Behaviour
{
    /// <summary>Game seconds the fighters get to walk in and stand still.</summary>
    public const float WalkInLimit = 6f;
    /// <summary>How much faster than real time the walk-in and a hero's transformations on the way to its form run.</summary>
    public const float FastForward = 4f;
    /// <summary>Seconds the viewer waits for a skill in flight before it takes the picture anyway.</summary>
    public const float FlightLimit = 4f;
    /// <summary>Seconds an end screen's coins take to count up before its picture.</summary>
    public const float EndScreenSettle = 2.2f;
    /// <summary>How many times its own health a target, a shown enemy and the hero get.</summary>
    public const float TargetToughness = 100f;

    public ScenePiece piece;

    LaunchSession session;
    EnemyView subject;
    bool keepHeroUp = true, keepEnemyUp = true, fastForward;

    static readonly string[] EnemySkillTags =
        { Tags.EnemySkillSingle, Tags.EnemySkillMulti, Tags.EnemySkillSpecial, Tags.Ene1, Tags.Ene3 };

    /// <summary>Sets the progress store for the piece and has the viewer join "GamePlay" when it loads.</summary>
    public static void Prepare(World world, ScenePiece piece)
    {
        if (piece.Kind == PieceKind.Enemy)
        {
            // The enemy is shown in the first level that sends it; one that no level sends stands in nobody's arena.
            if (SceneCatalog.FirstLevelOf(piece.Name, GameContent.Current) is { } at) piece = piece with { Hero = at.hero, Level = at.level };
            else Log.Warn($"--scene: no level of the content sends {piece.Name}; the first level is shown without it");
        }
        var config = BattleLaunch.Prepare(piece.Hero, piece.Level + 1);
        var progress = piece.Kind == PieceKind.Enemy ? PlayerProgress.At(piece.Hero - 1, piece.Level) : new PlayerProgress { Hero = piece.Hero, Level = piece.Level };
        if (piece.Kind == PieceKind.Hero) progress.LvChar = piece.Stage - 1;
        progress.TutorialsDone = true;
        progress.Apply(config);
        // A guide is shown to the player who has not seen it yet.
        if (piece.Kind == PieceKind.Screen)
            switch (piece.Name)
            {
                case SceneCatalog.MeleeHint: PrefKeys.TutorialAtkMelee.Set(0); break;
                case SceneCatalog.TransformHint: PrefKeys.TutorialTrans.Set(0); break;
                case SceneCatalog.ShopHint: PrefKeys.TutorialBuyHeroes.Set(0); break;
            }
        Action<Scene> join = null;
        join = s =>
        {
            if (s.name != GameScenes.GamePlay) return;
            world.sceneLoaded -= join;
            new GameObject("SceneViewer").AddComponent<SceneViewer>().piece = piece;
        };
        world.sceneLoaded += join;
    }

    /// <summary>A scene run keeps its throw-away progress in a temporary folder (removed at the end) unless a
    /// data folder is given: showing a piece never touches the player's saved game.</summary>
    public static IDisposable UseTemporaryData(LaunchOptions o)
    {
        if (o.Scene is null || o.DataDir is not null) return null;
        var folder = new TemporaryFolder(Path.Combine(Path.GetTempPath(), "stickstorm-scene-" + Guid.NewGuid().ToString("N")));
        o.DataDir = folder.path;
        return folder;
    }

    sealed class TemporaryFolder(string path) : IDisposable
    {
        public readonly string path = path;

        public void Dispose()
        {
            try { if (Directory.Exists(path)) Directory.Delete(path, true); }
            catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static GameManager Gm => GameManager.instance;
    static GameView Gv => GameView.instance;

    protected override void Start()
    {
        session = LaunchSession.Of(World.Current);
        StartCoroutine(IERun());
    }

    IEnumerator IERun()
    {
        // The controller builds the arena in its start step; the fighters start theirs a step later.
        yield return null;
        var gm = Gm;
        var gv = Gv;
        if (!gm || !gv || piece is null) yield break;
        bool banner = piece.Kind == PieceKind.Screen && piece.Name == SceneCatalog.Banner;
        if (!banner) gm.CancelInvoke(nameof(GameManager.StartGame));
        Cast(gv);

        if (banner)
        {
            do
            {
                yield return new WaitUntil(() => gm.formTitle && gm.formTitle.banners.Length > 0 && gm.formTitle.banners[0] && gm.formTitle.banners[0].gameObject.activeInHierarchy);
                yield return new WaitForSecondsRealtime(0.7f);
                session.RequestScreenshot();
                if (Resize()) { yield return new WaitForSecondsRealtime(0.3f); session.RequestScreenshot(); }
                yield return Done();
                // Without an end the banner plays again now and then.
                yield return new WaitForSeconds(3f);
                gm.StartGame();
            } while (true);
        }

        fastForward = true;
        yield return WalkIn(gv);
        fastForward = false;
        Time.timeScale = 1f;
        // What the banner's closing event does, without the banner: the fight runs.
        gm.isStartGaming = true;
        DismissHints(gm);

        for (int round = 0; ; round++)
        {
            yield return piece.Kind switch
            {
                PieceKind.Enemy => EnemySkills(gv),
                PieceKind.Hero => round == 0 ? HeroForm(gv) : Settle(0.5f),
                PieceKind.Skill => HeroSkill(gv),
                _ => ScreenShot(gm, gv, round),
            };
            if (round == 0 && Resize())
            {
                yield return new WaitForSecondsRealtime(1f);
                continue;
            }
            yield return Done();
            if (piece.Kind is PieceKind.Hero or PieceKind.Screen) yield break;
        }
    }

    /// <summary>The window takes the --resize-in-fight size once; true when it was asked to.</summary>
    bool resized;
    bool Resize()
    {
        if (resized || session.options.ResizeInFight is not { } size) return false;
        resized = true;
        session.RequestWindowSize(size.w, size.h);
        return true;
    }

    IEnumerator Done()
    {
        if (!session.Done) session.Finish();
        yield break;
    }

    static IEnumerator Settle(float seconds) { yield return new WaitForSeconds(seconds); }

    /// <summary>Who stays in the arena: the enemy asked for, one target for a skill, everyone for a screen, nobody
    /// for a hero. Those who stay choose no attack and take no step of their own.</summary>
    void Cast(GameView gv)
    {
        keepHeroUp = piece.Kind != PieceKind.Screen || piece.Name is not (SceneCatalog.Revive or SceneCatalog.Defeat);
        if (keepHeroUp)
        {
            // The hero takes a boss's blow without falling before the healing comes round.
            gv.MaxHealth *= TargetToughness;
            gv.Health = gv.MaxHealth;
        }
        if (!gv.obj_LstEnemy) return;
        var list = gv.obj_LstEnemy.transform;
        for (int i = 0; i < list.childCount; i++)
        {
            var ev = list.GetChild(i).gameObject.GetComponent<EnemyView>();
            if (!ev) continue;
            bool stays = piece.Kind switch
            {
                PieceKind.Enemy => !subject && ev.enemy?.name == piece.Name,
                PieceKind.Skill => !subject && ev.Wave == 1,
                PieceKind.Screen => ev.Wave == 1,
                _ => false,
            };
            if (!stays)
            {
                if (ev.pet) ev.pet.SetActive(false);
                ev.gameObject.SetActive(false);
                continue;
            }
            if (!subject) subject = ev;
            ev.attackRate = float.MaxValue;
            // A target a hundred times as tough: no single skill ends the showing before the healing comes round.
            if (piece.Kind is PieceKind.Skill or PieceKind.Enemy && ReferenceEquals(ev, subject))
            {
                ev.healthDefault *= TargetToughness;
                ev.heath = ev.healthDefault;
                gv.MaxHealthEnemy = gv.HealthEnemy = ev.healthDefault;
            }
            ev.canMove = 0;
            // An enemy of a later wave walks in at once.
            if (ev.Wave != 1)
            {
                ev.enabled = true;
                ev.MoveStart();
            }
        }
    }

    IEnumerator WalkIn(GameView gv)
    {
        float start = Time.time;
        Vector3 heroAt = default, enemyAt = default;
        int still = 0;
        while (Time.time - start < WalkInLimit)
        {
            yield return null;
            var h = gv.thePlayer ? gv.thePlayer.transform.position : default;
            var e = subject ? subject.transform.position : default;
            still = h == heroAt && e == enemyAt ? still + 1 : 0;
            heroAt = h;
            enemyAt = e;
            // Both have had their two seconds at the gate and have stood still for a moment.
            if (Time.time - start > 2.2f && still >= 10) break;
        }
    }

    /// <summary>The first battles' hints hold the fight until the player answers them.</summary>
    static void DismissHints(GameManager gm)
    {
        if (gm.formTutorials && gm.formTutorials.isOpened && gm.formTutorials.btnSkip && gm.formTutorials.btnSkip.activeSelf) gm.formTutorials.Skip();
        if (gm.formTuts && gm.formTuts.isOpened) gm.formTuts.OnClickCover();
    }

    // ---- the pieces ----------------------------------------------------------------------------------

    IEnumerator EnemySkills(GameView gv)
    {
        var ev = subject;
        if (!ev || !ev.handlerEnemy) yield break;
        for (int k = 0; k < 3; k++)
        {
            ev.handlerEnemy.HandlerSkill(k);
            float cast = Time.time;
            // A self-heal sends nothing flying: its picture is taken as it glows.
            yield return new WaitUntil(() => Time.time - cast > FlightLimit || (Time.time - cast > 0.3f && BattleShowcase.TaggedInView(EnemySkillTags)));
            yield return new WaitForSeconds(0.25f);
            session.RequestScreenshot();
            float shot = Time.time;
            yield return new WaitUntil(() => !ev || Time.time - shot > 5f || (!ev.isSkill && !ev.isUseSkillSpecial && !BattleShowcase.TaggedInView(EnemySkillTags)));
            yield return new WaitForSeconds(0.6f);
        }
    }

    IEnumerator HeroForm(GameView gv)
    {
        int target = piece.Stage - 1;
        fastForward = true;
        for (int level = 1; level <= target; level++)
        {
            var before = gv.playerView;
            if (!before) break;
            gv.OnClickSkill(HandlerPlayer.Transform);
            float start = Time.unscaledTime;
            // The first hero grows up on his first transformation: a new figure takes the kid's place.
            bool grows = piece.Hero == 1 && level == 1;
            yield return new WaitUntil(() =>
            {
                var pv = gv.playerView;
                if (Time.unscaledTime - start > 10f) return true;
                return pv && !pv.isTransform && pv.levelTransform >= level && (!grows || !ReferenceEquals(pv, before));
            });
        }
        fastForward = false;
        Time.timeScale = 1f;
        yield return new WaitForSeconds(1f);
        session.RequestScreenshot();
    }

    IEnumerator HeroSkill(GameView gv)
    {
        var pv = gv.playerView;
        if (!pv) yield break;
        // Wait for the hero to be free again (a skill of the round before may still be on).
        float wait = Time.time;
        yield return new WaitUntil(() => Time.time - wait > 6f || (!pv.isSpecialSkill && !pv.isNormalSkill && !pv.isAttackMelee && !pv.isTransform));
        gv.Mana = gv.MaxManaPL;
        NotificationCenter.Current.Post(this, GameManager.ChangeMana);
        gv.OnClickSkill(piece.Command);
        float cast = Time.time;
        if (piece.Command is HandlerPlayer.Melee or HandlerPlayer.Transform)
            yield return new WaitForSeconds(piece.Command == HandlerPlayer.Melee ? 0.45f : 0.8f);
        else
            yield return new WaitUntil(() => Time.time - cast > FlightLimit || (Time.time - cast > 0.2f && BattleShowcase.ClearShot()));
        session.RequestScreenshot();
        yield return new WaitForSeconds(2.5f);
    }

    IEnumerator ScreenShot(GameManager gm, GameView gv, int round)
    {
        if (round > 0)
        {
            // The screen is still up after the resize: picture it again.
            session.RequestScreenshot();
            yield break;
        }
        switch (piece.Name)
        {
            case SceneCatalog.MeleeHint:
            case SceneCatalog.TransformHint:
                // What a skill refused for want of mana brings up, once its skip or its pointer is out.
                gm.formInfor.ShowNotEnoughMana();
                if (piece.Name == SceneCatalog.MeleeHint) yield return new WaitUntil(() => gm.formTutorials.btnSkip && gm.formTutorials.btnSkip.activeSelf);
                else yield return new WaitUntil(() => gm.formTuts.IsFullyShown);
                yield return new WaitForSecondsRealtime(0.3f);
                break;
            case SceneCatalog.ShopHint:
            case SceneCatalog.Victory:
                keepEnemyUp = false;
                StrikeDownTheWave(gv);
                yield return new WaitUntil(() => gm.formEndGame && gm.formEndGame.isOpened);
                yield return new WaitForSecondsRealtime(EndScreenSettle);
                break;
            case SceneCatalog.Revive:
            case SceneCatalog.Defeat:
                var pv = gv.playerView;
                if (pv) pv.TakeDamage(gv.Health, new Vector2(pv.transform.position.X, pv.transform.position.Y + 1f));
                yield return new WaitUntil(() => gm.formSaveMe && gm.formSaveMe.isOpened);
                if (piece.Name == SceneCatalog.Revive)
                {
                    yield return new WaitForSecondsRealtime(1.2f);
                    break;
                }
                // The player lets the offer run out.
                gm.formSaveMe.count = 0;
                yield return new WaitUntil(() => gm.formEndGame && gm.formEndGame.isOpened);
                yield return new WaitForSecondsRealtime(EndScreenSettle);
                break;
        }
        session.RequestScreenshot();
    }

    /// <summary>Every enemy of the wave takes a blow of its whole health, as the hero's last hit would deal it.</summary>
    static void StrikeDownTheWave(GameView gv)
    {
        var list = gv.obj_LstEnemy.transform;
        for (int i = 0; i < list.childCount; i++)
        {
            var ev = list.GetChild(i).gameObject.GetComponent<EnemyView>();
            if (!ev || !ev.gameObject.activeInHierarchy || ev.isDead) continue;
            var at = ev.transform.position;
            ev.TakeDamage(ev.heath + 1f, new Vector2(at.X, at.Y + 1f), false, false);
        }
    }

    // ---- every frame ---------------------------------------------------------------------------------

    protected override void LateUpdate()
    {
        var gv = Gv;
        if (!gv) return;
        // The hero's return to rest puts the clock back to normal speed; the fast-forward holds until its stage is over.
        if (fastForward && Time.timeScale < FastForward) Time.timeScale = FastForward;
        if (keepHeroUp && gv.Health < gv.MaxHealth)
        {
            gv.Health = gv.MaxHealth;
            NotificationCenter.Current.Post(this, GameManager.ChangeHealth);
        }
        if (keepEnemyUp && subject)
        {
            subject.heath = subject.healthDefault;
            gv.HealthEnemy = gv.MaxHealthEnemy;
        }
    }
}
