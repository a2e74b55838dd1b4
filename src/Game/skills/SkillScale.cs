// A blast that unfolds: each physics step its width grows leftwards (a negative scale) and its height upwards
// until each passes its bound. The last step may overshoot a bound by one increment.
namespace Stickstorm.Game.Skills;

public class SkillScale : Behaviour, IPoolable, IRestartOnSpawn
{
    public float maxX = -3f;
    public float maxY = 1.3f;
    public float defaultX = 0.1f;
    public float defaultY = 0.1f;
    public float speedX = 5f;
    public float speedY = 7f;

    // The template's starting size: the growth spends defaultX and defaultY, a reused copy needs them back.
    float startX, startY;

    protected override void Awake()
    {
        startX = defaultX;
        startY = defaultY;
    }

    protected override void Start() => Apply();

    // A reused copy shows its starting size at once; Start applies it again on the frame a new copy would.
    public void OnSpawned()
    {
        defaultX = startX;
        defaultY = startY;
        Apply();
    }

    public void OnDespawned() { }

    void Apply() => transform.localScale = new Vector3(defaultX, defaultY, 0f);

    protected override void FixedUpdate()
    {
        var s = transform.localScale;
        float dt = Time.deltaTime;
        if (s.X > maxX) defaultX -= speedX * dt;
        if (s.Y < maxY) defaultY += speedY * dt;
        Apply();
    }
}
