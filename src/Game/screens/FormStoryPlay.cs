// The story map: the selected hero's chapter as a horizontally paged map of level buttons, eleven to a page.
// Each showing starts on the page of the level to play, waits a second, puts the marker over the level played
// before and makes it jump to the level to play now (facing the way it goes), and 2.5 s later opens the level
// popup. While it animates an overlay (topObj) takes every touch, and the navigation buttons and the back key
// act only once the popup is open on a fully shown map. After a lost match that dropped the story back, the
// map opens the offer to undo the drop instead, which shows the map when it closes.
using System.Collections;

namespace Stickstorm.Game.Screens;

/// <summary>A level button of the map: its face and the level it stands for.</summary>
public class ButtonBase : BaseSceneObject
{
    public bool isOpen;
    public Image imgBtn;
    public virtual void Open() => isOpen = true;
}

public class ButtonLevel : ButtonBase
{
    public Image[] imgCount = Array.Empty<Image>();
    /// <summary>The level index (0-based) the button stands for.</summary>
    public int idbtn;
    /// <summary>The level number on the face.</summary>
    public Text txtLevel;
    /// <summary>The map page it stands on and its place there, as fractions of the page.</summary>
    public int page;
    public Vector2 spot;

    public override void Open()
    {
        foreach (var i in imgCount) if (i) i.gameObject.SetActive(true);
        isOpen = true;
    }
}

public partial class FormStoryPlay : FormBase
{
    /// <summary>Level-button faces: 0 not reached yet, 1 reached.</summary>
    public Sprite[] lstSpr = Array.Empty<Sprite>();
    public PopupLevel popupLevel;
    public PopupRemoveDown popupRemoveDown;
    public ButtonLevel[] lstBtnLevel = Array.Empty<ButtonLevel>(), lstBtnLevelBrontar = Array.Empty<ButtonLevel>();
    /// <summary>The buttons of the map in use.</summary>
    public ButtonLevel[] lstbtn = Array.Empty<ButtonLevel>();
    /// <summary>Marker and highlight objects: entry 0 for hero 1, entry 1 for hero 2.</summary>
    public GameObject[] lstCats = Array.Empty<GameObject>(), lstEffected = Array.Empty<GameObject>();
    public GameObject cat, effSelected;
    /// <summary>Takes every touch while the map animates.</summary>
    public GameObject topObj;
    public ScrollSnap scroll_Arko, scroll_brontar, scrollSnap;
    public int indexPage;
    public int levelmax;
    public Level lvDataBoss;
    /// <summary>The level table (checked when the game started).</summary>
    public LevelTableDefinition jsonvalue;
    public LevelFactory levelFactory = new();
    public ConfigManager configManager;
    /// <summary>The title of the top bar: whose story it is.</summary>
    public Text txtTitle;
    public static readonly string[] StoryTitles = { "ARKO'S STORY", "BRONTAR'S STORY" };

    /// <summary>Canvas units the marker stands above a level button.</summary>
    public const float MarkerLift = 40f;
    /// <summary>Height of the marker's jump, in canvas units.</summary>
    public const float JumpHeight = 60f;
    public const float JumpSeconds = 1f;
    public const float MarkerScale = 0.4f;
    public const int LevelsPerPage = 11;
    /// <summary>Wait before the marker moves, and from then until the popup opens (scaled seconds).</summary>
    public const float FirstWait = 1f, PopupWait = 2.5f;

    int chapter, markerLevel;
    Coroutine showing;
    static readonly WaitForSeconds waitFirst = new(FirstWait), waitPopup = new(PopupWait);

    ConfigManager Config => configManager ? configManager : (configManager = ConfigManager.instance);

    public int levelCurrent
    {
        get => Config ? Config.LevelCurrent : 0;
        set { if (Config) Config.LevelCurrent = value; }
    }

    public int chapterCurrent
    {
        get => chapter;
        set
        {
            chapter = value;
            PrefKeys.ChapterCurrent.Set(value);
        }
    }

    static int Hero(ConfigManager cfg) => cfg && cfg.IndexHero == 2 ? 2 : 1;

    /// <summary>Highest level index the hero has reached on the map; stored per hero.</summary>
    public int LevelMax
    {
        get => levelmax;
        set
        {
            levelmax = value;
            PrefKeys.LevelMax(Hero(Config)).Set(value);
        }
    }

