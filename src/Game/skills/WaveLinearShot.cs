// A straight shot at constant speed: a hero's to the right, an enemy's to the left, mirrored to face left
// unless the template says it keeps its facing. It does not end itself.
namespace Stickstorm.Game.Skills;

public class WaveLinearShot : Behaviour, IPoolable, IRestartOnSpawn
{
    public float MoveSpeed = 5f;
    public Vector3 vt_Move;
    public Transform trans;
    /// <summary>A hero's shot.</summary>
    public bool isPlayer;
    /// <summary>An enemy shot that keeps its facing.</summary>
    public bool notChangeScale;

    bool begun;

    protected override void Start()
    {
        if (!begun) Begin();
    }

    // A reused copy starts again in Start, on the frame a new copy would; it has its template's scale back,
    // so mirroring it again is right.
    public void OnSpawned() { }

    public void OnDespawned() => begun = false;

    void Begin()
    {
        begun = true;
        trans = transform;
        if (isPlayer)
        {
            vt_Move = new Vector3(1f, 0f, 0f);
            return;
        }
        if (!notChangeScale)
        {
            var s = trans.localScale;
            trans.localScale = new Vector3(-s.X, s.Y, 0f);
        }
        vt_Move = new Vector3(-1f, 0f, 0f);
    }

    protected override void Update()
    {
        if (!begun) return;
        trans.position += SkillLife.OwnToWorld(trans, vt_Move * (MoveSpeed * Time.deltaTime));
    }
}
