// The hero's gift pet: every 20 to 30 s it slides into view, throws two pickups across the arena for the
// hero to catch, and slides out again. Its figure's throw animation reports the release ("attack_1") and
// its end ("idle"); catching an item is the hero's business.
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

    /// <summary>Seconds between visits, drawn once when the pet starts.</summary>
    public int Period { get; private set; }

    protected override void Start()
    {
        if (!rd) rd = GetComponent<RandomByWeight>() ?? gameObject.AddComponent<RandomByWeight>();
        Subscribe();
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
        if (count < ThrowsPerVisit) StartCoroutine(ChangeAnim());
        else
        {
            SetAnimation(AnimIdle, true);
            count = 0;
            StartCoroutine(IEDelayNemDau(1));
        }
    }

    IEnumerator ChangeAnim()
    {
        yield return waitRethrow;
        SetAnimation(AnimThrow, false);
    }

    public void GoStartGift()
    {
        SlideTo(ShownY).OnComplete(() => { if (this && gameObject.activeInHierarchy) StartCoroutine(IEDelayNemDau(0)); });
    }

    public IEnumerator IEDelayNemDau(int types)
    {
        yield return waitBeforeThrow;
        if (types == 0) SetAnimation(AnimThrow, false);
        else if (types == 1) SlideTo(HiddenY);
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
            item.transform.RunTweenMove(to, seconds, Ease.Linear, () => SkillLife.End(item, ItemAfterArrival));
        }
        count++;
    }

    /// <summary>Where a thrown item flies: 4 units past the left edge of the camera's view, at height <paramref name="y"/>.</summary>
    public static Vector3 ThrowTarget(Camera cam, float y)
    {
        if (!cam) return new Vector3(-4f, y, 0f);
        float x = cam.transform.position.X - 0.5f * SkillLife.VisibleWidth(cam) - 4f;
        return new Vector3(x, y, 0f);
    }
}
