// A stick figure drawn as a UI widget (menu showcases, the hero shop's carousel): the same skeleton, animation
// state and drawing as SkeletonAnimation, placed with the figure's root on the rect's pivot and scaled by
// pixelsPerUnit. The graphic's colour multiplies the skeleton's, and canvas groups fade it like any widget.
using System.Numerics;

namespace Stickstorm.Platform;

/// <summary>
/// Plays and draws one skeleton inside the UI. The skeleton and its animation state are created as
/// a pair on first use: the properties, Awake and Tick go through Ensure, which calls Initialize
/// once skeletonData is set, and the initial and starting fields are read only then. Each Update
/// advances the state, poses the skeleton, lets UpdateLocal adjust it and computes the world
/// transforms, which DrawGraphic passes to SkeletonDrawer. A clone builds its own pair and takes
/// over the original's skin, colour, scale and track 0.
/// </summary>
public sealed class SkeletonGraphic : Graphic
{
    public SkeletonData skeletonData;
    public string initialSkinName;
    public string startingAnimation;
    public bool startingLoop = true;
    public bool initialFlipX;
    /// <summary>
    /// Zero or less freezes the animation and the aura's pulse.
    /// </summary>
    public float timeScale = 1f;
    public bool unscaledTime;
    /// <summary>
    /// Used only when the skeleton data has no DefaultMix above 0.
    /// </summary>
    public float defaultMix = 0.08f;
    /// <summary>Canvas units per figure unit.</summary>
    public float pixelsPerUnit = 100f;

    Skeleton skel;
    AnimationState animState;
    /// <summary>
    /// Sum of the scaled tick times; drives the aura's pulse.
    /// </summary>
    float clock;

    public event Action<SkeletonGraphic> UpdateLocal;

    public SkeletonGraphic() { raycastTarget = false; }

    public Skeleton skeleton => Ensure() ? skel : null;
    public Skeleton Skeleton => skeleton;
    public AnimationState AnimationState => Ensure() ? animState : null;
    public string AnimationName => AnimationState?.GetCurrent(0)?.Name;

    bool Ensure()
    {
        if (skel is not null) return true;
        if (skeletonData is null) return false;
        Initialize();
        return skel is not null;
    }

    /// <summary>
    /// With overwrite, the current skeleton and state are dropped, along with their skin and
    /// tracks.
    /// </summary>
    public void Initialize(bool overwrite = false)
    {
        if (skel is not null && !overwrite) return;
        if (skeletonData is null) { skel = null; animState = null; return; }
        skel = new Skeleton(skeletonData);
        animState = new AnimationState(skeletonData) { DefaultMix = skeletonData.DefaultMix > 0f ? skeletonData.DefaultMix : defaultMix };
        if (!string.IsNullOrEmpty(initialSkinName)) skel.SetSkin(initialSkinName);
        skel.FlipX = initialFlipX;
        if (!string.IsNullOrEmpty(startingAnimation)) animState.SetAnimation(0, startingAnimation, startingLoop);
        // Posed at once, so a draw before the first Tick has world transforms to read.
        animState.Apply(skel);
        skel.UpdateWorldTransform();
    }

    public TrackEntry SetAnimation(string name, bool loop) => AnimationState?.SetAnimation(0, name, loop);
    public bool SetSkin(string name) => Ensure() && skel.SetSkin(name);

    protected internal override void Awake() => Ensure();

    protected internal override void Update() => Tick(unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);

    public void Tick(float deltaSeconds)
    {
        if (!Ensure()) return;
        float dt = deltaSeconds * (timeScale > 0f ? timeScale : 0f);
        clock += dt;
        animState.Update(dt);
        // Checked again because Initialize(true) without data clears skel, and Update runs in
        // between.
        if (skel is null) return;
        animState.Apply(skel);
        // Called after Apply, which could overwrite its changes, and before the world transforms,
        // which must include them. An exception is logged and the tick goes on.
        if (UpdateLocal is not null) { try { UpdateLocal(this); } catch (Exception e) { Log.Exception(e, $"UpdateLocal on '{name}'"); } }
        skel.UpdateWorldTransform();
    }

    protected internal override void DrawGraphic(Graphics g, Rect r, Color tint)
    {
        if (skel is null || tint.a <= 0f || pixelsPerUnit <= 0f) return;
        g.Push(Matrix3x2.CreateScale(pixelsPerUnit));
        try { SkeletonDrawer.Draw(g, skel, tint, clock); }
        finally { g.Pop(); }
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        var o = (SkeletonGraphic)original;
        // Must come before Initialize, which returns early while skel is set.
        skel = null; animState = null; UpdateLocal = null;
        if (skeletonData is null) return;
        Initialize();
        // Skins and animations belong to their SkeletonData, so they carry over only if both
        // graphics use the same one.
        if (o.skel is null || !ReferenceEquals(o.skeletonData, skeletonData)) return;
        skel.SetSkin(o.skel.Skin);
        skel.Color = o.skel.Color;
        skel.ScaleX = o.skel.ScaleX; skel.ScaleY = o.skel.ScaleY;
        var cur = o.animState.GetCurrent(0);
        if (cur is not null)
        {
            var e = animState.SetAnimation(0, cur.Animation, cur.Loop);
            // No blend in, so the clone shows the full pose at once.
            e.MixDuration = 0f;
            if (cur.started) e.TrackTime = cur.TrackTime;
        }
        animState.Apply(skel);
        skel.UpdateWorldTransform();
    }
}
