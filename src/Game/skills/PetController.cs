// The hero's gift pet: every 20 to 30 s it slides into view, throws two pickups across the arena for the
// hero to catch, and slides out again. Its figure's throw animation reports the release ("attack_1") and
// its end ("idle"); catching an item is the hero's business.
// A visit comes every half minute for the whole fight, so its waits, its slide's ending and each item's landing
// are objects made once and used again.
using System.Collections;

namespace Stickstorm.Game.Skills;

public class PetController : Behaviour
{
    public SkeletonAnimation skeleGraphics;
    public RandomByWeight rd;
    /// <summary>Where items leave the pet's hand.</summary>
    public Transform handPos;
    /// <summary>The four pickups, by weighted choice: 25, 25, 15, 35.</summary>
    public GameObject[] lstItem = Array.Empty<GameObject>();
    /// <summary>Throws made in the present visit.</summary>
    public int count;

    public const float FirstVisit = 18f;
    public const float ShownY = -169f, HiddenY = 169f, SlideTime = 0.5f;
    public const float ItemSecondsPerUnit = 0.03f, ItemAfterArrival = 0.5f;
    public const int ThrowsPerVisit = 2;
    public const string AnimThrow = "nem_dau", AnimIdle = "idle";

    static readonly WaitForSeconds waitBeforeThrow = new(1f);
    static readonly WaitForSeconds waitRethrow = new(1.5f);

    AnimationState subscribed;
    AnimationEventHandler onEvent;
    RoutineSet<Rethrow> rethrows;
    RoutineSet<DelayedStep> delayedSteps;
    Action onShown;
    /// <summary>The landings of thrown items; one is used again once its item no longer flies.</summary>
    List<Landing> landings;

    // A copy of the pet makes its own routines and callbacks.
    protected override void OnCloned(Component original)
    {
        rethrows = null;
        delayedSteps = null;
        onShown = null;
        landings = null;
    }

    /// <summary>Copies of each pickup kept asleep in the pool: a visit throws two, one flight apart.</summary>
    const int WarmItems = 2;

    /// <summary>Seconds between visits, drawn once when the pet starts.</summary>
    public int Period { get; private set; }

    protected override void Start()
    {
        if (!rd) rd = GetComponent<RandomByWeight>() ?? gameObject.AddComponent<RandomByWeight>();
        Subscribe();
        // The visits' routines and callbacks, made now rather than on the first visit.
        (rethrows ??= new RoutineSet<Rethrow>()).Add(new Rethrow(this));
        (delayedSteps ??= new RoutineSet<DelayedStep>()).Add(new DelayedStep(this));
        onShown ??= Shown;
        landings ??= new List<Landing> { new(), new() };
        // Asleep, not woken: a pickup's look draws from the battle's random source when it wakes, which must
        // stay the moment it is first thrown.
        var pool = ObjectPool.Current;
        foreach (var item in lstItem) if (item) pool.Prewarm(item, WarmItems);
        Period = Utils.Random(20, 30);
        InvokeRepeating(nameof(GoStartGift), FirstVisit, Period);
    }

