// The battle's scenery: one of four backdrops, a random battle tune, the scenery pieces placed from the pool,
// and the backdrop strip scrolling left and starting over. It also zooms the battle camera for a boss's end
// and runs the fast scroll of a map change.
using System.Collections;
using System.Globalization;

namespace Stickstorm.Game.Skills;

public class BackgroundManager : Behaviour
{
    public static BackgroundManager instance { get => Singletons.Get<BackgroundManager>(); set => Singletons.Set(value); }

    public AudioClip[] lstAudioClips = Array.Empty<AudioClip>();
    public AudioSource audioSource;
    public Camera currentActiveCam;
    public Transform transAnchore;
    /// <summary>Local x at which the strip starts over.</summary>
    public float offsetX;
    public GameView gameView;
    public Image[] img_bgs = Array.Empty<Image>();
    public GameObject[] LstSceneObjects = Array.Empty<GameObject>();
    public GameObject[] LstStones = Array.Empty<GameObject>();
    public Vector3[] lstPos1 = Array.Empty<Vector3>();
    public Vector3[] lstPosStones = Array.Empty<Vector3>();
    /// <summary>1 selects the stone scenery.</summary>
    public int indexMaps;
    /// <summary>The strip starts over once its local x is below −outScreenx.</summary>
    public float outScreenx = 40f;
    /// <summary>Scroll speed, local units per second.</summary>
    public int speed = 1;
    public float deltaTime;
    public float timeFactor = 1f;
    public float speedFactor = 1f;

    public const int MapCount = 4;
    public const string MapPrefix = "Background/Map";
    public const int ChangeMapSpeed = 1500, AfterChangeSpeed = 800;

    static readonly WaitForSeconds waitChangeStart = new(0.1f);
    static readonly WaitForSeconds waitChange = new(1.5f);

    /// <summary>The backdrop drawn for this battle, 1 to 4.</summary>
    public int MapIndex { get; private set; }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start()
    {
        SetBackground();
        RandomMusic();
        PlaceScenery();
    }

    public void SetBackground()
    {
        MapIndex = Rng.Range(1, MapCount + 1);
        string m = MapIndex.ToString(CultureInfo.InvariantCulture);
        var a = Resources.Load<Sprite>(MapPrefix + m + "_a");
        var b = Resources.Load<Sprite>(MapPrefix + m + "_b");
        if (img_bgs is null) return;
        for (int i = 0; i < img_bgs.Length && i < 3; i++)
            if (img_bgs[i]) img_bgs[i].sprite = i == 0 ? a : b;
    }

    public void RandomMusic()
    {
        if (!audioSource || lstAudioClips is null || lstAudioClips.Length == 0) return;
        audioSource.clip = lstAudioClips[Rng.Range(0, lstAudioClips.Length)];
        if (DataManager.GetMusic()) audioSource.Play();
    }

    void PlaceScenery()
    {
        bool stones = indexMaps == 1;
        var pieces = stones ? LstStones : LstSceneObjects;
        var places = stones ? lstPosStones : lstPos1;
        int n = stones ? 9 : 12;
        if (pieces is null || places is null) return;
        var pool = ObjectPool.Current;
        for (int i = 0; i < n && i < pieces.Length && i < places.Length; i++)
            if (pieces[i]) pool.Spawn(pieces[i], places[i]);
    }

    protected override void Update() => Scroll();

    void Scroll()
    {
        deltaTime = Time.deltaTime * timeFactor;
        var t = transform;
        var p = t.localPosition + new Vector3(-1f, 0f, 0f) * (deltaTime * speed * speedFactor);
        t.localPosition = p.X < -outScreenx ? new Vector3(offsetX, 0f, 0f) : p;
    }

    public IEnumerator IEStartChangeMap()
    {
        yield return waitChangeStart;
        speed = ChangeMapSpeed;
        yield return waitChange;
        speed = AfterChangeSpeed;
        var gv = gameView ? gameView : GameView.instance;
        if (gv) gv.isChangeMap = false;
    }

    public void ZomInOnFinishBoss() => Zoom(4f, 2f);

    public void ZoomOutOnBossExplose() => Zoom(5f, 1f);

    void Zoom(float halfHeight, float seconds)
    {
        var cam = currentActiveCam;
        if (!cam) return;
        Tween.To(() => cam.orthographicSize, v => cam.orthographicSize = v, halfHeight, seconds).BindTo(cam);
    }
}
