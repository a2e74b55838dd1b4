// The HUD half of the battle overlay: the hero and enemy bars, portrait, boss counter, combo and notices, the
// control bar with its skill buttons and keys, the start, win and lose banners and the pointer overlay that
// guides the first transformation. Canvas units of the 1280 x 720 reference, y up.
using Stickstorm.Game.Templates;

namespace Stickstorm.Game.Scenes;

public static partial class BattleHud
{
    // ---- HUD -----------------------------------------------------------------------------------------

    static void BuildInfo(BattleHudParts p, Transform root, int indexHero)
    {
        // Positions below are centres measured from the named anchor with y up, so a panel at the
        // top has a negative y. Backings are made before what lies on them, because later siblings
        // draw over earlier ones. What the battle changes later is handed over through fields of
        // info and p, so an element left out there cannot be reached by its field.
        var hud = UIBuild.Fill("FormInfor", root).transform;
        var info = hud.gameObject.AddComponent<FormInfor>();
        p.formInfor = info;

        // The hero, top left.
        var back = UIBuild.Image("HeroPanel", hud, PillSprite, Color.white, new Vector2(250f, -62f), new Vector2(470f, 96f), TopLeft);
        back.raycastTarget = false;
        // Both heroes' portrait sets are stored whichever hero is fighting. An indexHero other
        // than 2 takes the hero 1 path here and in the ring colour and name below. The avatar
        // starts on entry 0, so a portrait set must not be empty.
        info.sprs_Arko = HudArt.Portraits(1);
        info.sprs_Brontar = HudArt.Portraits(2);
        var portraits = indexHero == 2 ? info.sprs_Brontar : info.sprs_Arko;
        // The ring shares the portrait's centre and is 112 wide against 100, which leaves a rim of
        // 6 units around the face.
        var frame = UIBuild.Image("PortraitRing", hud, UISprites.Circle, indexHero == 2 ? Palette.BrontarAccent : Palette.ArkoAccent, new Vector2(66f, -62f), new Vector2(112f, 112f), TopLeft);
        frame.raycastTarget = false;
        info.avt_Chars = UIBuild.Image("avt_Chars", hud, portraits[0], Color.white, new Vector2(66f, -62f), new Vector2(100f, 100f), TopLeft);
        info.avt_Chars.raycastTarget = false;
        var badge = UIBuild.Image("FormBadge", hud, UISprites.Circle, Palette.Ink, new Vector2(108f, -104f), new Vector2(40f, 40f), TopLeft);
        badge.raycastTarget = false;
        info.nameChar = UIBuild.Text("nameChar", hud, "1", 24f, new Vector2(108f, -104f), new Vector2(44f, 40f), font: 1, anchor: TopLeft);
        info.nameChar.outline = true;
        info.txt_Name = Label(hud, indexHero == 2 ? "BRONTAR" : "KID ARKO", 20f, new Vector2(220f, -30f), new Vector2(200f, 26f), TopLeft, TextAnchor.MiddleLeft, Color.white, font: 1);
        // Health and mana have different centres so that their left edges line up: 300 - 340/2 =
        // 130 and 280 - 300/2 = 130. Changing a width means moving the centre by half the change.
        info.img_HealthPL = Bar(hud, "img_HealthPL", new Vector2(300f, -58f), new Vector2(340f, 24f), Color.FromHex("#4BE36A"), TopLeft);
        info.img_ManaPL = Bar(hud, "img_ManaPL", new Vector2(280f, -86f), new Vector2(300f, 16f), Palette.Mana, TopLeft);
        // The hero's bars start empty: the opening fill raises them as the battle begins.
        info.img_HealthPL.fillAmount = 0f;
        info.img_ManaPL.fillAmount = 0f;
        var vips = new List<GameObject>();
        // Ten stars are made 20 units apart, from x 148 to 148 + 9 * 20 = 328, and all start
        // hidden. The array keeps them in left to right order.
        for (int i = 0; i < 10; i++)
        {
            var star = UIBuild.Image("Vip" + i, hud, HudArt.StarIcon, Color.white, new Vector2(148f + i * 20f, -114f), new Vector2(18f, 18f), TopLeft);
            star.raycastTarget = false;
            star.gameObject.SetActive(false);
            vips.Add(star.gameObject);
        }
        info.lstImgVips = vips.ToArray();

        // The enemy wave, top right.
        var eBack = UIBuild.Image("EnemyPanel", hud, PillSprite, Color.white, new Vector2(-230f, -62f), new Vector2(430f, 96f), TopRight);
        eBack.raycastTarget = false;
        // The enemy's bars mirror the hero's: they fill from the right, so a half-full health bar
        // shows its right 180 units and shrinks towards the screen edge.
        info.img_HealthEn = Bar(hud, "img_HealthEn", new Vector2(-230f, -52f), new Vector2(360f, 26f), Palette.Health, TopRight, fromRight: true);
        info.img_ManaEn = Bar(hud, "img_ManaEn", new Vector2(-250f, -80f), new Vector2(320f, 12f), Color.FromHex("#B06BFF"), TopRight, fromRight: true);
        var bossIcon = UIBuild.Image("BossIcon", hud, HudArt.BossIcon, Color.white, new Vector2(-440f, -54f), new Vector2(46f, 46f), TopRight);
        bossIcon.raycastTarget = false;
        info.countBoss = UIBuild.Text("countBoss", hud, "1", 22f, new Vector2(-440f, -94f), new Vector2(60f, 26f), font: 1, anchor: TopRight);
        info.countBoss.outline = true;
        info.txt_Wave = UIBuild.Text("txt_Wave", hud, "WAVE 1/1", 20f, new Vector2(-130f, -28f), new Vector2(160f, 24f), font: 1, alignment: TextAnchor.MiddleRight, anchor: TopRight);
        info.txt_Wave.outline = true;

        // Gold and beans, top centre.
        var goldPill = UIBuild.Image("GoldPill", hud, PillSprite, Color.white, new Vector2(-70f, -36f), new Vector2(170f, 44f), Top);
        goldPill.raycastTarget = false;
        UIBuild.Image("CoinIcon", hud, HudArt.CoinIcon, Color.white, new Vector2(-135f, -36f), new Vector2(34f, 34f), Top).raycastTarget = false;
        p.txtGold = UIBuild.Text("txt_Gold", hud, "0", 24f, new Vector2(-60f, -36f), new Vector2(120f, 36f), font: 1, alignment: TextAnchor.MiddleLeft, color: Palette.Coin, anchor: Top);
        p.txtGold.outline = true;

        // The hit combo, left.
        var combo = UIBuild.Rect("obj_hitCombo", hud, new Vector2(120f, 130f), new Vector2(200f, 110f), Left).transform;
        info.obj_hitCombo = combo.gameObject;
        info.txt_countHitCombo = UIBuild.Text("txt_countHitCombo", combo, "0", 64f, new Vector2(0f, 14f), new Vector2(200f, 76f), font: 1, color: Palette.Coin);
        info.txt_countHitCombo.outline = true; info.txt_countHitCombo.outlineWidth = 3f;
        var hits = UIBuild.Text("Hits", combo, "HITS", 26f, new Vector2(0f, -38f), new Vector2(200f, 30f), font: 1, color: Color.white);
        hits.outline = true;
        combo.gameObject.AddComponent<CanvasGroup>();
        var comboAnim = combo.gameObject.AddComponent<Animator>();
        // The resting state has no curves and loops. The hit state drops the scale from 1.45 to 1
        // in 0.25 s and raises its event on the last key, so a changed length must move the key
        // and the event together.
        comboAnim.controller = new AnimatorControllerDef { Name = "combo", DefaultState = "hitdefault" }
            .State("hitdefault", 1f, s => s.Looping())
            .State("hitcomboanim", 0.25f, s => s.Curve(AnimatorProperty.Scale, (0f, 1.45f, KeyCurve.EaseOut), (0.25f, 1f)).Event(0.25f, "EndScaleHitCombo"))
            .Build();
        // The event is raised on the animator's own object, so the component that hears it has to
        // sit here and not on a parent.
        combo.gameObject.AddComponent<AnimEvent>();
        info.animHitCombo = comboAnim;
        // Hidden last, once its parts and animator are in place; info keeps the reference needed
        // to show it again.
        combo.gameObject.SetActive(false);

        // Not enough mana.
        var noMana = UIBuild.Rect("ObjNotMana", hud, new Vector2(0f, 250f), new Vector2(420f, 56f), Bottom).transform;
        var nmBack = noMana.gameObject.AddComponent<Image>();
        nmBack.sprite = PillSprite; nmBack.raycastTarget = false;
        var nmText = UIBuild.Text("Text", noMana, "NOT ENOUGH MANA!", 28f, Vector2.Zero, new Vector2(420f, 56f), font: 1, color: Color.FromHex("#7FC8FF"));
        nmText.outline = true;
        // These 1.1 seconds equal the length of the "show" state below. A shorter time would cut
        // the fade off, and a longer one would leave the object active after it has faded out.
        noMana.gameObject.AddComponent<HideAfter>().seconds = 1.1f;
        // It pops in with a shake, then fades as it goes.
        noMana.gameObject.AddComponent<CanvasGroup>();
        var nmAnim = noMana.gameObject.AddComponent<Animator>();
        // Unscaled time keeps the notice at its normal pace when the battle's time scale is slowed
        // or stopped.
        nmAnim.unscaledTime = true;
        // The three curves overlap on one clock: the scale pops from 0.6 to 1 by 0.18 s, the
        // sideways shake then dies down from 10 to 5 to 0 by 0.42 s, and alpha holds at 1 until
        // 0.85 s before reaching 0 at 1.1 s.
        nmAnim.controller = new AnimatorControllerDef { Name = "notmana", DefaultState = "show" }
            .State("show", 1.1f, s => s
                .Curve(AnimatorProperty.Scale, (0f, 0.6f, KeyCurve.BackOut), (0.18f, 1f))
                .Curve(AnimatorProperty.PositionX, (0.18f, 0f), (0.24f, -10f), (0.3f, 10f), (0.36f, -5f), (0.42f, 0f))
                .Curve(AnimatorProperty.Alpha, (0f, 0f), (0.1f, 1f), (0.85f, 1f), (1.1f, 0f)))
            .Build();
        noMana.gameObject.SetActive(false);
        info.ObjNotMana = noMana.gameObject;

        // The charge cut-ins: the hero's face big on the left while a great skill charges.
        p.imgArko = CutIn(hud, "img_Arko", HeroRigs.For(1), Ascension.Name(3), Palette.GoldKi);
        p.imgBrontar = CutIn(hud, "img_Brontar", HeroRigs.For(2), Ascension.Name(3), Palette.BlueKi);
    }

