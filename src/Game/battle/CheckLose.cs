// Forgets the loss count when the game closes, so the story map's undo offer counts the losses of this
// run only. It lives across scene loads; a copy that arrives with a reloaded scene removes itself and must
// not reset anything on its way out.
namespace Stickstorm.Game.Battle;

public class CheckLose : Behaviour
{
    public static CheckLose instance { get => Singletons.Get<CheckLose>(); set => Singletons.Set(value); }

    /// <summary>The store key behind ConfigManager.CountMatchLose.</summary>

    bool isDuplicate;

    protected override void Awake()
    {
        if (instance && !ReferenceEquals(instance, this))
        {
            isDuplicate = true;
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDisable()
    {
        // The kept copy is never switched off by a scene swap; only the newcomer is, and it resets nothing.
        if (isDuplicate) return;
        ResetLosses();
    }

    protected override void OnApplicationQuit()
    {
        if (isDuplicate) return;
        ResetLosses();
    }

    static void ResetLosses() => PrefKeys.CountMatchLose.Set(0);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
