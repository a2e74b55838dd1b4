// Base of the 2D colliders. Contacts carry the other collider: its tag, its object and its root.
using System.Numerics;

namespace Stickstorm.Platform;

public abstract class Collider2D : Behaviour
{
    public Vector2 offset;
    public GameObject root => gameObject.transform.root.gameObject;
    public GameObject attachedRoot => root;
}