    /// <summary>
    /// Builds a hidden band with moving streaks and the hero's face as its child, and returns the
    /// band's object, so activating that one object shows the whole cut-in. The name also prefixes
    /// the two sprite names, so it should differ between cut-ins.
    /// </summary>
    static GameObject CutIn(Transform parent, string name, SkeletonData rig, string skin, Energy e)
    {
        // The band is 1400 wide against the 1280 reference, so its ends lie outside the screen at
        // that size. The drawing code multiplies its colours by the tint t, or their alpha by t.a,
        // so that fading the image fades the drawing too.
        var band = UIBuild.Image(name, parent, new ShapeSprite(name + "/band", (g, r, t) =>
        {
            g.Rect(r, new Color(0.02f, 0.02f, 0.06f, 0.7f * t.a));
            // Additive blending makes the streaks glow over the dark band. It has to be set back
            // to Alpha before the two edge strips, or they would be added to the background
            // instead of covering it.
            g.SetBlend(BlendMode.Additive);
            for (int i = 0; i < 9; i++)
            {
                // Nine lanes share the height, with each streak in the middle of its lane: at a
                // height of 210, lane 0 lies 210 * 0.5 / 9, about 11.7 units, above the bottom.
                float y = r.y + r.height * (i + 0.5f) / 9f;
                // A streak moves 900 units a second and wraps after the band's width plus 300, so
                // x runs from 150 left of the band to 150 right of it. At width 1400 that is 1700
                // units, about 1.9 s a pass. The i * 137 offset keeps the lanes from moving in
                // step, and unscaled time keeps them moving while the battle is slowed.
                float x = r.x + (Time.unscaledTime * 900f + i * 137f) % (r.width + 300f) - 150f;
                g.Line(new Vector2(x, y), new Vector2(x + 160f, y), 3f, e.halo.WithAlpha(0.45f * t.a));
            }
            g.SetBlend(BlendMode.Alpha);
            g.Rect(new Rect(r.x, r.yMax - 6f, r.width, 6f), e.halo * t);
            g.Rect(new Rect(r.x, r.y, r.width, 6f), e.halo * t);
        }), Color.white, new Vector2(0f, 40f), new Vector2(1400f, 210f), Centre);
        band.raycastTarget = false;
        var face = UIBuild.Image("Face", band.transform, new FigureSprite(name + "/face", rig, skin, "tu_skill_4", 0.3f, 2.2f, new Vector2(0.2f, 2.3f)), Color.white, new Vector2(-330f, 0f), new Vector2(260f, 200f));
        face.raycastTarget = false;
        band.gameObject.SetActive(false);
        return band.gameObject;
    }

