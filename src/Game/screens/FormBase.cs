// The bases of every screen. A form is a full screen shown by activating its object and fading its canvas
// group in over 0.3 s; it counts as fully shown only when the group's alpha is exactly 1, which guards the
// operations that must not run during a fade. Closing stops touches at once, fades out and deactivates the
// object when the fade ends. Fades run on unscaled time so the battle's slow motion never holds a screen.
namespace Stickstorm.Game.Screens;

public class BaseSceneObject : Behaviour
{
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
    public const int BackKeyCode = 27;

    CanvasGroup Group => cgForm ? cgForm : (cgForm = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>());

    /// <summary>The form is shown and not fading.</summary>
    public bool IsFullyShown => gameObject.activeInHierarchy && Group.alpha == 1f;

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
        if (!gameObject.activeInHierarchy) { g.alpha = 0f; OnFinishClosing(); }
        else Tween.To(() => g.alpha, a => g.alpha = a, 0f, FadeSeconds).SetEase(Ease.Linear).SetUpdate(true).SetId(g).BindTo(this).OnComplete(OnFinishClosing);
        isOpened = false;
    }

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

    /// <summary>Reloads the gold from the store and shows it in money format.</summary>
    public virtual void GetCoins(Text text)
    {
        var cfg = ConfigManager.instance;
        int gold = Prefs.GetInt("key_gold", 500);
        if (cfg) cfg.Gold = gold;
        if (text) text.text = Utils.ConvertToMoneyString(gold.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public virtual void GetGems(Text text)
    {
        var cfg = ConfigManager.instance;
        int gem = Prefs.GetInt("key_gem", 3);
        if (cfg) cfg.Gem = gem;
        if (text) text.text = Utils.ConvertToMoneyString(gem.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
