/*
 * Checks that animator controllers written as JSON are read into states, curves, events and
 * transitions, and that faulty ones are refused with a message that leads to the mistake. The
 * first test reads a text with two controllers, looks into both, and then plays one on an Animator
 * to show that the loaded data drives it. The second feeds in one broken controller per case and
 * looks only at the exception's message. ReadMany takes a map from names to controllers, while
 * Read takes a single controller at the top level.
 */
namespace Stickstorm.Platform.Tests.Effects;

public class AnimatorJsonTests
{
    /// <summary>
    /// The two controllers use the two accepted ways of listing states: an object keyed by state
    /// name, and an array whose entries carry a "name". A curve key is a time, a value and an
    /// optional easing name, so [0, 1.5, "easeOut"] is the value 1.5 at time 0.
    /// </summary>
    const string Hud = """
    {
      "title": {
        "defaultState": "IdleTitle",
        "states": {
          "MoveTitle": { "duration": 1.6, "next": "IdleTitle",
                         "curves": { "positionX": [[0, -14, "backOut"], [0.4, 0]], "alpha": [[0, 0], [0.2, 1]] },
                         "events": [ { "name": "EndStartAnim", "time": 1.6 } ],
                         "triggers": { "skip": "IdleTitle" } },
          "IdleTitle": { "duration": 1, "loop": true }
        }
      },
      "combo": {
        "states": [ { "name": "hitdefault", "duration": 0 },
                    { "name": "hitcomboanim", "duration": 0.3, "curves": { "scale": [[0, 1.5, "easeOut"], [0.3, 1]] },
                      "events": [ { "name": "EndScaleHitCombo", "time": 0.3, "int": 1 } ] } ],
        "anyState": { "hit": "hitcomboanim" }
      }
    }
    """;

    [Fact]
    public void Several_controllers_load_with_their_states_curves_events_and_transitions()
    {
        var all = AnimatorJson.ReadMany(Hud, "hud.json");
        var title = all["title"];
        Assert.Equal("IdleTitle", title.DefaultState.Name);
        var move = title.Find("MoveTitle");
        Assert.Equal(1.6f, move.Duration);
        Assert.Equal("IdleTitle", move.Next);
        Assert.True(move.Animates(AnimatorProperty.PositionX) && move.Animates(AnimatorProperty.Alpha));
        Assert.False(move.Animates(AnimatorProperty.Scale));
        Assert.Equal(KeyCurve.BackOut, move.Curves[0].Keys[0].curve);
        Assert.Equal("EndStartAnim", move.Events.Single().Name);
        Assert.True(title.Find("IdleTitle").Loop);

        var combo = all["combo"];
        Assert.Equal("hitdefault", combo.DefaultState.Name);                     // first state when none is named
        Assert.Equal(1, combo.Find("hitcomboanim").Events[0].Int);

        // And they play: the any-state trigger reaches the pop from wherever the counter is.
        using var host = new HeadlessHost();
        var anim = new GameObject("Combo").AddComponent<Animator>();
        // Keeps the pop's event from being sent to components, as this object has none to receive
        // it.
        anim.sendEventsToComponents = false;
        anim.controller = combo;
        // The first tick brings the animator into its default state, so the trigger below has a
        // known state to leave.
        anim.Tick(0.1f);
        Assert.Equal("hitdefault", anim.GetCurrentStateName());
        anim.SetTrigger("hit");
        // The trigger is acted on by the tick and not by SetTrigger. This tick is 0.1 long and the
        // pop lasts 0.3, so it is still the current state afterwards.
        anim.Tick(0.1f);
        Assert.Equal("hitcomboanim", anim.GetCurrentStateName());
    }

    /// <summary>
    /// Each row gives the text, the place the message must name and the problem it must state. The
    /// misspelt "duraton" must be reported under state 'a' as an unknown field, since ignoring it
    /// would silently leave the state without its duration.
    /// </summary>
    [Theory]
    [InlineData("""{ "states": { "a": { "duration": 1, "curves": { "wobble": [[0, 1]] } } } }""", "state 'a' curves", "unknown property 'wobble'")]
    [InlineData("""{ "states": { "a": { "duraton": 1 } } }""", "state 'a'", "unknown field 'duraton'")]
    [InlineData("""{ "states": { "a": { "next": "b" } } }""", "state 'a' next", "unknown state 'b'")]
    [InlineData("""{ "states": { "a": { "triggers": { "go": 3 } } } }""", "state 'a' triggers 'go'", "expected a state name")]
    [InlineData("""{ "states": { "a": { "curves": { "alpha": [[0.5, 1], [0.1, 0]] } } } }""", "state 'a' Alpha", "keys out of order")]
    [InlineData("""{ "defaultState": "z", "states": { "a": {} } }""", "default state", "unknown state 'z'")]
    [InlineData("""{ "name": "x" }""", "top level", "has no states")]
    [InlineData("""{ "states": """, "not valid JSON", "")]
    public void Broken_controllers_name_the_file_and_the_state(string json, string entry, string problem)
    {
        // Assert.Throws accepts only this exact type, so even text that is not JSON must surface
        // as the reader's own exception and not as the parser's.
        var e = Assert.Throws<AnimatorDataException>(() => AnimatorJson.Read(json, "banner.json"));
        // The second argument of Read serves as the label at the start of the message, and no such
        // file has to exist.
        Assert.StartsWith("banner.json: ", e.Message);
        Assert.Contains(entry, e.Message);
        Assert.Contains(problem, e.Message);
    }
}
