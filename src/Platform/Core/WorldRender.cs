// Drawing a frame: the main camera's view of the world renderers, then the passes (UI) on top.
using System.Numerics;

namespace Stickstorm.Platform;

public sealed partial class World
{
    internal readonly List<Renderer> renderers = new();
    internal readonly List<Camera> cameras = new();
    readonly List<IRenderPass> passes = new();
    /// <summary>
    /// Scratch space for Render, kept between frames and only ever grown. Entries past the frame's
    /// renderer count mean nothing.
    /// </summary>
    Renderer[] sortBuffer = new Renderer[256];
    /// <summary>
    /// Holds this default until the first Render, which overwrites it with the target's size on
    /// each call.
    /// </summary>
    public (int w, int h) ScreenSize { get; set; } = (1280, 720);
    public Color ClearColor => MainCamera?.backgroundColor ?? Color.black;

    /// <summary>
    /// The first camera tagged "MainCamera" wins, then the first in the list, then null. The list
    /// is searched on each read, so a changed tag counts at once.
    /// </summary>
    internal Camera MainCamera
    {
        get
        {
            for (int i = 0; i < cameras.Count; i++) if (cameras[i].gameObject.tag == "MainCamera") return cameras[i];
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    /// <summary>
    /// Sorting happens only here, so a RenderOrder that changes later has no effect until another
    /// pass is added. List.Sort is not stable: passes that must keep a fixed order need different
    /// values.
    /// </summary>
    public void AddRenderPass(IRenderPass pass)
    {
        passes.Add(pass);
        passes.Sort(static (a, b) => a.RenderOrder.CompareTo(b.RenderOrder));
    }

    public void RemoveRenderPass(IRenderPass pass) => passes.Remove(pass);

    public void Render(Graphics g)
    {
        // Drawing code reads per-world values through the current world, so this one must be
        // active throughout. The finally block puts the previous world back, or leaves this one
        // current if there was none.
        var previous = Activate();
        try
        {
            ScreenSize = (g.Width, g.Height);
            var cam = MainCamera;
            if (cam is not null)
            {
                var view = cam.WorldToScreenMatrix(g.Width, g.Height);
                var probe = CallbackProbe.Current;
                int n = renderers.Count;
                if (sortBuffer.Length < n) sortBuffer = new Renderer[n * 2];
                // Draws from a copy, so a Draw that adds or removes renderers cannot disturb this
                // loop.
                renderers.CopyTo(sortBuffer);
                // Insertion sort: the order barely changes between frames, and it is stable and allocation-free.
                for (int i = 1; i < n; i++)
                {
                    var x = sortBuffer[i];
                    int j = i - 1;
                    while (j >= 0 && Before(x, sortBuffer[j])) { sortBuffer[j + 1] = sortBuffer[j]; j--; }
                    sortBuffer[j + 1] = x;
                }
                for (int i = 0; i < n; i++)
                {
                    var r = sortBuffer[i];
                    // Clears the slot so the buffer does not keep a removed renderer alive.
                    sortBuffer[i] = null;
                    if (!r.visible) continue;
                    g.SetMatrix(r.transform.localToWorldMatrix * view, true);
                    g.SetBlend(r.blend);
                    g.alpha = 1f;
                    probe?.Enter(r, CallbackKind.Renderer);
                    try { r.Draw(g); }
                    catch (Exception e) { Log.Exception(e, $"{r.GetType().Name}.Draw on '{r.name}'"); }
                    probe?.Leave(r, CallbackKind.Renderer);
                }
                g.SetBlend(BlendMode.Alpha);
            }
            for (int i = 0; i < passes.Count; i++)
            {
                g.SetMatrix(Matrix3x2.Identity, false);
                g.alpha = 1f;
                var probe = CallbackProbe.Current;
                probe?.Enter(passes[i], CallbackKind.RenderPass);
                try { passes[i].Render(g); }
                catch (Exception e) { Log.Exception(e, passes[i].GetType().Name); }
                probe?.Leave(passes[i], CallbackKind.RenderPass);
                g.SetBlend(BlendMode.Alpha);
            }
        }
        finally { current = previous ?? this; }
    }

    /// <summary>
    /// Strict order: layer, then order, then sequence. Layer 0 with order 5 draws before, and so
    /// beneath, layer 1 with order 0.
    /// </summary>
    static bool Before(Renderer a, Renderer b)
    {
        if (a.sortingLayer != b.sortingLayer) return a.sortingLayer < b.sortingLayer;
        if (a.sortingOrder != b.sortingOrder) return a.sortingOrder < b.sortingOrder;
        return a.sequence < b.sequence;
    }
}
