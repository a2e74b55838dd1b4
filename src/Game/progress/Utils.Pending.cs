// Placeholder until engineer B lands the object helpers of Utils.
using System.Collections;

namespace Stickstorm.Game.Progress;

public static partial class Utils
{
    public static IEnumerator InsObject(GameObject obj, float t, Vector3 point, float time)
    {
        yield return new WaitForSeconds(t);
        if (!obj) yield break;
        var copy = EngineObject.Instantiate(obj, point, Vector3.Zero);
        EngineObject.Destroy(copy, time);
    }
}
