// Reads rigs, skins and animations from JSON text. Errors name the source, the entry and the field
// ("hero.json: animation 'skill_1', bone 'arm_front_upper' angle: keys out of order at 0.3"); unknown fields are
// errors too, so a typo never silently does nothing. Format (every section optional except bones for a new rig):
//
// {
//   "name": "hero", "defaultMix": 0.08,
//   "bones": [ { "name": "torso", "parent": "root", "length": 0.8, "angle": 90, "x": 0, "y": 0,
//                "scaleX": 1, "scaleY": 1, "thickness": 0.2, "style": "limb|head|dot|none",
//                "role": "body|accent|hair|eye" } ],
//   "drawOrder": [ "torso", "head" ],
//   "skins": { "asc_1": { "base": "default", "body": "#15151C", "accent": "#FF8A1E", "eye": "#FFFFFF",
//                         "scale": 1.1, "thickness": 1,
//                         "hair": { "style": "spiky|tall|cap|none", "color": "#FFD23A", "count": 6,
//                                   "length": 0.9, "sweep": 35, "glow": true },
//                         "aura": { "color": "#FFB02060", "size": 1.3, "pulse": 2 },
//                         "bones": { "hand_front": "#FF0000" },
//                         "parts": [ { "bone": "head", "kind": "polygon|polyline|circle",
//                                      "points": [[0.1, -0.3], [0.2, 0]], "width": 0.07, "radius": 0.1,
//                                      "role": "accent|body|hair|aura|eye|custom", "color": "#RRGGBB",
//                                      "behind": false, "additive": false } ] } },
//   "animations": { "skill_1": { "duration": 0.9,
//                       "bones": { "arm_front_upper": { "angle": [[0, -165], [0.3, -90, "easeOut"]],
//                                                       "x": [...], "y": [...], "scaleX": [...], "scaleY": [...] } },
//                       "events": [ { "name": "attack_1", "time": 0.3, "int": 0, "float": 0, "string": "" } ] } },
//   "mixes": [ { "from": "idle_2", "to": "skill_1", "duration": 0.05 } ]
// }
//
// Keys are [time, value] or [time, value, "curve"] (linear, stepped, easeIn, easeOut, easeInOut, backOut) or
// { "time": t, "value": v, "curve": "..." }. Skins and animations may also be arrays of objects with a "name".
using System.Numerics;
using System.Text.Json;

namespace Stickstorm.Platform;

/// <summary>
/// Turns JSON text into a SkeletonDef and, through Read, on into a built SkeletonData. Read and
/// ReadDef start from an empty definition, while ReadInto adds to one the caller owns, so several
/// texts can be layered before a single build. The nested Reader walks the document from ReadRoot
/// down to bones, skins, points and tracks, and it checks each object's keys before taking values
/// from it. It judges only the shape of the text: references such as parent or track bone names are
/// stored without being looked up. Sections go into the definition as they are read, so a failure
/// midway leaves the earlier ones in it.
/// </summary>
public static class SkeletonJson
{
    /// <summary>Reads a whole rig and builds it.</summary>
    public static SkeletonData Read(string json, string source = "skeleton")
    {
        var def = new SkeletonDef();
        ReadInto(def, json, source);
        return BuildNamed(def, source);
    }

    /// <summary>Reads a rig definition without building it, so code can add to it first.</summary>
    public static SkeletonDef ReadDef(string json, string source = "skeleton")
    {
        var def = new SkeletonDef();
        ReadInto(def, json, source);
        return def;
    }

    /// <summary>Adds what the text holds to an existing definition: a character file can bring only its skins and
    /// animations on top of a shared rig. A skin or animation with an existing name replaces it.</summary>
    public static void ReadInto(SkeletonDef def, string json, string source = "skeleton")
    {
        JsonDocument doc;
        // A null text reaches the parser as a string, because Parse would answer null with an
        // ArgumentNullException, which this catch does not take.
        try { doc = JsonDocument.Parse(json ?? "", JsonFields.Options); }
        catch (JsonException e) { throw new SkeletonDataException($"{source}: not valid JSON ({e.Message})"); }
        // JsonElement values are views into the document and stop working once it is disposed, so
        // everything def keeps must be copied out as strings, numbers and new objects inside this
        // block.
        using (doc)
        {
            var r = new Reader(source);
            r.ReadRoot(def, doc.RootElement);
        }
    }

