// A line drawn with the finger: touch down starts a thin black line, dragging moves its end, lifting finishes
// it and lays a thin box collider along it. Finished lines stay in the scene.
namespace Stickstorm.Game.Skills;

public class DrawLineRender : Behaviour
{
    public LineRenderer line;
    public Vector3 mousePos;
    public Vector3 startPos;
    public Vector3 endPos;

    public const float Width = 0.1f;

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            if (!line) BeginLine();
        }
        else if (Input.GetMouseButton(0))
        {
            if (line) line.SetPosition(1, TouchPoint());
        }
        else if (Input.GetMouseButtonUp(0) && line)
        {
            endPos = TouchPoint();
            line.SetPosition(1, endPos);
            AddCollider(line.gameObject, startPos, endPos);
            line = null;
        }
    }

    Vector3 TouchPoint()
    {
        var cam = Camera.main;
        var p = cam ? cam.ScreenToWorldPoint(Input.mousePosition) : Vector3.Zero;
        mousePos = new Vector3(p.X, p.Y, 0f);
        return mousePos;
    }

    void BeginLine()
    {
        var go = new GameObject("Line");
        line = go.AddComponent<LineRenderer>();
        line.positionCount = 2;
        line.startWidth = line.endWidth = Width;
        line.startColor = line.endColor = Color.black;
        line.useWorldSpace = true;
        startPos = TouchPoint();
        line.SetPosition(0, startPos);
        line.SetPosition(1, startPos);
    }

    /// <summary>Lays a box collider named "Collider" along the finished line, under the line's object.</summary>
    public static BoxCollider2D AddCollider(GameObject lineObject, Vector3 start, Vector3 end)
    {
        var go = new GameObject("Collider");
        var box = go.AddComponent<BoxCollider2D>();
        go.transform.SetParent(lineObject.transform, false);
        box.size = new Vector2(Vector3.Distance(start, end), Width);
        go.transform.position = (start + end) * 0.5f;
        go.transform.localEulerAngles = new Vector3(0f, 0f, SlopeAngle(start, end));
        return box;
    }

    /// <summary>
    /// The turn of the collider in degrees: atan of |Δy| / |Δx|, negative when the line falls from left to
    /// right. A line of no length has no slope and lies flat.
    /// </summary>
    public static float SlopeAngle(Vector3 start, Vector3 end)
    {
        float dx = end.X - start.X, dy = end.Y - start.Y;
        if (dx == 0f && dy == 0f) return 0f;
        float s = MathF.Abs(dy) / MathF.Abs(dx);
        bool falls = (start.X < end.X && start.Y > end.Y) || (start.X > end.X && start.Y < end.Y);
        if (falls) s = -s;
        return MathF.Atan(s) * Mathf.Rad2Deg;
    }
}