    /// <summary>
    /// Makes a dark backing and a coloured bar over it, and returns the bar, whose fillAmount from
    /// 0 to 1 sets the visible share. The backing is found by name alone, as the bar's name plus
    /// "Back".
    /// </summary>
    static Image Bar(Transform parent, string name, Vector2 pos, Vector2 size, Color fill, Vector2 anchor, bool fromRight = false)
    {
        // Six units more in both directions around the same centre give a border of 3 units on
        // every side.
        var back = UIBuild.Image(name + "Back", parent, UISprites.Bar, new Color(0.05f, 0.05f, 0.08f, 0.9f), pos, size + new Vector2(6f, 6f), anchor);
        back.raycastTarget = false;
        var bar = UIBuild.Image(name, parent, UISprites.Bar, fill, pos, size, anchor);
        bar.raycastTarget = false;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillOrigin = fromRight ? FillOrigin.Right : FillOrigin.Left;
        return bar;
    }

    // ---- control bar ---------------------------------------------------------------------------------

    static readonly Sprite BarShade = new ShapeSprite("hud/barshade", (g, r, t) =>
    {
        // The centre of the glow sits near the lower right corner, under the buttons. For the 560
        // x 300 plate that is about 67 units in from the right and 30 up, with a radius of 560 *
        // 0.62, about 347.
        var c = new Vector2(r.xMax - r.width * 0.12f, r.y + r.height * 0.1f);
        // The outer colour is the inner one with alpha 0, so the shade thins out without shifting
        // in hue.
        g.Glow(c, MathF.Max(r.width, r.height) * 0.62f, new Color(0.02f, 0.03f, 0.06f, 0.42f * t.a), new Color(0.02f, 0.03f, 0.06f, 0f));
    });

