// The hero shop's moving parts: the wheel of figures and the snapping list of levels.
//
// The wheel stands on its vertical axis with the five figures 72° apart; hero 1 is in front at 0°, hero 2 at
// 72°. Each figure reads its depth from the wheel and sizes and fades itself by it, nearer ones drawn over
// farther ones; the one that reaches the front glows, shouts its "transform" and settles into "idle_2", and the
// shop selects its hero. The list holds one cell per level and always comes to rest with a cell at its centre,
// which is the selected level.
using System.Globalization;
using Stickstorm.Game.Battle;

namespace Stickstorm.Game.Screens;

/// <summary>The wheel of the carousel: its turn about the vertical axis, and the turns "Next" and "Prev".</summary>
public sealed class HeroWheel : Behaviour
{
    public const string Next = "Next", Prev = "Prev";
    public const float SlotDegrees = 72f;
    /// <summary>Seconds of one turn.</summary>
    public const float TurnSeconds = 0.5f;
    /// <summary>Half the width of the front trigger, in degrees.</summary>
    public const float FrontDegrees = 18f;

    public FormShopHeroes form;
    public lookattest[] figures = Array.Empty<lookattest>();
    /// <summary>The wheel's turn in degrees; a figure in slot k is in front at k × 72°.</summary>
    public float angle;

    readonly lookattest[] order = new lookattest[FormShopHeroes.HeroCount];
    // One kept tween per way, replayed for every turn: the player may turn the wheel for as long as he likes.
    ValueTween<float> next, prev;

    public bool IsTurning => next is { IsPlaying: true } || prev is { IsPlaying: true };

    /// <summary>Turns the wheel at once, cancelling any turn.</summary>
    public void TurnTo(float degrees)
    {
        next?.Pause();
        prev?.Pause();
        angle = degrees;
        Arrange();
    }

    /// <summary>Takes the figure now in front as arrived without announcing it (the shop has set itself up).</summary>
    public void SettleFront()
    {
        Arrange();
        for (int i = 0; i < figures.Length; i++) if (figures[i]) figures[i].Settle(figures[i].InFront(angle));
    }

    public void Play(string id)
    {
        if (IsTurning) return;
        bool forward = id == Next;
        ref var turn = ref forward ? ref next : ref prev;
        // Killed from outside (by its id, or every tween at once): made again.
        if (turn is { IsAlive: false }) turn = null;
        // A turn is relative: each replay starts from where the wheel stands.
        turn ??= Tween.To(() => angle, a => { angle = a; Arrange(); }, forward ? SlotDegrees : -SlotDegrees, TurnSeconds)
            .SetRelative().SetEase(Ease.InOutCubic).SetId(forward ? Next : Prev).BindTo(this).KeepAlive().Paused()
            .OnStart(() => { if (form) form.IsMove(); })
            .OnComplete(() =>
            {
                // Whole turns only: a long session never drifts off the slots.
                angle = Mathf.Repeat(MathF.Round(angle / SlotDegrees) * SlotDegrees, 360f);
                Arrange();
                if (form) form.CompleteMove();
            });
        turn.Restart();
    }

    protected override void Update() => Arrange();

    /// <summary>Places every figure and draws the nearer ones over the farther ones.</summary>
    public void Arrange()
    {
        int n = 0;
        for (int i = 0; i < figures.Length && n < order.Length; i++)
        {
            var f = figures[i];
            if (!f) continue;
            f.Place(angle);
            int j = n++;
            while (j > 0 && order[j - 1].depth < f.depth) { order[j] = order[j - 1]; j--; }
            order[j] = f;
        }
        // Farthest first among the figures' own places.
        for (int k = 0; k < n; k++) order[k].transform.SetSiblingIndex(k);
        for (int i = 0; i < figures.Length; i++) if (figures[i]) figures[i].CheckFront(angle);
    }
}

/// <summary>One figure of the carousel (its slot is <see cref="char_ID"/>).</summary>
public sealed class lookattest : Behaviour
{
    /// <summary>Base form and transformed forms; the second is hero 1's only.</summary>
    public SkeletonGraphic skeletonAnim, skeletonAnim_2;
    /// <summary>The flat picture: the unavailable level, or the whole figure of a hero still to come.</summary>
    public Image avt;
    public GameObject Effect;
    public float scale = 1f, alpha = 1f;
    /// <summary>0-based hero index.</summary>
    public int char_ID;
    /// <summary>World depth: negative in front of the wheel's axis, positive behind it.</summary>
    public float depth;
    public FormShopHeroes form;

