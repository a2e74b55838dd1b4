// Shared end-of-life and direction rules of skill objects. A copy that came from the object pool goes back to
// it (destroying it would leave the pool holding a dead copy); anything else is destroyed. Directions in an
// object's "own axes" follow its turn and mirror folds but not its scale, so a shot flipped by a negative
// scale still travels the way it points.
namespace Stickstorm.Game.Skills;

public static class SkillLife
{
    /// <summary>Whether copies of <paramref name="template"/> may come from the object pool: every skill's parts
    /// start over when its copy is reused (see IRestartOnSpawn and IPoolable), the dragon's hunt included.</summary>
    public static bool Reusable(GameObject template) => template;

    static readonly WorldLocal<Dictionary<GameObject, bool>> heldBalls = new();

    /// <summary>Whether <paramref name="template"/> is a held ki ball, whose copies start over when reused and so
    /// come from the object pool.</summary>
    public static bool IsHeldBall(GameObject template)
    {
        if (!template) return false;
        var known = heldBalls.Value ??= new Dictionary<GameObject, bool>(ReferenceEqualityComparer.Instance);
        if (!known.TryGetValue(template, out bool ok))
            known[template] = ok = template.GetComponentInChildren<KiBlastSkill>(true) is not null;
        return ok;
    }

    /// <summary>A copy of an enemy skill template: from the object pool when it can be reused, else new.</summary>
    public static GameObject Make(GameObject template, Vector3 at, Vector3 eulerAngles)
        => Reusable(template) ? ObjectPool.Current.Spawn(template, at, eulerAngles) : EngineObject.Instantiate(template, at, eulerAngles);

    /// <summary>Ends a skill object now or after <paramref name="delay"/> seconds; a missing object is ignored.</summary>
    public static void End(GameObject go, float delay = 0f)
    {
        if (!go) return;
        var pool = ObjectPool.Current;
        if (pool.IsPooled(go)) pool.Despawn(go, delay);
        else EngineObject.Destroy(go, delay);
    }

    /// <summary>The object's own +x direction in the world, ignoring scale.</summary>
    public static Vector3 Right(Transform t)
    {
        float z = t.eulerAngles.Z * Mathf.Deg2Rad;
        float fold = MathF.Cos(t.localEulerAngles.Y * Mathf.Deg2Rad) < 0f ? -1f : 1f;
        return new Vector3(MathF.Cos(z) * fold, MathF.Sin(z) * fold, 0f);
    }

    /// <summary>The object's own +y direction in the world, ignoring scale.</summary>
    public static Vector3 Up(Transform t)
    {
        float z = t.eulerAngles.Z * Mathf.Deg2Rad;
        float fold = MathF.Cos(t.localEulerAngles.X * Mathf.Deg2Rad) < 0f ? -1f : 1f;
        return new Vector3(-MathF.Sin(z) * fold, MathF.Cos(z) * fold, 0f);
    }

    /// <summary>A vector given in the object's own axes, turned into the world.</summary>
    public static Vector3 OwnToWorld(Transform t, Vector3 v) => Right(t) * v.X + Up(t) * v.Y;

    /// <summary>Template slot <paramref name="index"/>, or null for an empty slot or an index outside the list.</summary>
    public static GameObject Slot(GameObject[] list, int index) =>
        list is not null && (uint)index < (uint)list.Length ? list[index] : null;

    /// <summary>The spawner of the battle: the arena's, else the first one in the scene.</summary>
    public static ActionSkill Spawner(GameView gameView = null)
    {
        var gv = gameView ? gameView : GameView.instance;
        if (gv && gv.actionSkill) return gv.actionSkill;
        return EngineObject.FindObjectOfType<ActionSkill>();
    }

    /// <summary>The camera of the battle: the arena's, else the main one.</summary>
    public static Camera BattleCamera(GameView gameView = null)
    {
        var gv = gameView ? gameView : GameView.instance;
        if (gv && gv.cam) return gv.cam;
        return Camera.main;
    }

    /// <summary>Visible world width of a camera: twice its half-height times its aspect.</summary>
    public static float VisibleWidth(Camera cam) => 2f * cam.orthographicSize * cam.aspect;

    public static float VisibleHeight(Camera cam) => 2f * cam.orthographicSize;

    /// <summary>The first child of a container that is not on its way out, or null.</summary>
    public static GameObject FirstChild(GameObject container)
    {
        if (!container) return null;
        var t = container.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (c && !c.gameObject.IsDestroyed) return c.gameObject;
        }
        return null;
    }
}
