// A hold stops the game's clocks, scaled and unscaled alike: sequences, delayed calls, tweens and physics wait,
// real time goes on, and letting go resumes everything where it stood. A destroyed holder lets go by itself.
using System.Collections;

namespace Stickstorm.Platform.Tests.Core;

public class HoldTests
{
    sealed class Clocks : Behaviour
    {
        public int scaledDone, unscaledDone, invoked, fixedSteps;
        public float tweened;

        protected internal override void Start()
        {
            StartCoroutine(Scaled());
            StartCoroutine(Unscaled());
            Invoke(nameof(Fire), 0.5f);
            Tween.To(() => tweened, v => tweened = v, 1f, 1f).SetUpdate(true);
        }

        IEnumerator Scaled() { yield return new WaitForSeconds(0.5f); scaledDone++; }
        IEnumerator Unscaled() { yield return new WaitForSecondsRealtime(0.5f); unscaledDone++; }
        public void Fire() => invoked++;
        protected internal override void FixedUpdate() => fixedSteps++;
    }

    [Fact]
    public void Held_clocks_stand_still_while_real_time_goes_on_and_resume_when_let_go()
    {
        using var w = new WorldScope();
        var c = new GameObject("Clocks").AddComponent<Clocks>();
        var holder = new GameObject("PausePanel");
        w.Frames(6);   // 0.1 s in
        float tweenAt = c.tweened, time = Time.time, unscaled = Time.unscaledTime, real = Time.realtimeSinceStartup;
        int steps = c.fixedSteps;

        w.world.time.Hold(holder, true);
        w.Frames(120);
        Assert.True(Time.isHeld);
        Assert.Equal((time, unscaled, tweenAt, steps), (Time.time, Time.unscaledTime, c.tweened, c.fixedSteps));
        Assert.Equal((0, 0, 0), (c.scaledDone, c.unscaledDone, c.invoked));
        Assert.Equal(real + 2f, Time.realtimeSinceStartup, 3);
        Assert.Equal(0f, Time.unscaledDeltaTime);

        w.world.time.Hold(holder, false);
        w.Frames(30);   // 0.6 s: everything that had 0.4 s left is done
        Assert.Equal((1, 1, 1), (c.scaledDone, c.unscaledDone, c.invoked));
        Assert.True(c.fixedSteps > steps);

        // Two holders: the game runs only when both let go; a destroyed one lets go by itself.
        var other = new GameObject("Advert");
        w.world.time.Hold(holder, true);
        w.world.time.Hold(other, true);
        w.world.time.Hold(holder, false);
        w.Step();
        Assert.True(Time.isHeld);
        EngineObject.DestroyImmediate(other);
        w.Step();
        w.Step();
        Assert.False(Time.isHeld);
        Assert.True(Time.unscaledDeltaTime > 0f);
    }
}
