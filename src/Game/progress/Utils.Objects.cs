// The parts of Utils that touch objects: the bearing helpers used to turn effects towards a target, the
// null-safe object helpers, the delayed spawn used for coin drops, and the button listener helper.
using System.Collections;

namespace Stickstorm.Game.Progress;

/// <summary>Which plane a bearing is measured in.</summary>
public enum AXIS
{
    X_AND_Y = 0,
    X_AND_Z = 1,
}

public static partial class Utils
{
    const float RadToDeg = 57.29578f;

    /// <summary>
    /// The bearing from one object to another in the x-y plane: atan2(dx, dy) in degrees (clockwise from
    /// straight up), brought into [0, 360] and negated. 0 when either object is missing.
    /// </summary>
    public static float GetZangleFromTwoPosition(Transform fromTrans, Transform toTrans)
    {
        if (!fromTrans || !toTrans) return 0f;
        var a = fromTrans.position;
        var b = toTrans.position;
        return BearingZ(a, b);
    }

    /// <summary>The same bearing measured with the z coordinates in place of y.</summary>
    public static float GetYangleFromTwoPosition(Transform fromTrans, Transform toTrans)
    {
        if (!fromTrans || !toTrans) return 0f;
        var a = fromTrans.position;
        var b = toTrans.position;
        return Bearing(b.X - a.X, b.Z - a.Z);
    }

    public static float GetAngleFromTwoPosition(Transform fromTrans, Transform toTrans, AXIS axisMove) => axisMove switch
    {
        AXIS.X_AND_Y => GetZangleFromTwoPosition(fromTrans, toTrans),
        AXIS.X_AND_Z => GetYangleFromTwoPosition(fromTrans, toTrans),
        _ => 0f,
    };

    /// <summary>The x-y bearing between two points (see <see cref="GetZangleFromTwoPosition"/>).</summary>
    public static float BearingZ(Vector3 from, Vector3 to) => Bearing(to.X - from.X, to.Y - from.Y);

    static float Bearing(float dx, float second)
    {
        // atan2 of two zeros is 0 here, never NaN: two objects on one spot face straight up.
        float a = MathF.Atan2(dx, second) * RadToDeg;
        if (a < 0f) a += 360f;
        else if (a > 360f) a -= 360f;
        return -a;
    }

    public static void SetActiveObject(GameObject obj, bool isActive)
    {
        if (obj) obj.SetActive(isActive);
    }

    /// <summary>Attaches <paramref name="child"/> under <paramref name="parent"/>, keeping where it stands.</summary>
    public static void SetParent(GameObject child, GameObject parent)
    {
        if (child && parent) child.transform.SetParent(parent.transform);
    }

    public static void SetParent(Transform child, Transform parent)
    {
        if (child && parent) child.SetParent(parent);
    }

    /// <summary>A copy of <paramref name="template"/> at (posX, posY, 0), unrotated; null without a template.</summary>
    public static GameObject CreateObjectFromTemplate(GameObject template, float posX, float posY)
    {
        if (!template) return null;
        return EngineObject.Instantiate(template, new Vector3(posX, posY, 0f), Vector3.Zero);
    }

    /// <summary>A copy of the template resource at <paramref name="path"/>, placed at the point; null when the resource is missing.</summary>
    public static GameObject CreateObjectFromResource(string path, float pos_x, float pos_y, float pos_z)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var template = Resources.Load<GameObject>(path);
        if (!template) return null;
        var copy = EngineObject.Instantiate(template);
        copy.transform.position = new Vector3(pos_x, pos_y, pos_z);
        return copy;
    }

    /// <summary>
    /// Timed sequence: after <paramref name="t"/> seconds of game time, a copy of <paramref name="obj"/> at
    /// <paramref name="point"/>, unrotated, removed <paramref name="time"/> seconds later.
    /// </summary>
    public static IEnumerator InsObject(GameObject obj, float t, Vector3 point, float time)
    {
        yield return new WaitForSeconds(t);
        if (!obj) yield break;
        var copy = EngineObject.Instantiate(obj, point, Vector3.Zero);
        EngineObject.Destroy(copy, time);
    }
}

public static class EventListener
{
    /// <summary>Adds <paramref name="action"/> as a click listener of a button's click event.</summary>
    public static void AddEvent(UIEvent evt, Action action)
    {
        if (evt is null || action is null) return;
        evt.AddListener(action);
    }
}
