// Reads animator controllers from JSON, with errors that name the source, the state and the field. One controller:
//
// {
//   "name": "title", "defaultState": "IdleTitle",
//   "states": {
//     "MoveTitle": { "duration": 1.6, "loop": false, "speed": 1, "next": "IdleTitle",
//                    "curves": { "positionX": [[0, -14, "backOut"], [0.4, 0]], "alpha": [[0, 0], [0.2, 1]] },
//                    "events": [ { "name": "EndStartAnim", "time": 1.6, "int": 0, "float": 0, "string": "" } ],
//                    "triggers": { "close": "Close" } },
//     "IdleTitle": { "duration": 1, "loop": true }
//   },
//   "anyState": { "hit": "MoveTitle" }
// }
//
// Curve names: positionX, positionY, scale, scaleX, scaleY, rotation, alpha, colorR, colorG, colorB; keys as in
// rig files ([time, value] or [time, value, "curve"]). States may also be a list of objects with a "name".
// ReadMany takes an object of controller name → controller.
using System.Text.Json;

namespace Stickstorm.Platform;

/// <summary>
/// Both entry points parse the text, turn it into an AnimatorControllerDef through Reader, and then
/// call the definition's own Build, so reading and building stay separate steps. JSON syntax errors
/// and AnimatorDataExceptions from the build are rethrown with the source in front.
/// </summary>
public static class AnimatorJson
{
    public static AnimatorController Read(string json, string source = "animator")
    {
        // The document has to stay open until the controller is built, because its elements can't
        // be read after disposal.
        using var doc = Parse(json, source);
        var r = new Reader(source);
        return r.Build(r.ReadController(doc.RootElement, null), source);
    }

    public static Dictionary<string, AnimatorController> ReadMany(string json, string source = "animators")
    {
        using var doc = Parse(json, source);
        var r = new Reader(source);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new AnimatorDataException($"{source}: expected an object of animator name → animator");
        var all = new Dictionary<string, AnimatorController>(StringComparer.Ordinal);
        // The dictionary key is the outer property name, even when the controller has a different
        // "name" field of its own. The first controller that fails ends the whole read, so callers
        // never get a partial set.
        foreach (var p in doc.RootElement.EnumerateObject()) all[p.Name] = r.Build(r.ReadController(p.Value, p.Name), source);
        return all;
    }

    static JsonDocument Parse(string json, string source)
    {
        // Null becomes empty text, which the parser rejects with a JsonException, so a null input
        // is reported as an AnimatorDataException like other malformed text.
        try { return JsonDocument.Parse(json ?? "", JsonFields.Options); }
        catch (JsonException e) { throw new AnimatorDataException($"{source}: not valid JSON ({e.Message})"); }
    }

    /// <summary>
    /// The lambda gives the inherited field checks the exception type to throw, so they fail with
    /// the same type as the checks written here.
    /// </summary>
    sealed class Reader(string source) : JsonFields(source, m => new AnimatorDataException(m))
    {
        public AnimatorController Build(AnimatorControllerDef def, string src)
        {
            // The definition is built without being passed the source, so it is added here; other
            // exception types pass through unchanged.
            try { return def.Build(); }
            catch (AnimatorDataException e) { throw new AnimatorDataException($"{src}: {e.Message}"); }
        }

        public AnimatorControllerDef ReadController(JsonElement root, string name)
        {
            // A null name means a single controller at the root, so errors then say "top level"
            // instead of naming an animator.
            string w = name is null ? "top level" : $"animator '{name}'";
            Only(root, w, "name", "defaultState", "states", "anyState");
            var def = new AnimatorControllerDef { Name = Str(root, "name", w, name ?? "animator"), DefaultState = Str(root, "defaultState", w) };
            if (!root.TryGetProperty("states", out var states)) throw Fail(w, "has no states");
            foreach (var (sn, e) in Named(states, "state")) def.States.Add(ReadState(sn, e));
            // An explicit null counts the same as a missing "anyState"; "states" above is
            // required.
            if (root.TryGetProperty("anyState", out var any) && any.ValueKind != JsonValueKind.Null)
                foreach (var (trigger, to) in Map(any, w + " anyState")) def.AnyStateTransitions[trigger] = to;
            return def;
        }

        /// <summary>
        /// This is an iterator, so its checks run only as the caller loops. With {"close": "Close",
        /// "hit": 3} the first pair is already stored when 'hit' throws. Target states are not
        /// looked up here.
        /// </summary>
        IEnumerable<(string, string)> Map(JsonElement obj, string w)
        {
            if (obj.ValueKind != JsonValueKind.Object) throw Fail(w, $"expected an object of trigger → state, found {Kind(obj)}");
            foreach (var p in obj.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) throw Fail($"{w} '{p.Name}'", $"expected a state name, found {Kind(p.Value)}");
                yield return (p.Name, p.Value.GetString());
            }
        }

        AnimatorStateDef ReadState(string name, JsonElement s)
        {
            string w = $"state '{name}'";
            Only(s, w, "name", "duration", "loop", "speed", "next", "curves", "events", "triggers");
            var st = new AnimatorStateDef
            {
                Name = name, Duration = OptNum(s, "duration", w), Loop = Bool(s, "loop", w, false),
                Speed = Num(s, "speed", w, 1f), Next = Str(s, "next", w),
            };
            if (s.TryGetProperty("curves", out var curves) && curves.ValueKind != JsonValueKind.Null)
            {
                if (curves.ValueKind != JsonValueKind.Object) throw Fail(w + " curves", $"expected an object of property → keys, found {Kind(curves)}");
                foreach (var c in curves.EnumerateObject())
                {
                    // Enum.TryParse ignores case here but also accepts numeric text, so "3" would
                    // pass as a property; the int.TryParse test turns such names away.
                    if (!System.Enum.TryParse<AnimatorProperty>(c.Name, true, out var prop) || int.TryParse(c.Name, out _))
                        throw Fail($"{w} curves", $"unknown property '{c.Name}' (known: {string.Join(", ", System.Enum.GetNames<AnimatorProperty>().Select(n => char.ToLowerInvariant(n[0]) + n[1..]))})");
                    st.Curves.Add((prop, ReadKeys(c.Value, $"{w} {c.Name}")));
                }
            }
            if (s.TryGetProperty("events", out var events) && events.ValueKind != JsonValueKind.Null)
            {
                if (events.ValueKind != JsonValueKind.Array) throw Fail(w + " events", $"expected a list, found {Kind(events)}");
                int i = 0;
                foreach (var e in events.EnumerateArray())
                {
                    // Events are numbered from zero in errors, so the second one in the list is
                    // "event 1".
                    string ew = $"{w} event {i++}";
                    Only(e, ew, "name", "time", "int", "float", "string");
                    // Checked separately because the read below has a default of 0, which would
                    // quietly place an event without a time at the start of the state.
                    if (!e.TryGetProperty("time", out _)) throw Fail(ew, "has no time");
                    st.Events.Add(new EventDef { Name = Str(e, "name", ew), Time = Num(e, "time", ew, 0f), Int = Int(e, "int", ew, 0), Float = Num(e, "float", ew, 0f), String = Str(e, "string", ew) });
                }
            }
            // These transitions belong to this state alone, while "anyState" is stored on the
            // controller. A trigger listed twice keeps the later target.
            if (s.TryGetProperty("triggers", out var triggers) && triggers.ValueKind != JsonValueKind.Null)
                foreach (var (trigger, to) in Map(triggers, w + " triggers")) st.Transitions[trigger] = to;
            return st;
        }
    }
}
