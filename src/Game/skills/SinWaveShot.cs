// A swaying shot: it travels a straight path along its own right axis (towards the middle: a shot that starts
// in the right half goes left) and sways along its own up axis with the game clock. It ends itself after 2 s.
namespace Stickstorm.Game.Skills;

public class SinWaveShot : Behaviour, IPoolable, IRestartOnSpawn
{
    public float MoveSpeed = 5f;
    public float frequency = 10f;
    public float magnitude = 15f;
    /// <summary>The sway direction.</summary>
    public Vector3 axis;
    /// <summary>The position on the straight path.</summary>
    public Vector3 pos;
    /// <summary>The travel direction.</summary>
    public Vector3 vtMove;
    public Transform trans;

    public const float Life = 2f;

    bool begun;

    protected override void Start()
    {
        if (!begun) Begin();
    }

    // A reused copy starts again in Start, on the frame a new copy would (its 2 s count from there); until
    // then its path reads as a new copy's, not as the end of its last flight.
    public void OnSpawned() { pos = vtMove = axis = default; }

    public void OnDespawned() => begun = false;

    void Begin()
    {
        begun = true;
        trans = transform;
        pos = trans.position;
        vtMove = SkillLife.Right(trans);
        if (pos.X >= 0f) vtMove = -vtMove;
        axis = SkillLife.Up(trans);
        SkillLife.End(gameObject, Life);
    }

    protected override void Update()
    {
        if (!begun) return;
        pos += vtMove * (Time.deltaTime * MoveSpeed);
        trans.position = pos + axis * (MathF.Sin(Time.time * frequency) * magnitude);
    }
}
