// Draws a posed skeleton with vector shapes: an additive aura behind the figure, thick rounded limbs, a big round
// head with eyes on the facing side, hair spikes as triangles and small accessories. It reads only the bone world
// buffer, so a world renderer and a UI widget can share it; nothing here allocates.
using System.Numerics;

namespace Stickstorm.Platform;

public static class SkeletonDrawer
{
    /// <summary>Draws in the current space of <paramref name="g"/>, which must be y-up (the figure's own space).
    /// <paramref name="tint"/> multiplies the skeleton's colour; <paramref name="time"/> drives the aura's breathing.</summary>
    public static void Draw(Graphics g, Skeleton s, Color tint, float time, BlendMode baseBlend = BlendMode.Alpha)
    {
        if (s is null) return;
        var t = tint * s.Color;
        if (t.a <= 0.002f) return;
        var skin = s.Skin;
        var data = s.Data;
        var bones = data.bones;
        var world = s.world;

        // The aura and the hair's glow share one additive pass: each blend switch flushes the draw batch.
        var aura = skin.Aura;
        var hair = skin.Hair;
        bool auraOn = aura.IsVisible;
        // Glowing hair lights up behind the head, never over the body drawn before the head.
        bool hairGlow = hair.Glow && hair.Count > 0 && hair.Style is HairStyle.Spiky or HairStyle.Tall;
        if (auraOn || hairGlow)
        {
            g.SetBlend(BlendMode.Additive);
            if (auraOn)
            {
                var b = s.Bounds;
                float half = MathF.Max(b.height, b.width) * 0.5f;
                float breathe = aura.Pulse > 0f ? 1f + 0.06f * MathF.Sin(time * aura.Pulse * 2f * MathF.PI) : 1f;
                var c = aura.Color * t;
                g.Glow(b.center, half * aura.Size * breathe, c, c.WithAlpha(0f));
                g.Glow(b.center, half * aura.Size * 0.55f * breathe, c.WithAlpha(c.a * 0.6f), c.WithAlpha(0f));
            }
            if (hairGlow)
            {
                var hc = hair.Color * t;
                for (int i = 0; i < bones.Length; i++)
                {
                    if (bones[i].Style != BoneStyle.Head) continue;
                    var frame = PartFrame(s, i);
                    float r = bones[i].Length * 0.5f;
                    float len = r * (1f + hair.Length * (hair.Style == HairStyle.Tall ? 1.5f : 1f));
                    float scale = MathF.Sqrt(MathF.Abs(frame.GetDeterminant()));
                    g.Glow(Vector2.Transform(new Vector2(r * 0.6f, r * 0.2f), frame), len * 1.3f * scale, hc.WithAlpha(hc.a * 0.5f), hc.WithAlpha(0f));
                }
            }
            g.SetBlend(baseBlend);
        }

        var parts = skin.parts;
        for (int i = 0; i < parts.Length; i++)
            if (parts[i].Behind) DrawPart(g, s, parts[i], t, baseBlend);

        var order = data.drawOrder;
        for (int k = 0; k < order.Length; k++)
        {
            int i = order[k];
            var bd = bones[i];
            ref readonly var w = ref world[i];
            var col = skin.boneColors[i] * t;
            switch (bd.Style)
            {
                case BoneStyle.Limb:
                {
                    float th = bd.Thickness * skin.Thickness * w.AxisY;
                    if (th <= 0f) break;
                    var o = w.Origin;
                    g.Line(o, w.Tip, th, col);
                    g.Circle(o, th * 0.5f, col);
                    g.Circle(w.Tip, th * 0.5f, col);
                    break;
                }
                case BoneStyle.Dot:
                {
                    float rad = bd.Thickness * skin.Thickness * MathF.Sqrt(w.AxisX * w.AxisY);
                    if (rad > 0f) g.Circle(w.Origin, rad, col);
                    break;
                }
                case BoneStyle.Head:
                    DrawHead(g, s, bd, w, col, t);
                    break;
            }
            for (int p = 0; p < parts.Length; p++)
                if (!parts[p].Behind && parts[p].Bone == i) DrawPart(g, s, parts[p], t, baseBlend);
        }
    }

    /// <summary>The frame parts and hair are placed in: the bone frame, moved to the head's centre for heads.</summary>
    static Matrix3x2 PartFrame(Skeleton s, int bone)
    {
        var m = s.world[bone].Matrix;
        var bd = s.Data.bones[bone];
        if (bd.Style == BoneStyle.Head)
        {
            var c = Vector2.Transform(new Vector2(bd.Length * 0.5f, 0f), m);
            m.M31 = c.X; m.M32 = c.Y;
        }
        return m;
    }

