/*
 * Builds a private 2D physics world for a test and records the contacts that begin in it.
 * PhysicsScene creates and activates the world, and Dispose hands the value returned by Activate
 * back to World.Deactivate, so each scene belongs in a using block. The collider helpers go
 * through Obj, which attaches a ContactRecorder before the collider is added. When a contact
 * begins, the recorder appends a Hit to the scene's list, and HeardBy and Count search that list
 * by object name.
 */
using System.Numerics;
using Stickstorm.Platform.Physics;

namespace Stickstorm.Platform.Tests.Physics;

/// <summary>A world of its own for one test, stepped one physics step per frame unless told otherwise.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public readonly World world;
    readonly World previous;
    /// <summary>Every contact delivered in this world, in delivery order.</summary>
    public readonly List<Hit> hits = new();

    public PhysicsScene(int seed = 1)
    {
        world = new World(seed);
        previous = world.Activate();
    }

    public Physics2D physics => Physics2D.For(world);

    /// <summary>Runs frames of exactly one fixed step each.</summary>
    public void Step(int frames = 1)
    {
        // Stepping by the world's own fixedDeltaTime makes each frame hold one physics step, so
        // Step(2) means two steps.
        for (int i = 0; i < frames; i++) world.Step(world.time.fixedDeltaTime);
    }

    public GameObject Obj(string name, Vector2 pos, string tag = "Untagged", int layer = 0, Transform parent = null)
    {
        var go = new GameObject(name) { tag = tag, layer = layer };
        // Parenting comes before the position is set, so pos is relative to the parent when there
        // is one.
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(pos, 0);
        var rec = go.AddComponent<ContactRecorder>();
        rec.scene = this;
        return go;
    }

    public CircleCollider2D Circle(string name, Vector2 pos, float radius = 0.5f, string tag = "Untagged", int layer = 0, Transform parent = null)
    {
        var c = Obj(name, pos, tag, layer, parent).AddComponent<CircleCollider2D>();
        c.radius = radius;
        return c;
    }

    public BoxCollider2D Box(string name, Vector2 pos, Vector2 size, string tag = "Untagged", int layer = 0, Transform parent = null)
    {
        var c = Obj(name, pos, tag, layer, parent).AddComponent<BoxCollider2D>();
        c.size = size;
        return c;
    }

    public CapsuleCollider2D Capsule(string name, Vector2 pos, Vector2 size, string tag = "Untagged", int layer = 0, Transform parent = null)
    {
        var c = Obj(name, pos, tag, layer, parent).AddComponent<CapsuleCollider2D>();
        c.size = size;
        return c;
    }

    public List<string> HeardBy(string self) => hits.Where(h => h.self == self).Select(h => h.other).ToList();
    /// <summary>
    /// Names are the only key here, so objects that share a name are counted together. A touching
    /// pair logs one Hit per side, which is why tests ask for both A, B and B, A.
    /// </summary>
    public int Count(string self, string other) => hits.Count(h => h.self == self && h.other == other);

    public void Dispose() => World.Deactivate(previous);
}

internal readonly record struct Hit(string self, string other, string otherTag, string otherRoot, long fixedStep, bool inFixedStep);

/// <summary>Writes every contact its object hears into the scene's list; an optional reaction runs after.</summary>
internal sealed class ContactRecorder : Behaviour
{
    public PhysicsScene scene;
    public Action<ContactRecorder, Collider2D> react;

    protected internal override void OnContactBegin(Collider2D other)
    {
        var t = World.Current.time;
        // Copies names and step numbers at the moment of contact, so later moves or renames leave
        // the record unchanged.
        scene.hits.Add(new Hit(gameObject.name, other.gameObject.name, other.tag, other.root.name, t.fixedStepCount, t.inFixedStep));
        react?.Invoke(this, other);
    }
}

/// <summary>Moves its object by a fixed amount every physics step.</summary>
internal sealed class StepMover : Behaviour
{
    public Vector2 perStep;
    protected internal override void FixedUpdate() => transform.localPosition += new Vector3(perStep, 0);
}