    /// <summary>Builds a definition, naming the source in any error.</summary>
    public static SkeletonData BuildNamed(SkeletonDef def, string source)
    {
        // Only SkeletonDataException gets the source put in front of its message; an exception of
        // another type leaves Build unchanged.
        try { return def.Build(); }
        catch (SkeletonDataException e) { throw new SkeletonDataException($"{source}: {e.Message}"); }
    }

    /// <summary>
    /// The second argument is the factory the shared field helpers use to make their errors, so
    /// that bad fields surface as SkeletonDataException like the other failures here.
    /// </summary>
    sealed class Reader(string source) : JsonFields(source, m => new SkeletonDataException(m))
    {
        public void ReadRoot(SkeletonDef def, JsonElement root)
        {
            // Checking the keys first means that a misspelled section name fails before def has
            // been touched.
            Only(root, "top level", "name", "defaultMix", "bones", "drawOrder", "skins", "animations", "mixes");
            // The definition's present value is the fallback, so a layered text changes only what
            // it states: with a rig at defaultMix 0.08, a skins-only file leaves it at 0.08.
            def.Name = Str(root, "name", "top level", def.Name);
            def.DefaultMix = Num(root, "defaultMix", "top level", def.DefaultMix);
            // Bones are appended and not matched by name against those already in def, unlike
            // skins and animations. The index counts from the start of this text, so an error
            // about an unnamed bone points to its place in the file.
            if (root.TryGetProperty("bones", out var bones))
            {
                if (bones.ValueKind != JsonValueKind.Array) throw Fail("bones", $"expected a list, found {Kind(bones)}");
                int i = 0;
                foreach (var b in bones.EnumerateArray()) def.Bones.Add(ReadBone(b, i++));
            }
            if (root.TryGetProperty("drawOrder", out var order))
            {
                if (order.ValueKind != JsonValueKind.Array) throw Fail("drawOrder", $"expected a list of bone names, found {Kind(order)}");
                // A draw order replaces the earlier one whole instead of extending it. The clear
                // comes after the kind check, so a value that is not a list leaves the old order
                // standing.
                def.DrawOrder.Clear();
                foreach (var n in order.EnumerateArray())
                {
                    if (n.ValueKind != JsonValueKind.String) throw Fail("drawOrder", $"expected bone names, found {Kind(n)}");
                    def.DrawOrder.Add(n.GetString());
                }
            }
            if (root.TryGetProperty("skins", out var skins))
                foreach (var (name, e) in Named(skins, "skin"))
                {
                    // The new skin is read in full before the old one is removed, so an error
                    // inside it leaves the old one in place. Replacement is not a merge: a second
                    // "default" that gives only a body colour does not inherit the accent of the
                    // first. The replacement also moves to the end of the list.
                    var s = ReadSkin(name, e);
                    def.Skins.RemoveAll(x => x?.Name == name);
                    def.Skins.Add(s);
                }
            if (root.TryGetProperty("animations", out var anims))
                foreach (var (name, e) in Named(anims, "animation"))
                {
                    // Same order as for skins: read first, then drop the namesake, then append.
                    // The null-tolerant name test lets the list hold null entries added by code.
                    var a = ReadAnimation(name, e);
                    def.Animations.RemoveAll(x => x?.Name == name);
                    def.Animations.Add(a);
                }
            if (root.TryGetProperty("mixes", out var mixes))
            {
                if (mixes.ValueKind != JsonValueKind.Array) throw Fail("mixes", $"expected a list, found {Kind(mixes)}");
                int i = 0;
                foreach (var m in mixes.EnumerateArray())
                {
                    // A mix has no name of its own, so errors refer to it by its zero-based place:
                    // the first is "mix 0". Mixes are appended, and a repeated from/to pair is
                    // kept as a second entry.
                    string w = $"mix {i++}";
                    Only(m, w, "from", "to", "duration");
                    def.Mixes.Add(new MixDef { From = Str(m, "from", w), To = Str(m, "to", w), Duration = Num(m, "duration", w, 0f) });
                }
            }
        }

