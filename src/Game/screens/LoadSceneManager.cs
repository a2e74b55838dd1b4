// Carries the first menu screen and the level-drop flags from a battle back to the menu.
using Stickstorm.Platform;

namespace Stickstorm.Game.Screens;

public partial class LoadSceneManager : Behaviour
{
    public static LoadSceneManager current { get => Singletons.Get<LoadSceneManager>(); set => Singletons.Set(value); }

    /// <summary>Menu screen to open after a battle: 0 home, 1 hero shop, 2 story map.</summary>
    public int indexLoad;
    public int idHeroCanShow = 1;
    public bool isCheckShowRemove;

    protected override void Awake()
    {
        current = this;
        DontDestroyOnLoad(gameObject);
    }

    public void DestroyObj() => Destroy(gameObject);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(current, this)) current = null;
    }
}