    static void BuildButtons(BattleHudParts p, Transform root, int indexHero)
    {
        var bar = UIBuild.Fill("ButtonManager", root).transform;
        // The manager is created before the buttons because the bean button takes its
        // OnClickUseBeans as click handler and the bean overlay keeps a reference to it.
        var manager = bar.gameObject.AddComponent<ButtonManager>();
        p.buttons = manager;
        // A soft shade under the buttons, fading out with no edge, so the faces read over a bright floor.
        var plate = UIBuild.Image("imgBar", bar, BarShade, Color.white, new Vector2(-230f, 110f), new Vector2(560f, 300f), BottomRight);
        plate.raycastTarget = false;
        manager.imgBar = plate;

        var e = HeroTemplates.EnergyOf(indexHero == 2 ? 2 : 1);
        // The number given to each skill is also its key, 1 to 7. The last two arguments become
        // isActived and isImgCanChange: SPIRIT BALL and ULTIMATE start inactive, and DASH alone
        // has no changeable image. Columns are 110 apart, which leaves 14 units between buttons 96
        // wide.
        manager.btn_SpecialSkill_1 = Skill<ButtonSpecialSkill1>(bar, "btn_SpecialSkill_1", 1, SkillIcon.Beam, "KI BEAM", new Vector2(-410f, 70f), e, KeyCode.Alpha1, true, true);
        manager.btn_SingleSkill = Skill<ButtonSingleSkill>(bar, "btn_SingleSkill", 2, SkillIcon.Shot, "KI SHOT", new Vector2(-300f, 70f), e, KeyCode.Alpha2, true, true);
        manager.btn_SkillMulti = Skill<ButtonMultiSkill>(bar, "btn_SkillMulti", 3, SkillIcon.Multi, "BARRAGE", new Vector2(-190f, 70f), e, KeyCode.Alpha3, true, true);
        manager.btn_SpecialSkill_2 = Skill<ButtonSpecialSkill2>(bar, "btn_SpecialSkill_2", 4, SkillIcon.KiBall, "SPIRIT BALL", new Vector2(-300f, SecondRowY), e, KeyCode.Alpha4, false, true);
        manager.btn_AtkMelee = Skill<ButtonAtkMelee>(bar, "btn_AtkMelee", 5, SkillIcon.Fist, "DASH", new Vector2(-80f, 70f), e, KeyCode.Alpha5, true, false);
        manager.btn_Transform = Skill<ButtonTransform>(bar, "btn_Transform", 6, SkillIcon.Power, "POWER UP", new Vector2(-80f, SecondRowY), e, KeyCode.Alpha6, true, true);
        manager.btn_SpecialFinal = Skill<ButtonSkillFinal>(bar, "btn_SpecialFinal", 7, SkillIcon.Final, "ULTIMATE", new Vector2(-190f, SecondRowY), e, KeyCode.Alpha7, false, true);

        // Beans, bottom left.
        var beanBack = UIBuild.Image("BeanPlate", bar, PillSprite, Color.white, new Vector2(90f, 80f), new Vector2(150f, 130f), BottomLeft);
        beanBack.raycastTarget = false;
        var bean = UIBuild.Button("btn_Bean", bar, null, new Vector2(70f, 80f), new Vector2(92f, 92f), manager.OnClickUseBeans,
            HudArt.SkillFace("face/bean", SkillIcon.Bean, new Energy(Palette.Bean, Color.white)), Color.white, KeyCode.B, BottomLeft);
        Label(bean.transform, "BEAN", 15f, new Vector2(0f, -54f), new Vector2(120f, 20f), Centre);
        // The overlay covers the button's full 92 x 92 face, so it must not take raycasts, or it
        // would catch the presses meant for the button beneath.
        var beanState = UIBuild.Rect("State", bean.transform, Vector2.Zero, new Vector2(92f, 92f)).gameObject.AddComponent<BeanButtonOverlay>();
        beanState.manager = manager;
        beanState.raycastTarget = false;
        p.txtBeans = UIBuild.Text("txt_Beans", bar, "0", 30f, new Vector2(138f, 80f), new Vector2(50f, 40f), font: 1, color: Palette.Bean, anchor: BottomLeft);
        p.txtBeans.outline = true;

        // Placed at the gold pill's x of -70 and just under it: the pill's lower edge is at -36 -
        // 22 = -58, and this text's upper edge at -80 + 20 = -60.
        var dec = UIBuild.Text("animDecGold", bar, "-500", 30f, new Vector2(-70f, -80f), new Vector2(160f, 40f), font: 1, color: Palette.Coin, anchor: Top);
        dec.outline = true;
        dec.gameObject.AddComponent<CanvasGroup>();
        var decAnim = dec.gameObject.AddComponent<Animator>();
        // The resting state has no curves. DecGoldAni moves the text 50 units down over 0.9 s,
        // keeps it opaque until 0.6 s, and raises EndDecGold as alpha reaches 0, so the event
        // comes when nothing is visible any more.
        decAnim.controller = new AnimatorControllerDef { Name = "decgold", DefaultState = "DecGoldDefault" }
            .State("DecGoldDefault", 1f, s => s.Looping())
            .State("DecGoldAni", 0.9f, s => s.Curve(AnimatorProperty.PositionY, (0f, 0f), (0.9f, -50f)).Curve(AnimatorProperty.Alpha, (0f, 1f), (0.6f, 1f), (0.9f, 0f)).Event(0.9f, "EndDecGold"))
            .Build();
        dec.gameObject.AddComponent<AnimEvent>();
        dec.gameObject.SetActive(false);
        manager.animDecGold = decAnim;
    }