    /// <summary>Wheel radius across the screen (canvas units) and in depth (the units the size rule counts in).</summary>
    public const float Radius = 290f, DepthRadius = 3.5f;
    /// <summary>How far up the figures at the back stand, as seen from a little above.</summary>
    public const float BackRise = 70f;
    /// <summary>Local scale per unit of the depth scale: the front figure (scale 2) is drawn at size 1.</summary>
    public const float SizePerScale = 0.5f;
    public const float IdleAfterTransform = 0.5f;

    bool inFront;
    bool pulsing;
    // When the "transform" shout gives way to "idle_2" (game time); a field rather than a named delayed call,
    // which would make a scheduler entry on every arrival.
    double idleAt = double.NaN;

    float SlotAngle => -char_ID * HeroWheel.SlotDegrees;

    public bool InFront(float wheel) => MathF.Abs(Mathf.DeltaAngle(0f, wheel + SlotAngle)) <= HeroWheel.FrontDegrees;

    public void Place(float wheel)
    {
        float a = (wheel + SlotAngle) * Mathf.Deg2Rad;
        depth = -MathF.Cos(a) * DepthRadius;
        scale = (7f - depth) / 7f + 0.5f;
        alpha = Mathf.Clamp(scale - 0.9f, 0.5f, 1f);
        if (GetComponent<RectTransform>() is { } rt)
            rt.anchoredPosition = new Vector2(MathF.Sin(a) * Radius, (depth + DepthRadius) / (2f * DepthRadius) * BackRise);
        float s = scale * SizePerScale;
        transform.localScale = new Vector3(s, s, 1f);
        var c = new Color(1f, 1f, 1f, alpha);
        if (skeletonAnim) skeletonAnim.color = c;
        if (skeletonAnim_2) skeletonAnim_2.color = c;
        // The picture keeps its own shade (a silhouette is dark); only its alpha follows the depth.
        if (avt) avt.color = new Color(avt.color.r, avt.color.g, avt.color.b, alpha);
    }

    /// <summary>The front trigger: entering it selects the hero, leaving it puts the glow away.</summary>
    public void CheckFront(float wheel)
    {
        bool now = InFront(wheel);
        if (now == inFront) return;
        inFront = now;
        if (now) Arrive(announce: true);
        else Leave();
    }

    /// <summary>Marks the figure as in front or not without announcing it.</summary>
    public void Settle(bool front)
    {
        inFront = front;
        if (front) Arrive(announce: false);
        else Leave();
    }

    void Arrive(bool announce)
    {
        if (Effect) Effect.SetActive(true);
        if (skeletonAnim)
        {
            var shown = skeletonAnim_2 && skeletonAnim_2.gameObject.activeSelf ? skeletonAnim_2 : skeletonAnim;
            Pose(shown, HeroAnim.Transform, false);
            IdleLater();
        }
        else pulsing = true;
        if (announce && form) form.SelectHero(char_ID + 1);
    }

    void Leave()
    {
        if (Effect) Effect.SetActive(false);
        pulsing = false;
        if (avt && !skeletonAnim) avt.transform.localScale = Vector3.One;
    }

    void Idle()
    {
        if (skeletonAnim && skeletonAnim.gameObject.activeSelf) Pose(skeletonAnim, HeroAnim.Idle2, true);
        if (skeletonAnim_2 && skeletonAnim_2.gameObject.activeSelf) Pose(skeletonAnim_2, HeroAnim.Idle2, true);
    }

    // Nobody keeps the track entry, so the figure's animation state may reuse it: a turn makes none.
    static void Pose(SkeletonGraphic s, int anim, bool loop) => s.AnimationState?.Play(0, HeroAnim.Names[anim], loop);

    void IdleLater() => idleAt = Time.timeAsDouble + IdleAfterTransform;

    protected override void Update()
    {
        if (Time.timeAsDouble >= idleAt)
        {
            idleAt = double.NaN;
            Idle();
        }
        // A figure still to come breathes in front, its picture standing in for a skeleton.
        if (!pulsing || !avt) return;
        float s = 1f + 0.04f * MathF.Sin(Time.unscaledTime * 3f);
        avt.transform.localScale = new Vector3(s, s, 1f);
    }

    /// <summary>The base form, with the transformed forms and the picture put away.</summary>
    public void ShowBase()
    {
        if (skeletonAnim) skeletonAnim.gameObject.SetActive(true);
        if (skeletonAnim_2) skeletonAnim_2.gameObject.SetActive(false);
        if (avt && skeletonAnim) avt.gameObject.SetActive(false);
        if (skeletonAnim && skeletonAnim_2 is null) skeletonAnim.SetSkin("default");
    }