        BoneDef ReadBone(JsonElement b, int index)
        {
            string w = $"bone {index}";
            // Errors use the bone's name when there is a readable one and its index otherwise, so
            // a third bone without a name is "bone 2". The object test must come first, because
            // TryGetProperty throws InvalidOperationException on any other kind of element.
            if (b.ValueKind == JsonValueKind.Object && b.TryGetProperty("name", out var nm) && nm.ValueKind == JsonValueKind.String) w = $"bone '{nm.GetString()}'";
            Only(b, w, "name", "parent", "length", "angle", "x", "y", "scaleX", "scaleY", "thickness", "style", "role");
            // Scales fall back to 1, which leaves size unchanged, where 0 would flatten the bone.
            return new BoneDef
            {
                Name = Str(b, "name", w), Parent = Str(b, "parent", w),
                Length = Num(b, "length", w, 0f), Angle = Num(b, "angle", w, 0f),
                X = Num(b, "x", w, 0f), Y = Num(b, "y", w, 0f),
                ScaleX = Num(b, "scaleX", w, 1f), ScaleY = Num(b, "scaleY", w, 1f),
                Thickness = Num(b, "thickness", w, 0.15f),
                Style = Enum(b, "style", w, BoneStyle.Limb), Role = Enum(b, "role", w, ColorRole.Body),
            };
        }

        SkinDef ReadSkin(string name, JsonElement s)
        {
            string w = $"skin '{name}'";
            // "name" is allowed for skins written as array entries, but the name used is the one
            // passed in.
            Only(s, w, "name", "base", "body", "accent", "eye", "scale", "thickness", "hair", "aura", "bones", "parts");
            // Scale and thickness are read as optional numbers, so no default is made up here for
            // a skin that leaves them out. Colours stay as text and are not parsed at this point.
            var skin = new SkinDef
            {
                Name = name, Base = Str(s, "base", w), Body = Str(s, "body", w), Accent = Str(s, "accent", w), Eye = Str(s, "eye", w),
                Scale = OptNum(s, "scale", w), Thickness = OptNum(s, "thickness", w),
            };
            // An explicit null counts as absent, here and for aura, bones and parts.
            if (s.TryGetProperty("hair", out var h) && h.ValueKind != JsonValueKind.Null)
            {
                string hw = w + " hair";
                Only(h, hw, "style", "color", "count", "length", "sweep", "glow");
                // A throwaway HairDef supplies the fallbacks for colour, count, length and sweep,
                // which keeps those numbers in one place. Style and glow have their fallbacks
                // written out below.
                var d = new HairDef();
                skin.Hair = new HairDef
                {
                    Style = Enum(h, "style", hw, HairStyle.Spiky), Color = Str(h, "color", hw, d.Color), Count = Int(h, "count", hw, d.Count),
                    Length = Num(h, "length", hw, d.Length), Sweep = Num(h, "sweep", hw, d.Sweep), Glow = Bool(h, "glow", hw, false),
                };
            }
            // An empty object still creates an aura, made of AuraDef's own defaults; only null or
            // a missing key creates none.
            if (s.TryGetProperty("aura", out var a) && a.ValueKind != JsonValueKind.Null)
            {
                string aw = w + " aura";
                Only(a, aw, "color", "size", "pulse");
                var d = new AuraDef();
                skin.Aura = new AuraDef { Color = Str(a, "color", aw, d.Color), Size = Num(a, "size", aw, d.Size), Pulse = Num(a, "pulse", aw, d.Pulse) };
            }
            if (s.TryGetProperty("bones", out var bc) && bc.ValueKind != JsonValueKind.Null)
            {
                if (bc.ValueKind != JsonValueKind.Object) throw Fail(w + " bones", $"expected an object of bone name → colour, found {Kind(bc)}");
                foreach (var p in bc.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.String) throw Fail($"{w} bone '{p.Name}'", $"expected a colour, found {Kind(p.Value)}");
                    skin.BoneColors[p.Name] = p.Value.GetString();
                }
            }
            if (s.TryGetProperty("parts", out var parts) && parts.ValueKind != JsonValueKind.Null)
            {
                if (parts.ValueKind != JsonValueKind.Array) throw Fail(w + " parts", $"expected a list, found {Kind(parts)}");
                // The list is made only when the key is present, so an empty "parts" gives an
                // empty list, while a missing one leaves SkinDef's initial value.
                skin.Parts = new List<PartDef>();
                int i = 0;
                foreach (var p in parts.EnumerateArray())
                {
                    string pw = $"{w} part {i++}";
                    Only(p, pw, "bone", "kind", "points", "width", "radius", "role", "color", "behind", "additive");
                    var pd = new PartDef();
                    var part = new PartDef
                    {
                        Bone = Str(p, "bone", pw), Kind = Enum(p, "kind", pw, PartKind.Polygon),
                        Width = Num(p, "width", pw, pd.Width), Radius = Num(p, "radius", pw, pd.Radius),
                        Color = Str(p, "color", pw), Behind = Bool(p, "behind", pw, false), Additive = Bool(p, "additive", pw, false),
                    };
                    // The role is set after the initializer because its fallback depends on the
                    // colour just read. A part with "color": "#FF0000" and no role becomes Custom,
                    // one with neither becomes Accent, and a stated role wins even beside a
                    // colour.
                    part.Role = Enum(p, "role", pw, part.Color is null ? ColorRole.Accent : ColorRole.Custom);
                    // Points may be left out whatever the kind, but an explicit null is not
                    // treated as absent: it reaches ReadPoints and fails as not being a list.
                    if (p.TryGetProperty("points", out var pts)) part.Points = ReadPoints(pts, pw + " points");
                    skin.Parts.Add(part);
                }
            }
            return skin;
        }