    /// <summary>Height of the second row of skill buttons: its captions end above the key badges of the first row.</summary>
    const float SecondRowY = 198f;

    /// <summary>
    /// Builds one skill button at the bottom right and attaches its behaviour T, then returns T for
    /// the manager to keep. The button gets no click handler here; T receives the button itself
    /// through btnThis, along with its image, index and faces.
    /// </summary>
    static T Skill<T>(Transform parent, string name, int index, SkillIcon icon, string caption, Vector2 pos, Energy e, KeyCode key, bool active, bool canChange) where T : ButtonSkillBase, new()
    {
        // The name is part of the sprite names, and the suffixes /up and /locked keep the three
        // drawings of a button apart. Two skills with the same name would share sprite names.
        var face = HudArt.SkillFace($"face/{name}", icon, e);
        var powered = HudArt.SkillFace($"face/{name}/up", icon, e, powered: true);
        var btn = UIBuild.Button(name, parent, null, pos, new Vector2(96f, 96f), null, face, Color.white, key, BottomRight);
        btn.showShortcut = true;
        // The caption spans 46 to 66 units below the button's centre. In the second row that is y
        // 132 to 152, while the first row's faces end at 70 + 48 = 118, which leaves 14 units
        // between them for the key badges.
        Label(btn.transform, caption, 15f, new Vector2(0f, -56f), new Vector2(130f, 20f), Centre);
        var s = btn.gameObject.AddComponent<T>();
        s.btnThis = btn;
        s.imgBtn = btn.GetComponent<Image>();
        s.indexSkill = index;
        s.isActived = active;
        s.isImgCanChange = canChange;
        s.imgsActive = new[] { HudArt.LockedFace($"face/{name}/locked", icon) };
        // Hero 1's list holds the normal and the powered face, hero 2's the powered face alone, so
        // index 1 exists in the first list and is out of range in the second.
        s.imgBtnArko = new[] { face, powered };
        s.imgBtnBrontar = new[] { powered };
        // Added after the caption so that it draws over the whole button, and kept out of raycasts
        // so that presses still reach the button.
        var state = UIBuild.Rect("State", btn.transform, Vector2.Zero, new Vector2(96f, 96f)).gameObject.AddComponent<SkillButtonOverlay>();
        state.button = s;
        state.raycastTarget = false;
        // The glow is chosen by index, so the numbers passed in BuildButtons have to agree with
        // the constants in HandlerPlayer. Renumbering one side alone would move the glow to
        // another button.
        state.glowWhenReady = index is HandlerPlayer.Special1 or HandlerPlayer.Special2 or HandlerPlayer.Final;
        return s;
    }


