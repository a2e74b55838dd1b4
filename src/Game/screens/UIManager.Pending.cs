// Placeholder until the menu lands it: the menu screens the level-drop popup reaches (its coin store and story map).
namespace Stickstorm.Game.Screens;

public partial class UIManager : Behaviour
{
    public static UIManager instance { get => Singletons.Get<UIManager>(); set => Singletons.Set(value); }
    public FormCoins formcoins;
    public FormStoryPlay formStoryPlay;
    public PopupRemoveDown popupRemoveDown;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
