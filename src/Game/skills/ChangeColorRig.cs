// Tints, flashes and blinks a stick figure. A hit flash is a short burst of on/off tints in the flash colour;
// a blink eases the figure's alpha between a low and a high value until its time runs out, then snaps it back
// to opaque. Both end on the plain white tint, so a figure never keeps a flash colour or a see-through look.
using System.Collections;

namespace Stickstorm.Game.Skills;

public partial class ChangeColorRig : Behaviour
{
    float timeChangeColor;
    float timeHideShow;
    bool isChangeColor;
    bool isHideShow;
    public bool TrueChangeColor = true;
    public Color colorAuto = new(1f, 1f, 1f, 1f);
    /// <summary>Half the period of a flash, in hundredths of a second.</summary>
    public float speedAutoChangeColor = 5f;
    public bool TrueHideShow = true;
    public float SpeedHideShow = 40f;
    public float valueHide = 0.3f;
    public float valueShow = 0.7f;
    public SkeletonAnimation mySkeletonAnim;
    public Skeleton mySkeleton;
    public AnimationState myAnimState;
    public bool IsHide;

    public float TimeChangeColor { get => timeChangeColor; set => timeChangeColor = value; }
    public float TimeHideShow { get => timeHideShow; set => timeHideShow = value; }
    public bool IsChangeColor { get => isChangeColor; set => isChangeColor = value; }
    public bool IsHideShow { get => isHideShow; set => isHideShow = value; }

    public static readonly Color DefaultColor = new(1f, 1f, 1f, 1f);

    protected override void Awake()
    {
        OnCreated();
        // Made with the figure rather than on its first hit in the middle of a fight: a running flash starts
        // the next one before it is free itself, and a hit after the flash time ran out starts a second chain
        // beside the first, so a figure under a stream of hits keeps up to four.
        for (int i = 0; i < 4; i++) spareFlash = new Flash(this) { nextSpare = spareFlash };
        HalfPeriod();
    }

    protected virtual void OnCreated()
    {
        if (!mySkeletonAnim) mySkeletonAnim = GetComponent<SkeletonAnimation>() ?? GetComponentInChildren<SkeletonAnimation>(true);
        if (mySkeletonAnim)
        {
            mySkeleton = mySkeletonAnim.skeleton;
            myAnimState = mySkeletonAnim.AnimationState;
        }
    }

    // A copy made from a template looks up its own figure rather than keep the template's, and flashes with
    // sequences of its own.
    protected override void OnCloned(Component original)
    {
        mySkeleton = null;
        myAnimState = null;
        spareFlash = null;
    }

    Skeleton Figure
    {
        get
        {
            if (mySkeleton is null && mySkeletonAnim) mySkeleton = mySkeletonAnim.skeleton;
            return mySkeleton;
        }
    }

    protected override void Update() => OnFrame();

    protected virtual void OnFrame()
    {
        float dt = Time.deltaTime;
        if (TrueChangeColor && IsChangeColor)
        {
            TimeChangeColor -= dt;
            if (TimeChangeColor <= 0f) EndAutoSetColor();
        }
        if (TrueHideShow && IsHideShow)
        {
            TimeHideShow -= dt;
            if (TimeHideShow <= 0f)
            {
                EndHideShow();
                return;
            }
            float alpha = Figure?.a ?? 1f;
            if (IsHide)
            {
                if (alpha <= valueHide + 0.01f) { IsHide = false; return; }
                HideShow(valueHide, SpeedHideShow);
            }
            else
            {
                if (alpha >= valueShow - 0.001f) { IsHide = true; return; }
                HideShow(valueShow, SpeedHideShow);
            }
        }
    }

    public virtual void StartHideShow(float _timeToHideShow)
    {
        TimeHideShow = _timeToHideShow;
        IsHideShow = true;
        IsHide = (Figure?.a ?? 1f) >= 1f;
    }

    public virtual void HideShow(float _value, float _speed)
    {
        var s = Figure;
        if (s is null) return;
        float k = Mathf.Clamp01(Time.deltaTime * _speed);
        // A full step lands exactly on the value (the end of a blink must leave the figure fully opaque).
        s.a = k >= 1f ? _value : Mathf.Lerp(s.a, _value, k);
    }

    public virtual void EndHideShow()
    {
        IsHideShow = false;
        HideShow(1f, SpeedHideShow * 10f);
    }

    public virtual void StartAutoSetColor(float _timeToChange)
    {
        TimeChangeColor = _timeToChange;
        IsChangeColor = true;
        // Without a handle, so the engine reuses the sequence's record: every hit starts one.
        if (isActiveAndEnabled) RunCoroutine(AutoChange(_timeToChange));
    }

    public virtual void SetHitColor() => StartAutoSetColor(0.1f);

    public virtual void EndAutoSetColor()
    {
        IsChangeColor = false;
        SetDefaultColor();
    }

    public virtual void SetColor(Color _newColor)
    {
        if (!mySkeletonAnim) return;
        var s = Figure;
        if (s is not null) s.Color = _newColor;
    }

    public virtual void SetColor(float _r, float _g, float _b, float _a) => SetColor(new Color(_r, _g, _b, _a));

    public virtual void SetDefaultColor() => SetColor(1f, 1f, 1f, 1f);

    public void SetAlphaAnim(float value)
    {
        var s = Figure;
        if (s is not null) s.a = value;
    }

    /// <summary>One flash: tint with colorAuto, wait half a period, back to plain, wait again, and while the flash
    /// time runs start the next one. Every hit starts one, so the sequence objects are kept and reused: one
    /// that ran to its end waits for the next flash (one stopped on the way is simply dropped).</summary>
    public IEnumerator AutoChange(float _timeToChange)
    {
        var flash = spareFlash ?? new Flash(this);
        spareFlash = flash.nextSpare;
        flash.nextSpare = null;
        flash.time = _timeToChange;
        return flash;
    }

    Flash spareFlash;

    sealed class Flash(ChangeColorRig rig) : ReusableRoutine
    {
        public float time;
        public Flash nextSpare;
        int step;
        WaitForSeconds wait;

        protected override void Begin() => step = 0;

        public override bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    rig.SetColor(rig.colorAuto);
                    wait = rig.HalfPeriod();
                    Current = wait;
                    step = 1;
                    return true;
                case 1:
                    rig.SetDefaultColor();
                    Current = wait;
                    step = 2;
                    return true;
                case 2:
                    step = 3;
                    if (rig.IsChangeColor) rig.RunCoroutine(rig.AutoChange(time));
                    // Over: kept for a later flash.
                    nextSpare = rig.spareFlash;
                    rig.spareFlash = this;
                    return false;
                default:
                    return false;
            }
        }
    }

    // The wait of a flash's half period, made again only when the speed changes.
    WaitForSeconds halfPeriod;
    float halfPeriodSpeed = float.NaN;

    WaitForSeconds HalfPeriod()
    {
        if (halfPeriod is null || halfPeriodSpeed != speedAutoChangeColor)
        {
            halfPeriodSpeed = speedAutoChangeColor;
            halfPeriod = new WaitForSeconds(speedAutoChangeColor / 100f);
        }
        return halfPeriod;
    }
}