    // ---- titles and the pointer overlay --------------------------------------------------------------

    static void BuildTitles(BattleHudParts p, Transform root)
    {
        // Title banners.
        var titleRoot = UIBuild.Fill("FormTitle", root).transform;
        var title = titleRoot.gameObject.AddComponent<FormTitle>();
        p.formTitle = title;
        // The order matters: entry 0 must be the start banner, since the components added below go
        // to banners[0]. That banner slides in by 0.35 s, raises ShowFight at 1 s just before its
        // pulse peaks at 1.12 s, leaves from 1.75 s and raises EndStartAnim at 2.1 s. Its idle
        // state holds alpha at 0, so the banner can stay active without being seen.
        title.banners = new[]
        {
            Banner(titleRoot, "MoveTitle", "READY?", null, Color.FromHex("#E8504A"), new AnimatorControllerDef { Name = "start", DefaultState = "MoveTitle" }
                .State("MoveTitle", 2.1f, s => s
                    .Curve(AnimatorProperty.PositionX, (0f, -1500f, KeyCurve.EaseOut), (0.35f, 0f), (1.75f, 0f, KeyCurve.EaseIn), (2.1f, 1500f))
                    .Curve(AnimatorProperty.Scale, (0f, 1f), (1f, 1f, KeyCurve.EaseOut), (1.12f, 1.3f, KeyCurve.BackOut), (1.4f, 1f))
                    .Event(1f, "ShowFight")
                    .Event(2.1f, "EndStartAnim"))
                .State(FormTitle.IdleState, 1f, s => s.Looping().Curve(AnimatorProperty.Alpha, (0f, 0f)))),
            Banner(titleRoot, "movewin", "VICTORY!", null, Color.FromHex("#FFB22E"), new AnimatorControllerDef { Name = "win", DefaultState = "movewin" }
                .State("movewin", 0.6f, s => s.Curve(AnimatorProperty.Scale, (0f, 0.1f, KeyCurve.BackOut), (0.5f, 1f))
                    .Curve(AnimatorProperty.Alpha, (0f, 0f), (0.2f, 1f)))),
            Banner(titleRoot, "aniLose", "DEFEAT", null, Color.FromHex("#5B6078"), new AnimatorControllerDef { Name = "lose", DefaultState = "aniLose" }
                .State("aniLose", 0.7f, s => s.Curve(AnimatorProperty.PositionY, (0f, 400f, KeyCurve.EaseIn), (0.45f, 0f, KeyCurve.BackOut), (0.7f, 0f))
                    .Curve(AnimatorProperty.Alpha, (0f, 0f), (0.25f, 1f)))),
        };
        foreach (var b in title.banners) b.gameObject.SetActive(false);
        // The start banner's own object hears its closing event, and says "FIGHT!" half way.
        title.banners[0].gameObject.AddComponent<AnimEvent>();
        // BannerWords sits on the animator's object so that the ShowFight event reaches it.
        var words = title.banners[0].gameObject.AddComponent<BannerWords>();
        // The banner was deactivated just above, so the search has to include inactive objects;
        // without true it would not find the text.
        words.text = title.banners[0].GetComponentInChildren<Text>(true);
        words.first = "READY?";
        words.second = "FIGHT!";
    }