    static void DrawHead(Graphics g, Skeleton s, BoneData bd, in BoneWorld w, Color col, Color tint)
    {
        var skin = s.Skin;
        var frame = PartFrame(s, bd.Index);
        var centre = new Vector2(frame.M31, frame.M32);
        float r = bd.Length * 0.5f;
        float rw = r * MathF.Sqrt(MathF.Abs(w.Matrix.GetDeterminant()));
        if (rw <= 0f) return;
        var hair = skin.Hair;
        bool spikes = (hair.Style is HairStyle.Spiky or HairStyle.Tall) && hair.Count > 0;
        // Spikes grow from behind the head so their bases hide under the skull.
        if (spikes) DrawSpikes(g, frame, r, hair, tint);
        g.Circle(centre, rw, col);
        if (hair.Style == HairStyle.Cap) DrawCap(g, frame, r, hair.Color * tint);

        var eye = skin.Eye * tint;
        if (eye.a > 0.002f)
        {
            // Head frame: x points out of the neck (up), -y is the facing side before any flip.
            var e1 = Vector2.Transform(new Vector2(r * 0.12f, -r * 0.55f), frame);
            var e2 = Vector2.Transform(new Vector2(r * 0.12f, -r * 0.15f), frame);
            g.Circle(e1, rw * 0.13f, eye);
            g.Circle(e2, rw * 0.11f, eye);
        }
    }

    static void DrawSpikes(Graphics g, Matrix3x2 frame, float r, HairData hair, Color tint)
    {
        var col = hair.Color * tint;
        int n = hair.Count;
        // Spread from the front of the crown round the top to the back of the head; tall hair stands up.
        float first = hair.Style == HairStyle.Tall ? -30f : -25f;
        float last = hair.Style == HairStyle.Tall ? 70f : 115f;
        float len = r * (1f + hair.Length * (hair.Style == HairStyle.Tall ? 1.5f : 1f));
        float halfBase = 0.5f * (last - first) / Math.Max(1, n) + 8f;
        for (int i = 0; i < n; i++)
        {
            float f = n == 1 ? 0.5f : i / (float)(n - 1);
            float at = first + (last - first) * f;        // degrees from the crown towards the back (+y)
            float lean = at + hair.Sweep * f;
            var a = Local(r * 0.9f, at - halfBase, frame);
            var b = Local(r * 0.9f, at + halfBase, frame);
            var tip = Local(len, lean, frame);
            g.Triangle(a, b, tip, col);
        }
    }

    static void DrawCap(Graphics g, Matrix3x2 frame, float r, Color col)
    {
        const int steps = 8;
        var centre = new Vector2(frame.M31, frame.M32);
        var prev = Local(r * 1.08f, -65f, frame);
        for (int i = 1; i <= steps; i++)
        {
            var p = Local(r * 1.08f, -65f + 175f * i / steps, frame);
            g.Triangle(centre, prev, p, col);
            prev = p;
        }
    }

    /// <summary>A point at a distance and an angle (degrees from the frame's x axis towards its y axis).</summary>
    static Vector2 Local(float dist, float deg, Matrix3x2 frame)
    {
        float rad = deg * Mathf.Deg2Rad;
        return Vector2.Transform(new Vector2(MathF.Cos(rad) * dist, MathF.Sin(rad) * dist), frame);
    }

    static void DrawPart(Graphics g, Skeleton s, SkinPart p, Color tint, BlendMode baseBlend)
    {
        var col = s.Skin.ColorOf(p.Role, p.Color) * tint;
        if (col.a <= 0.002f) return;
        var frame = PartFrame(s, p.Bone);
        float scale = MathF.Sqrt(MathF.Abs(frame.GetDeterminant()));
        if (p.Additive) g.SetBlend(BlendMode.Additive);
        var pts = p.points;
        switch (p.Kind)
        {
            case PartKind.Polygon:
            {
                var p0 = Vector2.Transform(pts[0], frame);
                var prev = Vector2.Transform(pts[1], frame);
                for (int i = 2; i < pts.Length; i++)
                {
                    var cur = Vector2.Transform(pts[i], frame);
                    g.Triangle(p0, prev, cur, col);
                    prev = cur;
                }
                break;
            }
            case PartKind.Polyline:
            {
                float th = p.Width * scale;
                var prev = Vector2.Transform(pts[0], frame);
                g.Circle(prev, th * 0.5f, col);
                for (int i = 1; i < pts.Length; i++)
                {
                    var cur = Vector2.Transform(pts[i], frame);
                    g.Line(prev, cur, th, col);
                    g.Circle(cur, th * 0.5f, col);
                    prev = cur;
                }
                break;
            }
            case PartKind.Circle:
                g.Circle(Vector2.Transform(pts[0], frame), p.Radius * scale, col);
                break;
        }
        if (p.Additive) g.SetBlend(baseBlend);
    }
}