    void Subscribe()
    {
        var state = skeleGraphics ? skeleGraphics.AnimationState : null;
        if (state is null) return;
        onEvent ??= OnAnimationEvent;
        state.Event += onEvent;
        subscribed = state;
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null) subscribed.Event -= onEvent;
        subscribed = null;
    }

    void OnAnimationEvent(TrackEntry entry, AnimationEvent e)
    {
        if (e is null) return;
        if (e.Name == AnimEvents.Attack1) NemDau();
        else if (e.Name == "idle") OnThrowEnded();
    }

    /// <summary>What the end of a throw does: another throw 1.5 s later, or, after the second, idle and slide out.</summary>
    public void OnThrowEnded()
    {
        if (count < ThrowsPerVisit) RunCoroutine((rethrows ??= new RoutineSet<Rethrow>()).Free() ?? rethrows.Add(new Rethrow(this)));
        else
        {
            SetAnimation(AnimIdle, true);
            count = 0;
            RunCoroutine(IEDelayNemDau(1));
        }
    }

    /// <summary>1.5 s after a throw, the next one.</summary>
    sealed class Rethrow(PetController pet) : ReusableRoutine
    {
        bool waited;
        protected override void Begin() => waited = false;
        public override bool MoveNext()
        {
            if (!waited) { waited = true; Current = waitRethrow; return true; }
            pet.SetAnimation(AnimThrow, false);
            return false;
        }
    }

    public void GoStartGift()
    {
        SlideTo(ShownY).OnComplete(onShown ??= Shown);
    }

    void Shown()
    {
        if (this && gameObject.activeInHierarchy) RunCoroutine(IEDelayNemDau(0));
    }

    /// <summary>A second's wait, then the first throw (<paramref name="types"/> 0) or the slide out (1).</summary>
    public IEnumerator IEDelayNemDau(int types)
    {
        var run = (delayedSteps ??= new RoutineSet<DelayedStep>()).Free() ?? delayedSteps.Add(new DelayedStep(this));
        run.types = types;
        return run;
    }

    sealed class DelayedStep(PetController pet) : ReusableRoutine
    {
        public int types;
        bool waited;
        protected override void Begin() => waited = false;
        public override bool MoveNext()
        {
            if (!waited) { waited = true; Current = waitBeforeThrow; return true; }
            if (types == 0) pet.SetAnimation(AnimThrow, false);
            else if (types == 1) pet.SlideTo(HiddenY);
            return false;
        }
    }

    Tween SlideTo(float y)
    {
        var anchored = GetComponent<IAnchored>();
        if (anchored is not null) return anchored.TweenAnchoredY(y, SlideTime).SetEase(Ease.Linear);
        return transform.TweenMoveLocalY(y, SlideTime).SetEase(Ease.Linear);
    }

    void SetAnimation(string name, bool loop)
    {
        if (skeleGraphics) skeleGraphics.AnimationState?.Play(0, name, loop);
    }

    /// <summary>The throw: a weighted pickup from the hand to just past the left edge of the view.</summary>
    public void NemDau()
    {
        int index = rd ? rd.RandomFourElement(25, 25, 15, 35) : RandomByWeight.Choose(new float[] { 25, 25, 15, 35 }, RandomByWeight.UniformSource());
        var template = SkillLife.Slot(lstItem, index);
        var from = handPos ? handPos.position : transform.position;
        if (template)
        {
            // From the object pool: the hero's pickup hands it back, and so does the end of its flight.
            var item = ObjectPool.Current.Spawn(template, from);
            var to = ThrowTarget(SkillLife.BattleCamera(), Rng.Range(-3f, 3f));
            float seconds = Vector3.Distance(from, to) * ItemSecondsPerUnit;
            item.transform.RunTweenMove(to, seconds, Ease.Linear, LandingFor(item));
        }
        count++;
    }

    Action LandingFor(GameObject item)
    {
        landings ??= new List<Landing>();
        Landing free = null;
        foreach (var l in landings) if (l.Free) { free = l; break; }
        if (free is null) landings.Add(free = new Landing());
        free.item = item;
        free.flying = true;
        return free.landed;
    }

    /// <summary>A thrown item's landing: the item ends a moment after it arrives. A landing whose item was caught
    /// on the way (its flight stopped) is free as well.</summary>
    sealed class Landing
    {
        public GameObject item;
        public bool flying;
        public readonly Action landed;

        public Landing() => landed = Landed;

        void Landed()
        {
            flying = false;
            SkillLife.End(item, ItemAfterArrival);
        }

        public bool Free => !flying || !item || !Tween.IsTweening(item.transform);
    }

    /// <summary>Where a thrown item flies: 4 units past the left edge of the camera's view, at height <paramref name="y"/>.</summary>
    public static Vector3 ThrowTarget(Camera cam, float y)
    {
        if (!cam) return new Vector3(-4f, y, 0f);
        float x = cam.transform.position.X - 0.5f * SkillLife.VisibleWidth(cam) - 4f;
        return new Vector3(x, y, 0f);
    }
}
