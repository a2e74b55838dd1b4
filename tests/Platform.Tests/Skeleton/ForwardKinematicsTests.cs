/*
 * Checks that a Skeleton turns local bone angles, lengths and offsets into world positions. Each
 * test builds a rig, sets local state such as flip, pose, skin or root position, calls
 * UpdateWorldTransform and compares bone origins and tips with hand-worked or mirrored values.
 * Positions are read after that call, because it is what carries local changes through the chain
 * from parent to child.
 */
using System.Numerics;

namespace Stickstorm.Platform.Tests.Skeletons;

public class ForwardKinematicsTests
{
    const float Eps = 1e-4f;

    static void Near(Vector2 expected, Vector2 actual, string what)
    {
        Assert.True(Vector2.Distance(expected, actual) < Eps, $"{what}: expected {expected}, got {actual}");
    }

    // Lengths and local angles of a two-bone chain, flip, and the tips worked out by hand.
    [Theory]
    [InlineData(2f, 0f, 1f, 90f, false, 2f, 0f, 2f, 1f)]
    [InlineData(2f, 90f, 1f, 90f, false, 0f, 2f, -1f, 2f)]
    [InlineData(1f, 45f, 1f, -45f, false, 0.70710678f, 0.70710678f, 1.70710678f, 0.70710678f)]
    [InlineData(2f, 30f, 1f, 60f, false, 1.7320508f, 1f, 1.7320508f, 2f)]
    [InlineData(2f, 30f, 1f, 60f, true, -1.7320508f, 1f, -1.7320508f, 2f)]
    [InlineData(1f, -90f, 0.5f, 180f, false, 0f, -1f, 0f, -0.5f)]
    [InlineData(1f, -90f, 0.5f, 90f, true, 0f, -1f, -0.5f, -1f)]
    public void Two_bone_chain_tips(float len1, float a1, float len2, float a2, bool flip, float x1, float y1, float x2, float y2)
    {
        // Angles add down the chain and the flip negates x at the end: 2 at 30 degrees reaches
        // (1.732, 1), then 1 at 30 + 60 = 90 degrees reaches (1.732, 2), or (-1.732, 2) when
        // flipped.
        var s = new Skeleton(Rigs.TwoBone(len1, a1, len2, a2).Build()) { FlipX = flip };
        s.UpdateWorldTransform();
        Near(new Vector2(x1, y1), s.GetBoneTip("upper"), "upper tip");
        Near(new Vector2(x1, y1), s.GetBoneOrigin("lower"), "lower origin");
        Near(new Vector2(x2, y2), s.GetBoneTip("lower"), "lower tip");
    }

    [Fact]
    public void Flip_mirrors_every_bone_and_the_bounds()
    {
        var data = StickFigureRigs.Humanoid();
        var s = new Skeleton(data);
        s.UpdateWorldTransform();
        // ToArray reads the positions now; a lazy query would run after the flip and compare the
        // mirrored pose with itself. The loop below relies on a bone's Index being its place in
        // Bones.
        var straight = data.Bones.Select(b => (o: s.GetBoneOrigin(b.Index), t: s.GetBoneTip(b.Index))).ToArray();
        var bounds = s.Bounds;
        s.FlipX = true;
        s.UpdateWorldTransform();
        for (int i = 0; i < straight.Length; i++)
        {
            Near(new Vector2(-straight[i].o.X, straight[i].o.Y), s.GetBoneOrigin(i), data.Bones[i].Name + " origin");
            Near(new Vector2(-straight[i].t.X, straight[i].t.Y), s.GetBoneTip(i), data.Bones[i].Name + " tip");
        }
        // Mirroring swaps the sides, so the old right edge, negated, becomes the new left edge.
        Assert.Equal(-bounds.xMax, s.Bounds.xMin, 4);
        Assert.Equal(bounds.height, s.Bounds.height, 4);
        Assert.True(s.FlipX);
    }

    [Fact]
    public void Offsets_squash_skin_scale_and_root_position_compose()
    {
        var d = Rigs.TwoBone(2f, 0f, 1f, 90f);
        // The lower bone sits 0.5 further along and 0.25 off to the side of the upper's tip.
        d.Bones[2].X = 0.5f; d.Bones[2].Y = 0.25f;
        d.Skins.Add(new SkinDef { Name = "default" });
        d.Skins.Add(new SkinDef { Name = "big", Scale = 2f });
        var s = new Skeleton(d.Build());
        s.UpdateWorldTransform();
        Near(new Vector2(2.5f, 0.25f), s.GetBoneOrigin("lower"), "offset origin");
        Near(new Vector2(2.5f, 1.25f), s.GetBoneTip("lower"), "offset tip");

        // Squashing the upper bone along its length pulls its child in with its tip.
        s.Pose(1).ScaleX = 0.5f;
        s.UpdateWorldTransform();
        Near(new Vector2(1f, 0f), s.GetBoneTip("upper"), "squashed tip");
        // The squash also halves the child's offset along the bone, but not the one across it: 2 *
        // 0.5 + 0.5 * 0.5 = 1.25, with y still 0.25.
        Near(new Vector2(1.25f, 0.25f), s.GetBoneOrigin("lower"), "child of squashed");

        s.SetToSetupPose();
        s.SetSkin("big");
        s.X = 10f; s.Y = -1f;
        s.UpdateWorldTransform();
        // Resetting the pose removes the squash, so the skin doubles the earlier tip (2.5, 1.25)
        // to (5, 2.5) before the root position is added.
        Near(new Vector2(10f + 5f, -1f + 2.5f), s.GetBoneTip("lower"), "scaled and moved");
        Assert.Equal(2f, s.GetWorld(2).AxisX, 4);
    }

    [Fact]
    public void Animation_pose_reaches_the_bones()
    {
        var data = Rigs.Timing();
        var s = new Skeleton(data);
        var st = new AnimationState(data);
        st.SetAnimation(0, "shot", false);
        st.Update(0.25f);
        // Update only advances the clock; Apply writes the local angle, which the world transform
        // then needs to pick up.
        st.Apply(s);
        s.UpdateWorldTransform();
        // Halfway through a 0 → 90 swing of a unit bone.
        Near(new Vector2(MathF.Cos(MathF.PI / 4), MathF.Sin(MathF.PI / 4)), s.GetBoneTip("upper"), "mid swing");
    }
}