    /// <summary>Level preview: the skeleton with <paramref name="skin"/> (the second one when there is one).</summary>
    public void ShowForm(string skin, bool second)
    {
        var shown = second && skeletonAnim_2 ? skeletonAnim_2 : skeletonAnim;
        if (skeletonAnim) skeletonAnim.gameObject.SetActive(ReferenceEquals(shown, skeletonAnim));
        if (skeletonAnim_2) skeletonAnim_2.gameObject.SetActive(ReferenceEquals(shown, skeletonAnim_2));
        if (avt) avt.gameObject.SetActive(false);
        if (!shown) return;
        if (shown.Skeleton is { } sk && sk.Skin?.Name != skin)
        {
            shown.SetSkin(skin);
            Pose(shown, HeroAnim.Transform, false);
            IdleLater();
        }
    }

    /// <summary>The picture in place of the skeletons (the level not yet available).</summary>
    public void ShowPicture()
    {
        if (skeletonAnim) skeletonAnim.gameObject.SetActive(false);
        if (skeletonAnim_2) skeletonAnim_2.gameObject.SetActive(false);
        if (avt) avt.gameObject.SetActive(true);
    }
}

/// <summary>One cell's data: the level number as text.</summary>
public sealed class CellData
{
    public string Message;
}

public sealed class SScrollViewContext
{
    public Action<SScrollViewCell> OnPressedCell;
    public int SelectedIndex;
}

/// <summary>Builds the cells when enabled and hands them to the list.</summary>
public sealed class SnapScrollManager : Behaviour
{
    public SScrollView scrollView;
    /// <summary>Number of cells.</summary>
    public int maxCell = TransformLadder.ComingStage;
    readonly List<CellData> data = new();

    protected override void OnEnable()
    {
        if (data.Count != maxCell)
        {
            data.Clear();
            for (int i = 1; i <= maxCell; i++) data.Add(new CellData { Message = i.ToString(CultureInfo.InvariantCulture) });
        }
        if (scrollView) scrollView.UpdateData(data);
    }
}

/// <summary>The level list: a snapping scroll view of <see cref="SScrollViewCell"/>s.</summary>
public sealed class SScrollView : Behaviour
{
    /// <summary>The snapping pager of the list.</summary>
    public ScrollSnap scrollPositionController;
    public lookattest scriptArko, scriptBrontar;
    public ConfigManager configManager;
    public UIManager uiManager;
    public FormShopHeroes shop;
    public SScrollViewCell[] cells = Array.Empty<SScrollViewCell>();
    public readonly SScrollViewContext context = new();

    public const float PressSeconds = 0.4f, GoToSeconds = 0.1f;
    /// <summary>Cells shrink to this scale at the edge of the view.</summary>
    public const float EdgeScale = 0.78f;

    IReadOnlyList<CellData> items = Array.Empty<CellData>();
    bool listening;

    protected override void Awake() => Listen();

    void Listen()
    {
        context.OnPressedCell = OnPressedCell;
        if (listening || !scrollPositionController) return;
        listening = true;
        scrollPositionController.onPageChanged.AddListener(OnPageChanged);
    }

    // The cell that comes to the centre is the selected one (the list's centre trigger).
    void OnPageChanged(int page) { if (page != context.SelectedIndex) CellSelected(page); }

    public void UpdateData(IReadOnlyList<CellData> data)
    {
        items = data;
        for (int i = 0; i < cells.Length; i++)
        {
            if (!cells[i]) continue;
            cells[i].gameObject.SetActive(i < data.Count);
            cells[i].context = context;
        }
        Redraw();
    }

    public void ResetOn()
    {
        Listen();
        ResetPosition();
        Log.Info("reset");
    }

    public void ResetPosition()
    {
        if (scrollPositionController) scrollPositionController.GoToPage(0, animate: false);
        CellSelected(0, force: true);
    }

    public void GoToIndex(int id)
    {
        if (scrollPositionController) scrollPositionController.GoToPage(id);
        CellSelected(Math.Clamp(id, 0, Math.Max(0, items.Count - 1)));
    }

    public void OnPressedCell(SScrollViewCell cell)
    {
        if (!cell) return;
        if (scrollPositionController) scrollPositionController.GoToPage(cell.index);
        CellSelected(cell.index);
    }

    /// <summary>One cell along (the arrow keys): -1 or +1.</summary>
    public void Step(int by)
    {
        int i = Math.Clamp(context.SelectedIndex + by, 0, Math.Max(0, items.Count - 1));
        if (i == context.SelectedIndex) return;
        if (scrollPositionController) scrollPositionController.GoToPage(i);
        CellSelected(i);
    }

    public void CellSelected(int i) => CellSelected(i, false);

