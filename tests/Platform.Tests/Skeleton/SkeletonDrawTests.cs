/*
 * Checks what SkeletonDrawer sends to the graphics layer: call order, blend modes, shapes, sizes,
 * tint and mirroring. Canvas supplies a Graphics with a known world-to-screen matrix over a
 * RecordingBackend, and Posed supplies a humanoid with its world transform already computed. The
 * tests draw into the one from the other and inspect the recorded calls in screen pixels.
 */
using System.Numerics;

namespace Stickstorm.Platform.Tests.Skeletons;

public class SkeletonDrawTests
{
    static (RecordingBackend rec, Graphics g) Canvas()
    {
        var rec = new RecordingBackend();
        var g = new Graphics(rec);
        // 100 px per unit, y up, figure's origin at (640, 600) on screen.
        g.SetMatrix(Matrix3x2.CreateScale(100f, -100f) * Matrix3x2.CreateTranslation(640, 600), true);
        return (rec, g);
    }

    static Skeleton Posed(string skin = "default")
    {
        var s = new Skeleton(StickFigureRigs.Humanoid());
        // The skin goes on before the world transform is computed, because a skin's scale is part
        // of the bone positions.
        s.SetSkin(skin);
        s.UpdateWorldTransform();
        return s;
    }

    [Fact]
    public void Aura_is_drawn_first_with_additive_blending_and_the_body_after_with_the_normal_blend()
    {
        var (rec, g) = Canvas();
        var s = Posed("powered");
        SkeletonDrawer.Draw(g, s, Color.white, 0f);
        Assert.Equal(RecordingBackend.Kind.Glow, rec.Calls[0].kind);
        Assert.Equal(BlendMode.Additive, rec.Calls[0].blend);
        var limbs = rec.Of(RecordingBackend.Kind.Line).ToList();
        Assert.NotEmpty(limbs);
        Assert.All(limbs.Where(c => c.color == s.Skin.Body), c => Assert.Equal(BlendMode.Alpha, c.blend));
        // The blend must be back to normal after the call, or whatever is drawn next would come
        // out additive.
        Assert.Equal(BlendMode.Alpha, rec.Blend);

        // The aura sits on the middle of the figure.
        var b = s.Bounds;
        var centre = g.ToScreen(b.center);
        Assert.True(Vector2.Distance(centre, rec.Calls[0].a) < 0.5f);
    }

    [Fact]
    public void Head_is_a_big_disc_and_limbs_are_rounded_lines()
    {
        var (rec, g) = Canvas();
        var s = Posed();
        SkeletonDrawer.Draw(g, s, Color.white, 0f);
        var data = s.Data;
        var head = data.Bones[data.FindBone("head")];
        // The head bone's length is the disc's diameter, so half of it is the radius; at 100 px
        // per unit a length of 0.6 would give 30 px.
        float r = head.Length * 0.5f * 100f;
        Assert.Contains(rec.Calls, c => c.kind == RecordingBackend.Kind.Circle && Math.Abs(c.size - r) < 0.01f && c.color == s.Skin.Body);
        // Every limb: one line and a round cap of half its width at each end.
        int limbs = data.Bones.Count(bb => bb.Style == BoneStyle.Limb && data.DrawOrder.Contains(bb.Index));
        Assert.Equal(limbs, rec.Of(RecordingBackend.Kind.Line).Count());
        var torso = data.Bones[data.FindBone("torso")];
        // Single finds the torso by its width, so this relies on no other limb in the rig being as
        // thick.
        var torsoLine = rec.Of(RecordingBackend.Kind.Line).Single(c => Math.Abs(c.size - torso.Thickness * 100f) < 0.01f);
        // A line's size is its full width but a circle's is its radius, hence 50 here against 100
        // above. The cap shares the line's start point exactly.
        Assert.Contains(rec.Calls, c => c.kind == RecordingBackend.Kind.Circle && c.a == torsoLine.a && Math.Abs(c.size - torso.Thickness * 50f) < 0.01f);
    }

    [Fact]
    public void Colour_tints_everything_and_alpha_zero_draws_nothing()
    {
        var (rec, g) = Canvas();
        var s = Posed("powered");
        s.Color = new Color(1f, 0f, 0f, 0.5f);
        SkeletonDrawer.Draw(g, s, Color.white, 0f);
        Assert.NotEmpty(rec.Calls);
        // Multiplying by a zero channel gives exactly zero, so no tolerance is needed.
        Assert.All(rec.Calls, c => Assert.True(c.color.g == 0f && c.color.b == 0f, $"{c.kind} drawn in {c.color}"));
        Assert.All(rec.Calls.Where(c => c.kind != RecordingBackend.Kind.Glow), c => Assert.True(c.color.a <= 0.5f + 1e-6f));

        rec.Calls.Clear();
        s.a = 0f;
        SkeletonDrawer.Draw(g, s, Color.white, 0f);
        Assert.Empty(rec.Calls);
    }

    [Fact]
    public void Flipped_figure_draws_as_the_mirror_image()
    {
        var (rec, g) = Canvas();
        var s = Posed("powered");
        SkeletonDrawer.Draw(g, s, Color.white, 0f);
        // A copy, because the recorder's list is cleared and filled again by the second draw.
        var straight = rec.Calls.ToList();
        rec.Calls.Clear();
        s.FlipX = true;
        s.UpdateWorldTransform();
        SkeletonDrawer.Draw(g, s, Color.white, 0f);
        Assert.Equal(straight.Count, rec.Calls.Count);
        for (int i = 0; i < straight.Count; i++)
        {
            var a = straight[i]; var b = rec.Calls[i];
            Assert.Equal(a.kind, b.kind);
            // Calls are paired by index, so the flip must not change the draw order. Mirrored
            // points lie equally far from x = 640: 650 pairs with 630, and the two offsets cancel
            // out.
            Assert.True(Math.Abs((a.a.X - 640f) + (b.a.X - 640f)) < 0.01f && Math.Abs(a.a.Y - b.a.Y) < 0.01f, $"call {i} ({a.kind}) {a.a} vs {b.a}");
        }
        // The eyes are on the facing side: right of the head's centre normally, left when flipped.
        var data = s.Data;
        var eyeColor = s.Skin.Eye;
        Assert.All(straight.Where(c => c.kind == RecordingBackend.Kind.Circle && c.color == eyeColor), c => Assert.True(c.a.X > 640f));
        Assert.All(rec.Calls.Where(c => c.kind == RecordingBackend.Kind.Circle && c.color == eyeColor), c => Assert.True(c.a.X < 640f));
    }
}
