// The stick-figure player on a scene object: owns one Skeleton and one AnimationState over shared SkeletonData,
// advances them every frame (scaled time unless told otherwise), poses the bones and draws the figure in the
// object's space. Game code sets animations by name on track 0, listens to named events, switches skins, and tints
// or fades the figure for hit flashes and blinks.
using System.Numerics;

namespace Stickstorm.Platform;

public sealed class SkeletonAnimation : Renderer, IFadeable
{
    /// <summary>The rig; set by the template builder before the object wakes.</summary>
    public SkeletonData skeletonData;
    /// <summary>Skin put on when the figure is built; empty keeps the rig's default.</summary>
    public string initialSkinName;
    /// <summary>Animation set on track 0 when the figure is built; empty leaves the rest pose.</summary>
    public string startingAnimation;
    public bool startingLoop = true;
    /// <summary>Starts the figure facing -x.</summary>
    public bool initialFlipX;
    /// <summary>Speed of this figure's animations.</summary>
    public float timeScale = 1f;
    /// <summary>Plays on unscaled time: menus and showcases that must not slow down with the battle.</summary>
    public bool unscaledTime;
    /// <summary>Crossfade seconds between animations unless the rig names a pair.</summary>
    public float defaultMix = 0.08f;

    Skeleton skel;
    AnimationState animState;
    float clock;

    /// <summary>After the animation has posed the bones and before forward kinematics: adjust Skeleton.Pose here.</summary>
    public event Action<SkeletonAnimation> UpdateLocal;
    /// <summary>After the bones' world transforms are final for this frame.</summary>
    public event Action<SkeletonAnimation> UpdateComplete;

    public bool valid => Ensure();
    public Skeleton skeleton => Ensure() ? skel : null;
    public Skeleton Skeleton => skeleton;
    public AnimationState AnimationState => Ensure() ? animState : null;
    public AnimationState state => AnimationState;

    /// <summary>The figure's alpha (0 transparent, 1 opaque), for fades and blinks; fade tweens drive it.</summary>
    public float Alpha
    {
        get => Ensure() ? skel.a : 1f;
        set { if (Ensure()) skel.a = value; }
    }

    /// <summary>Name of the animation on track 0, or null; setting it starts that animation with <see cref="loop"/>.</summary>
    public string AnimationName
    {
        get => AnimationState?.GetCurrent(0)?.Name;
        set { if (Ensure()) animState.SetAnimation(0, value, loop); }
    }

    /// <summary>Loop flag used by the AnimationName setter.</summary>
    public bool loop = true;

    bool Ensure()
    {
        if (skel is not null) return true;
        if (skeletonData is null) return false;
        Initialize();
        return skel is not null;
    }

    /// <summary>Builds the runtime figure from <see cref="skeletonData"/>; with overwrite, starts again from scratch.</summary>
    public void Initialize(bool overwrite = false)
    {
        if (skel is not null && !overwrite) return;
        if (skeletonData is null) { skel = null; animState = null; return; }
        skel = new Skeleton(skeletonData);
        animState = new AnimationState(skeletonData) { DefaultMix = skeletonData.DefaultMix > 0f ? skeletonData.DefaultMix : defaultMix };
        if (!string.IsNullOrEmpty(initialSkinName)) skel.SetSkin(initialSkinName);
        skel.FlipX = initialFlipX;
        if (!string.IsNullOrEmpty(startingAnimation)) animState.SetAnimation(0, startingAnimation, startingLoop);
        animState.Apply(skel);
        skel.UpdateWorldTransform();
    }

    public TrackEntry SetAnimation(string name, bool loopIt) => AnimationState?.SetAnimation(0, name, loopIt);

    public bool SetSkin(string name) => Ensure() && skel.SetSkin(name);

    public void SetColor(Color c) { if (Ensure()) skel.Color = c; }

    public bool FlipX
    {
        get => Ensure() && skel.FlipX;
        set { if (Ensure()) skel.FlipX = value; }
    }

    protected internal override void Awake() => Ensure();

    protected internal override void Update()
    {
        float dt = unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        Tick(dt);
    }

    /// <summary>One frame of play: advance the tracks (events fire here), pose, forward kinematics.</summary>
    public void Tick(float deltaSeconds)
    {
        if (!Ensure()) return;
        float dt = deltaSeconds * (timeScale > 0f ? timeScale : 0f);
        clock += dt;
        animState.Update(dt);
        // A listener may have swapped the rig; the next frame picks it up.
        if (skel is null) return;
        animState.Apply(skel);
        if (UpdateLocal is not null) { try { UpdateLocal(this); } catch (Exception e) { Log.Exception(e, $"UpdateLocal on '{name}'"); } }
        skel.UpdateWorldTransform();
        if (UpdateComplete is not null) { try { UpdateComplete(this); } catch (Exception e) { Log.Exception(e, $"UpdateComplete on '{name}'"); } }
    }

    public override void Draw(Graphics g)
    {
        if (skel is null) return;
        SkeletonDrawer.Draw(g, skel, color, clock, blend);
    }

    /// <summary>Where a bone's origin is in world space (effect anchors, hand positions); the object's position
    /// when the bone is unknown.</summary>
    public Vector3 GetBoneWorldPosition(string bone)
    {
        if (!Ensure()) return transform.position;
        int i = skel.FindBone(bone);
        if (i < 0) return transform.position;
        var p = skel.GetBoneOrigin(i);
        return transform.TransformPoint(new Vector3(p, 0f));
    }

    public Vector3 GetBoneWorldTip(string bone)
    {
        if (!Ensure()) return transform.position;
        int i = skel.FindBone(bone);
        if (i < 0) return transform.position;
        var p = skel.GetBoneTip(i);
        return transform.TransformPoint(new Vector3(p, 0f));
    }

    /// <summary>A copy gets its own figure (never the original's pose or listeners), wearing the same skin, colour
    /// and facing and playing the same track-0 animation from the same time.</summary>
    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        var o = (SkeletonAnimation)original;
        skel = null; animState = null;
        UpdateLocal = null; UpdateComplete = null;
        if (skeletonData is null) return;
        Initialize();
        if (o.skel is null || !ReferenceEquals(o.skeletonData, skeletonData)) return;
        skel.SetSkin(o.skel.Skin);
        skel.Color = o.skel.Color;
        skel.ScaleX = o.skel.ScaleX; skel.ScaleY = o.skel.ScaleY;
        skel.X = o.skel.X; skel.Y = o.skel.Y;
        animState.TimeScale = o.animState.TimeScale;
        animState.DefaultMix = o.animState.DefaultMix;
        var cur = o.animState.GetCurrent(0);
        if (cur is not null)
        {
            var e = animState.SetAnimation(0, cur.Animation, cur.Loop);
            e.MixDuration = 0f; e.MixingFrom = null;
            e.TimeScale = cur.TimeScale;
            if (cur.started) e.TrackTime = cur.TrackTime;
        }
        animState.Apply(skel);
        skel.UpdateWorldTransform();
    }
}