    /// <summary>The map is animating: the marker has not landed and the popup is not open yet.</summary>
    public bool IsAnimating => topObj && topObj.activeSelf;

    public override void Open()
    {
        base.Open();
        LoadDataLevel();
        if (topObj) topObj.SetActive(true);
        var cfg = Config;
        if (!cfg) { ShowMapPlay(); return; }
        cfg.LevelCurrent = PrefKeys.LevelCurrent(cfg.ChapterCurrent).Get();
        cfg.LevelPre = PrefKeys.LevelPre(cfg.ChapterCurrent).Get();
        LevelMax = PrefKeys.LevelMax(Hero(cfg)).Get();
        if (cfg.LevelCurrent >= levelmax) LevelMax = cfg.LevelCurrent;
        var carrier = LoadSceneManager.current;
        if (carrier && cfg.IndexHero == carrier.idHeroCanShow && carrier.isCheckShowRemove && cfg.LevelCurrent != cfg.LevelPre && popupRemoveDown)
        {
            popupRemoveDown.Open();
            return;
        }
        ShowMapPlay();
    }

    /// <summary>Takes the level table of the world's content.</summary>
    public void LoadDataLevel() => jsonvalue ??= GameContent.Current.LevelData;

    /// <summary>Shows the hero's map from the page of the level to play and starts the marker's move.</summary>
    public void ShowMapPlay()
    {
        var cfg = Config;
        int hero = Hero(cfg);
        bool first = hero == 1;
        if (scroll_Arko) scroll_Arko.gameObject.SetActive(first);
        if (scroll_brontar) scroll_brontar.gameObject.SetActive(!first);
        lstbtn = first ? lstBtnLevel : lstBtnLevelBrontar;
        if (txtTitle) txtTitle.text = StoryTitles[first ? 0 : 1];
        scrollSnap = first ? scroll_Arko : scroll_brontar;
        int k = first ? 0 : 1;
        foreach (var o in lstCats) if (o) o.SetActive(false);
        foreach (var o in lstEffected) if (o) o.SetActive(false);
        cat = k < lstCats.Length ? lstCats[k] : null;
        effSelected = k < lstEffected.Length ? lstEffected[k] : null;

        var reached = lstSpr.Length > 1 ? lstSpr[1] : null;
        var ahead = lstSpr.Length > 0 ? lstSpr[0] : null;
        for (int i = 0; i < lstbtn.Length; i++)
        {
            var b = lstbtn[i];
            if (!b || !b.imgBtn) continue;
            var face = i <= levelmax ? reached : ahead;
            if (face is not null) b.imgBtn.sprite = face;
            b.isOpen = i <= levelmax;
        }

        int level = cfg ? cfg.LevelCurrent : 0;
        if (scrollSnap) scrollSnap.SetStartingPage(PageOf(level));
        indexPage = 0;
        if (showing is not null && showing.IsRunning) StopCoroutine(showing);
        showing = isActiveAndEnabled ? StartCoroutine(IEDeLayShowPopup()) : null;
    }

    /// <summary>The map page of a level index: eleven levels a page, 55 and above on page 5.</summary>
    public static int PageOf(int level) => Math.Clamp(level / LevelsPerPage, 0, 5);

    public IEnumerator IEDeLayShowPopup()
    {
        yield return waitFirst;
        var cfg = Config;
        int cur = cfg ? cfg.LevelCurrent : 0, pre = cfg ? cfg.LevelPre : 0;
        var to = Button(cur);
        var from = Button(pre) ?? to;
        markerLevel = cur;
        if (effSelected && to)
        {
            Place(effSelected, to, 0f);
            effSelected.SetActive(true);
        }
        if (cat && from)
        {
            var t = cat.transform;
            Tween.Kill(t);
            Place(cat, from, MarkerLift);
            cat.SetActive(true);
            t.localScale = new Vector3(cur < pre ? MarkerScale : -MarkerScale, MarkerScale, MarkerScale);
            if (cur != pre && to) Jump(cat.GetComponent<RectTransform>(), MarkerPoint(to, MarkerLift));
        }
        if (SoundOnMenu.HasInstance) SoundOnMenu.Instance.PlaySound(cur < pre ? 1 : 2);
        yield return waitPopup;
        if (topObj) topObj.SetActive(false);
        LoadDataBossLevel(cur);
        showing = null;
    }

    ButtonLevel Button(int level) => (uint)level < (uint)lstbtn.Length ? lstbtn[level] : null;

