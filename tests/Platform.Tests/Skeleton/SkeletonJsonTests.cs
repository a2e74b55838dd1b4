/*
 * Covers reading skeleton rigs from JSON: a complete file, a character file merged into a shared
 * rig, and broken files. Read goes from text to finished data in one call, while ReadInto adds to
 * an existing definition that BuildNamed then turns into data. Both take a file name, and the
 * broken cases check that it leads the error message.
 */
namespace Stickstorm.Platform.Tests.Skeletons;

public class SkeletonJsonTests
{
    /// <summary>
    /// One rig that touches most of the format. Keys appear both as [time, value, curve] arrays and
    /// as objects, a parent is listed before its children, and asc_1 overrides only some of its
    /// base skin, so the test can tell inherited values from its own.
    /// </summary>
    const string Rig = """
    {
      "name": "hero", "defaultMix": 0.05,
      "bones": [
        { "name": "root", "style": "none" },
        { "name": "torso", "parent": "root", "length": 1, "angle": 90, "thickness": 0.2 },
        { "name": "head", "parent": "torso", "length": 0.6, "style": "head" },
        { "name": "arm", "parent": "torso", "length": 0.8, "angle": -170, "x": -0.1, "role": "accent" }
      ],
      "drawOrder": ["torso", "arm", "head"],
      "skins": {
        "default": { "body": "#101010", "accent": "#FFFFFF" },
        "asc_1": { "base": "default", "accent": "#FF8000",
                   "hair": { "style": "spiky", "color": "#FFD000", "count": 3 },
                   "aura": { "color": "#FFD00080", "size": 1.5 },
                   "parts": [ { "bone": "head", "kind": "polyline", "points": [[0, -0.3], [0, 0.3]] } ] }
      },
      "animations": {
        "skill_1": {
          "duration": 0.8,
          "bones": { "arm": { "angle": [[0, -170], [0.3, -90, "easeOut"], { "time": 0.8, "value": -170 }] },
                     "root": { "y": [[0, 0], [0.4, 0.2, "backOut"], [0.8, 0]] } },
          "events": [ { "name": "attack_1", "time": 0.3, "int": 2, "string": "fan" }, { "name": "to_idle", "time": 0.8 } ]
        },
        "idle_2": { "duration": 1, "bones": { "torso": { "angle": [[0, 90], [1, 90]] } } }
      },
      "mixes": [ { "from": "idle_2", "to": "skill_1", "duration": 0 } ]
    }
    """;

    [Fact]
    public void A_full_rig_loads_with_its_skins_animations_and_marks()
    {
        var d = SkeletonJson.Read(Rig, "hero.json");
        Assert.Equal("hero", d.Name);
        Assert.Equal(new[] { "root", "torso", "head", "arm" }, d.Bones.Select(b => b.Name));
        Assert.Equal(BoneStyle.Head, d.Bones[2].Style);
        Assert.Equal(-0.1f, d.Bones[3].X);
        // The file lists names, while the data holds bone indices: torso, arm, head becomes 1, 3,
        // 2.
        Assert.Equal(new[] { 1, 3, 2 }, d.DrawOrder);

        var asc = d.FindSkin("asc_1");
        // The body colour is inherited from the default skin. The arm has the accent role, so the
        // skin's own accent replaces the inherited white for bone 3.
        Assert.Equal(Color.FromHex("#101010"), asc.Body);
        Assert.Equal(Color.FromHex("#FF8000"), asc.BoneColors[3]);
        Assert.Equal((HairStyle.Spiky, 3), (asc.Hair.Style, asc.Hair.Count));
        Assert.Equal(1.5f, asc.Aura.Size);
        Assert.Equal(PartKind.Polyline, asc.Parts[0].Kind);

        var skill = d.FindAnimation("skill_1");
        Assert.Equal(0.8f, skill.Duration);
        Assert.Equal(new[] { "attack_1", "to_idle" }, skill.Events.Select(e => e.Name));
        Assert.Equal((2, "fan"), (skill.Events[0].Int, skill.Events[0].String));
        // Only the arm's angle is keyed, so exactly one timeline may belong to bone 3; the root's
        // y keys go to a timeline of their own.
        var arm = skill.Timelines.Single(t => t.Bone == 3);
        Assert.Equal(KeyCurve.EaseOut, arm.Keys[1].curve);
        // Halfway through the eased segment from -90 to -170 (0.3 → 0.8): eased-out is past the linear midpoint.
        Assert.Equal(-90f, arm.Evaluate(0.3f), 4);
        // The linear value here would be -130. The curve is stored on the key that starts the
        // segment, so easeOut on the 0.3 key shapes the stretch up to 0.8 and not the one before
        // it.
        Assert.True(arm.Evaluate(0.55f) < -130f);

        // A mix applies in one direction only. An explicit 0 counts as a real value, while the
        // reverse pair isn't listed and falls back to defaultMix.
        Assert.Equal(0f, d.GetMix("idle_2", "skill_1"));
        Assert.Equal(0.05f, d.GetMix("skill_1", "idle_2"));
    }

