// World-space drawables and the camera. Renderers draw in their own transform's space, sorted by layer then order.
using System.Numerics;

namespace Stickstorm.Platform;

public abstract class Renderer : Behaviour
{
    public int sortingLayer;
    public int sortingOrder;
    public Color color = Color.white;
    public BlendMode blend = BlendMode.Alpha;
    /// <summary>Drawn only while true. Unlike <c>enabled</c> it leaves the renderer running (animating, fading), so
    /// something kept out of sight for a while comes back exactly as if it had been drawn all along.</summary>
    public bool visible = true;

    /// <summary>Draw in this object's local space (the transform is already applied).</summary>
    public abstract void Draw(Graphics g);
}

/// <summary>Orthographic camera: orthographicSize is half the view's height in world units.</summary>
public sealed class Camera : Behaviour
{
    public float orthographicSize = 5f;
    public Color backgroundColor = new(0.1f, 0.1f, 0.12f, 1f);
    /// <summary>Added to the view position (camera shake writes it).</summary>
    public Vector2 shakeOffset;
    public static Camera main => World.Current.MainCamera;

    public Matrix3x2 WorldToScreenMatrix(int width, int height)
    {
        float ppu = height / (2f * MathF.Max(0.001f, orthographicSize));
        var p = transform.position;
        return Matrix3x2.CreateTranslation(-(p.X + shakeOffset.X), -(p.Y + shakeOffset.Y))
             * Matrix3x2.CreateScale(ppu, -ppu)
             * Matrix3x2.CreateTranslation(width * 0.5f, height * 0.5f);
    }

    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var s = World.Current.ScreenSize;
        Matrix3x2.Invert(WorldToScreenMatrix(s.w, s.h), out var inv);
        var w = Vector2.Transform(screen, inv);
        return new Vector3(w.X, w.Y, 0);
    }

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var s = World.Current.ScreenSize;
        return Vector2.Transform(new Vector2(world.X, world.Y), WorldToScreenMatrix(s.w, s.h));
    }

    public float aspect { get { var s = World.Current.ScreenSize; return s.h == 0 ? 1f : (float)s.w / s.h; } }
    public float HalfWidth => orthographicSize * aspect;
}

/// <summary>A pass drawn after the world, in increasing order (the UI canvases, overlays).</summary>
public interface IRenderPass
{
    int RenderOrder { get; }
    void Render(Graphics g);
}
