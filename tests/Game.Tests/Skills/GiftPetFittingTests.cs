// The gift pet floats down into the top of the arena to throw its pickups: shown, the whole of it (the figure and
// its cloud) must be seen, below the HUD's top row and inside the view, at every screen shape the fitting table
// knows and a wider one.
using Stickstorm.Game.Skills;
using Stickstorm.Game.Tests.Window;

namespace Stickstorm.Game.Tests.Skills;

public sealed class GiftPetFittingTests
{
    [Theory]
    [InlineData(1280, 720)]    // 16:9
    [InlineData(1024, 768)]    // 4:3
    [InlineData(1440, 900)]    // 16:10
    [InlineData(1200, 800)]    // 3:2
    [InlineData(2160, 1080)]   // 2:1
    [InlineData(2520, 1080)]   // 21:9
    public void The_shown_pet_is_below_the_top_HUD_and_inside_the_view(int w, int h)
    {
        using var b = new LaunchedBattle(w, h);
        b.StepToFight();
        var pet = EngineObject.FindObjectsOfType<PetController>(false).Single();
        pet.GoStartGift();
        b.StepSeconds(PetController.SlideTime + 0.1f);
        Assert.Equal(PetController.ShownY, pet.transform.localPosition.Y, 3);

        var layout = BattleLayout.Read(w, h);
        var cam = Camera.main;
        float top = float.MaxValue, left = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        void Take(Vector3 world)
        {
            var s = cam.WorldToScreenPoint(world);
            top = MathF.Min(top, s.Y); bottom = MathF.Max(bottom, s.Y);
            left = MathF.Min(left, s.X); right = MathF.Max(right, s.X);
        }
        // Over the throw's wind-up and release too: the arm goes up.
        for (int f = 0; f < 90; f += 5)
        {
            var sk = pet.skeleGraphics;
            var box = sk.Skeleton.Bounds;
            Take(sk.transform.TransformPoint(new Vector3(box.x, box.y, 0f)));
            Take(sk.transform.TransformPoint(new Vector3(box.xMax, box.yMax, 0f)));
            var cloud = pet.GetComponentInChildren<Stickstorm.Game.Templates.CloudPuff>();
            float s = cloud.size;
            Take(cloud.transform.TransformPoint(new Vector3(-1.35f * s, -0.45f * s, 0f)));
            Take(cloud.transform.TransformPoint(new Vector3(1.4f * s, 1.05f * s, 0f)));
            b.Step(5);
        }
        Assert.True(top > layout.TopHudBottom, $"at {w}x{h} the pet reaches up to y={top:0} px, under the top HUD (its bottom at {layout.TopHudBottom:0})");
        Assert.True(left >= 0f && right <= w, $"at {w}x{h} the pet spans x={left:0}..{right:0} px, past the view's edges");
        Assert.True(bottom < layout.HorizonY + (h - layout.HorizonY) * 0.5f, $"at {w}x{h} the pet comes down to y={bottom:0} px, into the fighters' floor");
    }
}
