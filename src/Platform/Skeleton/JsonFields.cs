// Field readers shared by the JSON loaders of rigs and animators: strict types, unknown fields refused, and every
// error prefixed with the source and the entry so a broken content file says where it is broken.
using System.Text.Json;

namespace Stickstorm.Platform;

/// <summary>
/// Every error is an exception built by the `make` delegate, so each loader decides which type it
/// throws. The readers share one rule: a missing field and a JSON null both give the fallback,
/// while a value of the wrong kind throws. `where` names the entry being read, and readers append
/// the field name to it.
/// </summary>
internal class JsonFields(string source, Func<string, Exception> make)
{
    /// <summary>
    /// These take effect only when passed to the parse call; the readers below work on elements
    /// that are already parsed.
    /// </summary>
    public static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write `throw Fail(...)` and can use
    /// it after `??`. With source "a.json", Fail("bone 3", "has no name") reads "a.json: bone 3:
    /// has no name".
    /// </summary>
    public Exception Fail(string where, string what) => make($"{source}: {where}: {what}");

    /// <summary>
    /// Call this before the field readers: TryGetProperty throws on a non-object, and that error
    /// would lack the source and entry. Names are compared case-sensitively.
    /// </summary>
    public void Only(JsonElement obj, string where, params string[] allowed)
    {
        if (obj.ValueKind != JsonValueKind.Object) throw Fail(where, $"expected an object, found {Kind(obj)}");
        foreach (var p in obj.EnumerateObject())
            if (Array.IndexOf(allowed, p.Name) < 0) throw Fail(where, $"unknown field '{p.Name}' (known: {string.Join(", ", allowed)})");
    }

    public static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object", JsonValueKind.Array => "a list", JsonValueKind.String => "text",
        JsonValueKind.Number => "a number", JsonValueKind.True or JsonValueKind.False => "true/false", _ => "null",
    };

    public float Num(JsonElement obj, string name, string where, float fallback)
    {
        if (!obj.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
        return Num(v, $"{where} {name}");
    }

    public float Num(JsonElement v, string where)
    {
        // The kind is tested first because TryGetSingle throws on anything but a number. A value
        // too large for a float, such as 1e39, can parse as infinity, so that is refused too.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || float.IsInfinity(f))
            throw Fail(where, $"expected a number, found {Kind(v)}");
        return f;
    }

    /// <summary>
    /// Null tells the caller the field was absent, which a fallback of 0 could not.
    /// </summary>
    public float? OptNum(JsonElement obj, string name, string where)
        => obj.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null ? Num(v, $"{where} {name}") : null;

    public int Int(JsonElement obj, string name, string where, int fallback)
    {
        if (!obj.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
        // TryGetInt32 refuses fractions such as 1.5 and values outside the int range such as
        // 3000000000.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i)) throw Fail($"{where} {name}", $"expected a whole number, found {Kind(v)}");
        return i;
    }

    public string Str(JsonElement obj, string name, string where, string fallback = null)
    {
        if (!obj.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
        if (v.ValueKind != JsonValueKind.String) throw Fail($"{where} {name}", $"expected text, found {Kind(v)}");
        return v.GetString();
    }

    public bool Bool(JsonElement obj, string name, string where, bool fallback)
    {
        if (!obj.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail($"{where} {name}", $"expected true or false, found {Kind(v)}");
        return v.GetBoolean();
    }

    public T Enum<T>(JsonElement obj, string name, string where, T fallback) where T : struct, System.Enum
    {
        var s = Str(obj, name, where);
        if (s is null) return fallback;
        // TryParse ignores case but also accepts digits and comma-joined names. The int test
        // refuses "1" even when a member has that value, and IsDefined refuses combinations that
        // match no member.
        if (System.Enum.TryParse<T>(s, true, out var t) && System.Enum.IsDefined(t) && !int.TryParse(s, out _)) return t;
        throw Fail($"{where} {name}", $"'{s}' is not one of {string.Join(", ", System.Enum.GetNames<T>().Select(n => n.ToLowerInvariant()))}");
    }

    /// <summary>Named entries given as an object of name → entry, or a list of entries with a "name".</summary>
    public IEnumerable<(string name, JsonElement e)> Named(JsonElement v, string what)
    {
        // As an iterator this runs only while the caller enumerates, so a bad entry throws after
        // earlier ones were already yielded. Repeated names are passed on as they come.
        if (v.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in v.EnumerateObject()) yield return (p.Name, p.Value);
        }
        else if (v.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var e in v.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object) throw Fail($"{what} {i}", $"expected an object, found {Kind(e)}");
                var n = Str(e, "name", $"{what} {i}") ?? throw Fail($"{what} {i}", "has no name");
                // The entry still contains its "name" field, so a later Only check on it must
                // allow "name".
                yield return (n, e);
                i++;
            }
        }
        else throw Fail(what + "s", $"expected an object or a list, found {Kind(v)}");
    }

    public List<Keyframe> ReadKeys(JsonElement keys, string w)
    {
        if (keys.ValueKind != JsonValueKind.Array) throw Fail(w, $"expected a list of keys, found {Kind(keys)}");
        var list = new List<Keyframe>();
        foreach (var k in keys.EnumerateArray())
        {
            // Each finished key has added one item, so the count is the zero-based index of this
            // key: the third is "key 2".
            string kw = $"{w} key {list.Count}";
            float t, v; string curve = null;
            if (k.ValueKind == JsonValueKind.Array)
            {
                int n = k.GetArrayLength();
                if (n < 2 || n > 3) throw Fail(kw, "expected [time, value] or [time, value, \"curve\"]");
                t = Num(k[0], kw + " time"); v = Num(k[1], kw + " value");
                if (n == 3)
                {
                    if (k[2].ValueKind != JsonValueKind.String) throw Fail(kw, $"the curve must be text, found {Kind(k[2])}");
                    curve = k[2].GetString();
                }
            }
            else if (k.ValueKind == JsonValueKind.Object)
            {
                Only(k, kw, "time", "value", "curve");
                // Presence is checked here because Num would quietly turn a missing time or value
                // into 0.
                if (!k.TryGetProperty("time", out _) || !k.TryGetProperty("value", out _)) throw Fail(kw, "needs a time and a value");
                t = Num(k, "time", kw, 0f); v = Num(k, "value", kw, 0f); curve = Str(k, "curve", kw);
            }
            else throw Fail(kw, $"expected [time, value], found {Kind(k)}");
            // A key that names no curve arrives here as null, leaving its meaning to the curve
            // parser.
            if (!KeyCurves.TryParse(curve, out var c)) throw Fail(kw, $"unknown curve '{curve}' (linear, stepped, easeIn, easeOut, easeInOut, backOut)");
            list.Add(new Keyframe(t, v, c));
        }
        // Keys stay in file order; times are neither sorted nor compared here, and an empty list
        // is accepted.
        return list;
    }
}