    /// <summary>
    /// Takes an unfinished controller definition and builds it here, so callers chain their states
    /// without calling Build. The ribbon and text share one canvas group for the alpha curves. With
    /// a null sub the text stands alone; otherwise the two are joined by two spaces.
    /// </summary>
    static Animator Banner(Transform parent, string name, string text, string sub, Color ribbon, AnimatorControllerDef def)
    {
        var rt = UIBuild.Rect(name, parent, new Vector2(0f, 170f), new Vector2(720f, 124f)).transform;
        rt.gameObject.AddComponent<CanvasGroup>();
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = HudArt.Ribbon("banner/" + name, ribbon);
        img.raycastTarget = false;
        var t = UIBuild.Text("Text", rt, sub is null ? text : text + "  " + sub, 72f, new Vector2(0f, 3f), new Vector2(700f, 116f), font: 1, color: Color.white);
        t.outline = true; t.outlineWidth = 4f; t.shadow = true; t.shadowOffset = new Vector2(4f, -5f);
        var anim = rt.gameObject.AddComponent<Animator>();
        // Banners run on unscaled time, so a slowed or stopped battle does not hold them up, and
        // the events on their clips still come.
        anim.unscaledTime = true;
        anim.controller = def.Build();
        return anim;
    }


    static void BuildTut(BattleHudParts p, Transform root)
    {
        // Not modal: the guide points at the POWER UP button under it, which the player is to press.
        var tut = Screen(root, "FormTut", dim: false, modal: false);
        // The form is created first because the cover's click listener and the layout below both
        // refer to it.
        var ft = tut.gameObject.AddComponent<FormTut>();
        p.formTut = ft;
        var cover = UIBuild.Image("img_Che", tut, UISprites.White, new Color(0f, 0f, 0f, 0.55f), Vector2.Zero, Vector2.Zero);
        // The zero size given above is a placeholder: stretching fits the cover to its parent, so
        // it dims the whole screen and catches presses anywhere on it.
        cover.rectTransform.Stretch();
        var coverButton = cover.gameObject.AddComponent<Button>();
        coverButton.targetGraphic = cover;
        coverButton.onClick.AddListener(ft.OnClickCover);
        ft.img_Che = cover.gameObject;
        var hint = Label(tut, FormTut.Hints[0], 34f, new Vector2(-330f, 300f), new Vector2(640f, 50f), BottomRight, color: Palette.Coin);
        // Neither the hint nor the pointer takes raycasts, so a press on them goes through to what
        // lies beneath.
        hint.raycastTarget = false;
        ft.txt_Hint = hint;
        // The pointer hangs over POWER UP, which is at x -80 with its top at 198 + 48 = 246. The
        // pointer's lower edge is 280 - 45 = 235, so with the bob its tip moves between 227 and
        // 243, just inside the button. The 280 is a plain number and must be moved by hand if
        // SecondRowY changes.
        var arrow = UIBuild.Image("Pointer", tut, Arrow("tut/arrow", down: true), Color.white, new Vector2(-80f, 280f), new Vector2(60f, 90f), BottomRight);
        arrow.raycastTarget = false;
        ft.pointer = arrow.rectTransform;

        // Guide 1: the guide's own hero-shop button, laid over the end screen's, with a pointer under it.
        var layout = tut.gameObject.AddComponent<PointerGuideLayout>();
        layout.guide = ft;
        layout.hint = hint.rectTransform;
        layout.cover = cover;
        // The end screen is looked up now, so p.formEndGame must already be set and filled when
        // BuildTut runs; otherwise the copy takes the default place and does not follow a panel
        // built later.
        var shopAt = EndScreenShopButton(p, out var shopSize);
        var shop = Btn(tut, "btnHeroes", "HERO SHOP", shopAt, shopSize, layout.GoToShop, GreenButton, KeyCode.S);
        // As a child of the shop button, the arrow moves and hides with it. At a button height of
        // 76 its centre is at -38 - 50 = -88 and its top at -43, so the tip rests 5 units under
        // the button and bobs 8 units either way.
        var shopArrow = UIBuild.Image("Pointer", shop.transform, Arrow("tut/arrow-up", down: false), Color.white, new Vector2(0f, -shopSize.Y * 0.5f - 50f), new Vector2(60f, 90f));
        shopArrow.raycastTarget = false;
        layout.shopPointer = shopArrow;
        layout.pointerUp = shopArrow.sprite;
        layout.pointerLeft = ArrowLeft("tut/arrow-left");
        // The shop button has its own off switch besides the form's, so opening the form does not
        // show it by itself; it needs activating through ft.btnHeroes.
        shop.gameObject.SetActive(false);
        ft.btnHeroes = shop.gameObject;
        layout.shopButton = shop.GetComponent<RectTransform>();
        // Keeps the hint clear of the button's left side. With the default place, x is 250 - 110 -
        // 330 = -190, and a hint 640 wide centred there ends at 130, 10 units short of the
        // button's edge at 140.
        layout.hintShopAt = new Vector2(shopAt.X - shopSize.X * 0.5f - 330f, -318f);
        tut.gameObject.SetActive(false);
    }