    MapPager Pager => scrollSnap ? scrollSnap.GetComponent<MapPager>() : null;

    /// <summary>The point <paramref name="lift"/> canvas units above a level button, in the map's overlay.</summary>
    Vector2 MarkerPoint(ButtonLevel b, float lift)
    {
        var pager = Pager;
        var p = pager ? pager.PointOf(b.page, b.spot) : Vector2.Zero;
        return p + new Vector2(0f, lift);
    }

    void Place(GameObject o, ButtonLevel b, float lift)
    {
        var rt = o.GetComponent<RectTransform>();
        if (rt) rt.anchoredPosition = MarkerPoint(b, lift);
    }

    /// <summary>The pages were laid out again: the marker and the highlight go back over their level.</summary>
    public void Refit()
    {
        var b = Button(markerLevel);
        if (!b) return;
        if (effSelected && effSelected.activeSelf) Place(effSelected, b, 0f);
        if (cat && cat.activeSelf)
        {
            Tween.Kill(cat.transform);
            Place(cat, b, MarkerLift);
        }
    }

    /// <summary>One jump of the marker in an arc, landing exactly on <paramref name="end"/>.</summary>
    void Jump(RectTransform rt, Vector2 end)
    {
        if (!rt) return;
        var start = rt.anchoredPosition;
        Tween.To(() => 0f, f =>
        {
            var p = Vector2.Lerp(start, end, f);
            p.Y += JumpHeight * 4f * f * (1f - f);
            rt.anchoredPosition = p;
        }, 1f, JumpSeconds).SetEase(Ease.Linear).SetId(rt.transform).BindTo(this).OnComplete(() => rt.anchoredPosition = end);
    }

    /// <summary>Opens the level popup on level <paramref name="lvSelect"/> with the portraits of its enemies.</summary>
    public void LoadDataBossLevel(int lvSelect)
    {
        var cfg = Config;
        int ch = cfg ? cfg.ChapterCurrent : 0;
        lvDataBoss = null;
        if (jsonvalue is not null)
        {
            try { lvDataBoss = levelFactory.LoadDataBoss(jsonvalue, lvSelect, ch); }
            catch (InvalidDataException e) { Log.Warn(e.Message); }
        }
        if (!popupLevel) return;
        popupLevel.Open();
        popupLevel.levelCurrent = lvSelect + 1;
        if (lvDataBoss is not null) popupLevel.RenderItem(lvDataBoss.countEnemyInLevel, lvDataBoss.lstidEnemy);
    }

    bool PopupOpen => popupLevel && popupLevel.isOpened;

    /// <summary>Navigation is allowed: the map is fully shown and its level popup is open.</summary>
    public bool CanLeave => IsFullyShown && PopupOpen;

    public void BackHome()
    {
        UIClick.Play();
        if (!CanLeave) return;
        var menu = UIManager.instance;
        if (menu && menu.formHome) menu.formHome.Open();
        Close();
    }

    public void BackHeroes()
    {
        UIClick.Play();
        if (!CanLeave) return;
        var menu = UIManager.instance;
        if (menu) menu.OpenFormShopHeroes();
        Close();
    }

    public void BackShop()
    {
        if (!CanLeave) return;
        popupLevel.Close();
        Close();
        var menu = UIManager.instance;
        if (!menu) return;
        if (menu.formcoins) menu.formcoins.indexOpenTab = 0;
        menu.OpenShopCoins();
    }

    /// <summary>Brings the previous or the next page of the map into view (the arrows and the arrow keys).</summary>
    public void PreviousPage() { if (scrollSnap && !IsAnimating) scrollSnap.PreviousPage(); }
    public void NextPage() { if (scrollSnap && !IsAnimating) scrollSnap.NextPage(); }

    public override void Close()
    {
        if (popupLevel && popupLevel.isOpened) popupLevel.Close();
        if (showing is not null && showing.IsRunning) StopCoroutine(showing);
        showing = null;
        // The marker and the highlight wait, hidden, at the first level for the next showing.
        foreach (var o in lstCats)
        {
            if (!o) continue;
            Tween.Kill(o.transform);
            o.SetActive(false);
        }
        foreach (var o in lstEffected) if (o) o.SetActive(false);
        base.Close();
    }

    // The back key is the home button's own shortcut (Escape), so it shows on the button and takes the same
    // steps: a click, and home only once the popup is open on a fully shown map.
}