        Vector2[] ReadPoints(JsonElement pts, string w)
        {
            if (pts.ValueKind != JsonValueKind.Array) throw Fail(w, $"expected a list of [x, y], found {Kind(pts)}");
            var list = new List<Vector2>();
            foreach (var pt in pts.EnumerateArray())
            {
                // The list holds the points accepted so far, so its count is the zero-based index
                // of the one being read: a bad third point is reported as point 2. Exactly two
                // entries are required.
                if (pt.ValueKind != JsonValueKind.Array || pt.GetArrayLength() != 2) throw Fail(w, $"point {list.Count} is not [x, y]");
                list.Add(new Vector2(Num(pt[0], $"{w} point {list.Count}"), Num(pt[1], $"{w} point {list.Count}")));
            }
            return list.ToArray();
        }

        /// <summary>
        /// This table both maps JSON keys to channels and supplies the allowed keys of a bone's
        /// tracks, so a new channel needs just one entry here to be accepted and read.
        /// </summary>
        static readonly (string key, BoneChannel ch)[] Channels =
        {
            ("angle", BoneChannel.Angle), ("x", BoneChannel.X), ("y", BoneChannel.Y), ("scaleX", BoneChannel.ScaleX), ("scaleY", BoneChannel.ScaleY),
        };

        AnimationDef ReadAnimation(string name, JsonElement a)
        {
            string w = $"animation '{name}'";
            Only(a, w, "name", "duration", "bones", "events");
            var anim = new AnimationDef { Name = name, Duration = OptNum(a, "duration", w) };
            if (a.TryGetProperty("bones", out var bones) && bones.ValueKind != JsonValueKind.Null)
            {
                if (bones.ValueKind != JsonValueKind.Object) throw Fail(w + " bones", $"expected an object of bone name → tracks, found {Kind(bones)}");
                foreach (var b in bones.EnumerateObject())
                {
                    string bw = $"{w}, bone '{b.Name}'";
                    Only(b.Value, bw, Channels.Select(c => c.key).ToArray());
                    // Timelines are added in table order, not in the order of the text: a bone
                    // that lists "y" before "angle" still yields Angle, then Y. A channel that is
                    // not mentioned gets no timeline.
                    foreach (var (key, ch) in Channels)
                    {
                        if (!b.Value.TryGetProperty(key, out var keys)) continue;
                        anim.Timelines.Add(new TimelineDef { Bone = b.Name, Channel = ch, Keys = ReadKeys(keys, $"{bw} {key}") });
                    }
                }
            }
            if (a.TryGetProperty("events", out var events) && events.ValueKind != JsonValueKind.Null)
            {
                if (events.ValueKind != JsonValueKind.Array) throw Fail(w + " events", $"expected a list, found {Kind(events)}");
                int i = 0;
                foreach (var e in events.EnumerateArray())
                {
                    string ew = $"{w} event {i++}";
                    Only(e, ew, "name", "time", "int", "float", "string");
                    // Time needs its own check, since the fallback of 0 below would otherwise
                    // quietly place an event with a forgotten time at the very start of the
                    // animation.
                    if (!e.TryGetProperty("time", out _)) throw Fail(ew, "has no time");
                    anim.Events.Add(new EventDef
                    {
                        Name = Str(e, "name", ew), Time = Num(e, "time", ew, 0f), Int = Int(e, "int", ew, 0),
                        Float = Num(e, "float", ew, 0f), String = Str(e, "string", ew),
                    });
                }
            }
            return anim;
        }

    }
}