    /// <summary>Where the end screen's hero-shop button sits on the screen (centre-anchored), so the guide's copy
    /// covers it exactly; the panel's usual place when the end screen has none.</summary>
    static Vector2 EndScreenShopButton(BattleHudParts p, out Vector2 size)
    {
        // Both defaults are set before the lookup, so a missing form, panel, button or rect leaves
        // them unchanged and the method needs no error path.
        size = new Vector2(220f, 76f);
        var at = new Vector2(250f, -215f);
        var end = p.formEndGame ? p.formEndGame.transform : null;
        // The lookup goes by object names. Renaming Panel or btn_Shop raises no error; the guide
        // just falls back to the default place.
        var button = end ? end.Find("Panel/btn_Shop") : null;
        var panel = button ? button.parent : null;
        if (button && panel && button.GetComponent<RectTransform>() is { } b && panel.GetComponent<RectTransform>() is { } pr)
        {
            // Adding the two offsets gives a screen position as long as panel and button are both
            // anchored at the centre and unscaled: a panel at (0, 20) with a button at (250, -235)
            // gives (250, -215). Likewise, sizeDelta equals the size only while the button's
            // anchors are not stretched.
            at = pr.anchoredPosition + b.anchoredPosition;
            size = b.sizeDelta;
        }
        return at;
    }

    /// <summary>A bobbing pointer whose tip is at the rect's left edge, the up pointer turned on its side.</summary>
    static Sprite ArrowLeft(string name) => new ShapeSprite(name, (g, r, t) =>
    {
        // The sine is worked out inside the drawing code, so the pointer moves as it is redrawn: 8
        // units either way, one swing in 2π / 6, about 1.05 s, even while the battle's time is
        // stopped.
        float bob = 8f * MathF.Sin(Time.unscaledTime * 6f);
        var tip = new Vector2(r.x - bob, r.center.Y);
        g.Triangle(tip, tip + new Vector2(40f, 26f), tip + new Vector2(40f, -26f), Palette.Coin * t);
        // The stem starts 38 units from the tip while the head is 40 deep; the overlap of 2 units
        // hides any seam between them.
        g.Rect(new Rect(tip.X + 38f, tip.Y - 9f, 40f, 18f), Palette.Coin * t);
    });

    /// <summary>A bobbing pointer whose tip is at the rect's bottom (down) or top (up).</summary>
    static Sprite Arrow(string name, bool down) => new ShapeSprite(name, (g, r, t) =>
    {
        float bob = 8f * MathF.Sin(Time.unscaledTime * 6f);
        // The sign turns the whole shape over: with down the body extends up from a tip at the
        // rect's bottom, otherwise down from a tip at its top.
        float s = down ? 1f : -1f;
        var tip = new Vector2(r.center.X, (down ? r.y : r.yMax) + bob * s);
        g.Triangle(tip, tip + new Vector2(-26f, 40f * s), tip + new Vector2(26f, 40f * s), Palette.Coin * t);
        // A Rect is given by its lower edge, so the upward arrow cannot just flip the sign: its
        // stem runs from tip - 78 to tip - 38, which matches the downward one's tip + 38 to tip +
        // 78 and keeps the same overlap of 2 with the head.
        var stem = down ? new Rect(tip.X - 9f, tip.Y + 38f, 18f, 40f) : new Rect(tip.X - 9f, tip.Y - 78f, 18f, 40f);
        g.Rect(stem, Palette.Coin * t);
    });
}
