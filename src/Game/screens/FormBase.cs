// The bases of every screen. A form is a full screen shown by activating its object and fading its canvas
// group in over 0.3 s; it counts as fully shown only when it is open and the group's alpha is exactly 1,
// which guards the operations that must not run during a fade (a second tap while a screen slides away).
// Closing stops touches at once, fades out and deactivates the object when the fade ends at 0.
// Fades run on unscaled time so the battle's slow motion never holds a screen half drawn.
// The back key is polled by each open form once per frame; a form that reacts to it overrides OnBackKey
// (most forms ignore it, as a phone's back button is ignored on a screen with no way back). A form under a
// modal layer (a popup, a store, an advertisement) does not hear the back key: the topmost screen takes it.
namespace Stickstorm.Game.Screens;

public class BaseSceneObject : Behaviour
{
    protected override void Awake() { }
    protected override void Start() { }
    protected override void Update() { }

    /// <summary>A key press offered to the screen; true when it was used.</summary>
    public virtual bool ProcessKey(int key) => false;
}

public class FormBase : BaseSceneObject
{
    public bool closeOtherForms;
    /// <summary>The back key may close this form.</summary>
    public bool escapeKeyBack = true;
    public bool requireBackButton;
    public int selectedTabIndex = -1;
    public int currentTabIndex;
    /// <summary>True from Open until Close.</summary>
    public bool isOpened;
    /// <summary>The faded group; its alpha is exactly 1 only when the form is fully shown.</summary>
    public CanvasGroup cgForm;

    public const float FadeSeconds = 0.3f;
    /// <summary>The back key's code (escape).</summary>
    public const int BackKeyCode = 27;

    protected CanvasGroup Group => cgForm ? cgForm : (cgForm = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>());

    /// <summary>Open and not fading: the guard of every "only when shown" operation. A form closed this frame
    /// still reads alpha 1 until its fade takes its first step, so the open flag is part of the guard.</summary>
    public bool IsFullyShown => isOpened && gameObject.activeInHierarchy && Group.alpha == 1f;

    public virtual void Open()
    {
        gameObject.SetActive(true);
        var g = Group;
        Tween.Kill(g);
        g.alpha = 0f;
        g.blocksRaycasts = true;
        Tween.To(() => g.alpha, a => g.alpha = a, 1f, FadeSeconds).SetEase(Ease.Linear).SetUpdate(true).SetId(g).BindTo(this);
        isOpened = true;
    }

    public virtual void Close()
    {
        var g = Group;
        g.blocksRaycasts = false;
        Tween.Kill(g);
        isOpened = false;
        // A hidden form has nothing to fade: it is simply put away.
        if (!gameObject.activeInHierarchy) { g.alpha = 0f; OnFinishClosing(); return; }
        Tween.To(() => g.alpha, a => g.alpha = a, 0f, FadeSeconds).SetEase(Ease.Linear).SetUpdate(true).SetId(g).BindTo(this).OnComplete(OnFinishClosing);
    }

    /// <summary>The end of the fade-out: only a fully faded form is put away (an Open since then wins).</summary>
    public virtual void OnFinishClosing()
    {
        var g = Group;
        if (g.alpha > 0f) return;
        g.blocksRaycasts = true;
        gameObject.SetActive(false);
    }

    public override bool ProcessKey(int key)
    {
        if (key == BackKeyCode && enabled && escapeKeyBack)
        {
            Close();
            return true;
        }
        return base.ProcessKey(key);
    }

    protected override void Update()
    {
        if (isOpened && Input.BackPressed && Input.Reaches(this)) OnBackKey();
    }

    /// <summary>What this form does when the back key goes down while it is open; nothing by default.
    /// A form whose back key simply closes it calls <see cref="ProcessKey"/> with <see cref="BackKeyCode"/>.</summary>
    protected virtual void OnBackKey() { }

    /// <summary>Reloads the gold from the store and shows it in money format.</summary>
    public virtual void GetCoins(Text text)
    {
        var cfg = ConfigManager.instance;
        int gold = PrefKeys.Gold.Get();
        if (cfg) cfg.Gold = gold;
        if (text) text.text = Utils.ConvertToMoneyString(gold.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public virtual void GetGems(Text text)
    {
        var cfg = ConfigManager.instance;
        int gem = PrefKeys.Gem.Get();
        if (cfg) cfg.Gem = gem;
        if (text) text.text = Utils.ConvertToMoneyString(gem.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