    public void CellSelected(int i, bool force)
    {
        if (!force && i == context.SelectedIndex) return;
        context.SelectedIndex = i;
        if (shop) shop.Cellindex = i;
        if (!force && UIManager.instance) UIManager.instance.PlaySoundClick();
        Redraw();
        if (!shop || shop.indexHero >= FormShopHeroes.FirstComingHero) return;
        shop.SetInforTransform(i + 1);
        int last = TransformLadder.ComingStage - 1;
        if (shop.indexHero == 1 && scriptArko)
        {
            if (i == 0) scriptArko.ShowBase();
            else if (i < last) scriptArko.ShowForm(i == 1 ? "default" : Templates.Ascension.Name(i - 1), second: true);
            else scriptArko.ShowPicture();
        }
        else if (shop.indexHero == 2 && scriptBrontar)
        {
            if (scriptArko) scriptArko.ShowBase();
            if (i < last) scriptBrontar.ShowForm(i == 0 ? "default" : Templates.Ascension.Name(i), second: false);
            else scriptBrontar.ShowPicture();
        }
    }

    public void Redraw()
    {
        for (int i = 0; i < cells.Length && i < items.Count; i++) if (cells[i]) cells[i].UpdateContent(items[i]);
    }

    protected override void LateUpdate()
    {
        // Cells grow toward the centre of the view.
        var sr = scrollPositionController ? scrollPositionController.scrollRect : null;
        if (!sr || !sr.content) return;
        float half = sr.View.rect.width * 0.5f;
        if (half <= 0f) return;
        float centre = -sr.content.anchoredPosition.X + half;
        for (int i = 0; i < cells.Length; i++)
        {
            var c = cells[i];
            if (!c || !c.gameObject.activeSelf) continue;
            var rt = c.GetComponent<RectTransform>();
            float x = rt.anchoredPosition.X + rt.rect.width * 0.5f;
            c.UpdatePosition(Mathf.Clamp01(MathF.Abs(x - centre) / half));
        }
    }
}

/// <summary>One level of the list.</summary>
public sealed class SScrollViewCell : Behaviour
{
    public Text message;
    /// <summary>The cell's background.</summary>
    public Image image;
    public Image img_Hero, img_Lock;
    public Button button;
    /// <summary>Backgrounds: 0 selected, 1 not selected.</summary>
    public Sprite[] lstSpr = Array.Empty<Sprite>();
    /// <summary>Pictures by level: hero 1, hero 2, and the three heroes still to come.</summary>
    public Sprite[] lstSprHero = Array.Empty<Sprite>(), lstSpriBrontar = Array.Empty<Sprite>(),
        lstComingSoon1 = Array.Empty<Sprite>(), lstComingSoon2 = Array.Empty<Sprite>(), lstComingSoon3 = Array.Empty<Sprite>();
    public SScrollViewContext context;
    public FormShopHeroes shop;
    /// <summary>The cell's place in the list (its level minus 1).</summary>
    public int index;
    /// <summary>Shown on owned levels.</summary>
    public Image img_Owned;

    protected override void Start()
    {
        if (button) button.onClick.AddListener(() => context?.OnPressedCell?.Invoke(this));
    }

    /// <summary>How far from the centre of the view the cell stands: 0 at the centre, 1 at the edge.</summary>
    public void UpdatePosition(float position)
    {
        float s = Mathf.Lerp(1f, SScrollView.EdgeScale, position);
        transform.localScale = new Vector3(s, s, 1f);
    }

    public void UpdateContent(CellData data)
    {
        if (data is null) return;
        if (message && message.text != data.Message) message.text = data.Message;
        int number = index + 1;
        int hero = shop ? shop.indexHero : 1;
        var list = hero switch { 1 => lstSprHero, 2 => lstSpriBrontar, 3 => lstComingSoon1, 4 => lstComingSoon2, _ => lstComingSoon3 };
        if (img_Hero && (uint)(number - 1) < (uint)list.Length) img_Hero.sprite = list[number - 1];
        var cfg = ConfigManager.instance;
        bool open = hero < FormShopHeroes.FirstComingHero && cfg && cfg.UnlockTransform == 1
            && FormShopHeroes.ClampLvChar(cfg.LvChar) >= number - 1;
        if (img_Lock) img_Lock.gameObject.SetActive(!open);
        if (img_Owned) img_Owned.gameObject.SetActive(open);
        if (img_Hero) img_Hero.color = open ? Color.white : new Color(0.45f, 0.47f, 0.55f, 1f);
        bool selected = context is not null && context.SelectedIndex == index;
        if (image && lstSpr.Length > 1) image.sprite = lstSpr[selected ? 0 : 1];
    }
}