    [Fact]
    public void A_character_file_adds_skins_and_animations_to_a_shared_rig()
    {
        var def = StickFigureRigs.HumanoidDef();
        // Skins and animations are given here as arrays with a name field, where the full rig uses
        // objects keyed by name; both forms are read. The base skin "powered" comes from the
        // shared rig, so a file may build on entries it doesn't contain itself.
        SkeletonJson.ReadInto(def, """
        { "skins": [ { "name": "asc_2", "base": "powered", "scale": 1.4 } ],
          "animations": [ { "name": "skill_2", "duration": 0.5, "events": [ { "name": "attack_2", "time": 0.25 } ] },
                          { "name": "idle", "duration": 2 } ] }
        """, "kid.json");
        var d = SkeletonJson.BuildNamed(def, "kid.json");
        Assert.Equal(1.4f, d.FindSkin("asc_2").Scale);
        Assert.NotNull(d.FindAnimation("skill_2"));
        // The file doesn't mention punch, so its presence shows that reading adds to the
        // definition rather than replacing its animations.
        Assert.NotNull(d.FindAnimation("punch"));
        Assert.Equal(2f, d.FindAnimation("idle").Duration);     // replaced by name
        // A second idle must take the place of the first; with both kept, a lookup by name would
        // depend on their order.
        Assert.Single(d.Animations, a => a.Name == "idle");
    }

    // Broken files and the words their error must contain: the file, the entry and what is wrong.
    [Theory]
    [InlineData("""{ "bones": [ { "name": "a" }, { "name": "b", "parent": "c" } ] }""", "bone 'b'", "unknown parent 'c'")]
    [InlineData("""{ "bones": [ { "name": "b", "parent": "a" }, { "name": "a" } ] }""", "bone 'b'", "before its parent")]
    [InlineData("""{ "bones": [ { "name": "a", "lenght": 1 } ] }""", "bone 'a'", "unknown field 'lenght'")]
    [InlineData("""{ "bones": [ { "name": "a", "length": "long" } ] }""", "bone 'a' length", "expected a number")]
    [InlineData("""{ "bones": [ { "name": "a", "style": "blob" } ] }""", "bone 'a' style", "'blob'")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "atk": { "bones": { "arm": { "angle": [[0, 1]] } } } } }""", "animation 'atk'", "unknown bone 'arm'")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "atk": { "bones": { "a": { "angle": [[0.5, 1], [0.2, 3]] } } } } }""", "animation 'atk', bone 'a' angle", "out of order")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "atk": { "bones": { "a": { "angle": [[0, 1, "wobbly"]] } } } } }""", "animation 'atk', bone 'a' angle key 0", "unknown curve 'wobbly'")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "atk": { "duration": 0.5, "events": [ { "name": "attack_1", "time": 0.9 } ] } } }""", "animation 'atk'", "event 'attack_1' at 0.9 is after the end")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "atk": { "events": [ { "name": "attack_1" } ] } } }""", "animation 'atk' event 0", "has no time")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "skins": { "s": { "body": "black" } } }""", "skin 's' body", "not a colour")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "skins": { "s": { "base": "t" } } }""", "skin 's'", "unknown base 't'")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "skins": { "s": { "base": "t" }, "t": { "base": "s" } } }""", "skin '", "cycle")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "skins": { "s": { "parts": [ { "bone": "a", "kind": "polygon", "points": [[0,0],[1,0]] } ] } } }""", "skin 's' part 0", "3 points")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "mixes": [ { "from": "x", "to": "y", "duration": 1 } ] }""", "mix", "unknown animation 'x'")]
    [InlineData("""{ "bones": [ { "name": "a" } ] """, "not valid JSON", "")]
    public void Broken_files_are_refused_with_a_message_naming_the_entry(string json, string entry, string problem)
    {
        // Throws accepts this exact exception type only, so malformed JSON too must surface as a
        // SkeletonDataException and not as the parser's own error.
        var e = Assert.Throws<SkeletonDataException>(() => SkeletonJson.Read(json, "broken.json"));
        Assert.StartsWith("broken.json: ", e.Message);
        // The entry text follows the path into the file, such as "animation 'atk', bone 'a' angle
        // key 0". For the cycle case it stops at "skin '", so either skin of the loop may be the
        // one named.
        Assert.Contains(entry, e.Message);
        Assert.Contains(problem, e.Message);
    }
}
