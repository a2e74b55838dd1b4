// The bot's hands: the same inputs a player has. A finger held on the floor (the hero follows it), a tap on
// an enemy (press and release on its body), and a press of a battle button, either as a click on the
// button widget or by its keyboard shortcut. Nothing here calls battle code: what a press does is decided
// by the button, the hero and the enemy exactly as for a person.
namespace Stickstorm.Game.Battle.Bot;

public sealed class BotInput
{
    readonly World world;

    /// <summary>What the finger does next: follow a floor point, or a tap in progress.</summary>
    enum Finger { Up, Holding, TapDown, TapUp }

    Finger finger = Finger.Up;
    Vector2 holdScreen;
    Vector2 tapScreen;
    KeyCode heldKey;
    int keyFrames;

    // Each button's clickable widget, looked up once per button object.
    readonly ButtonSkillBase[] cachedButtons = new ButtonSkillBase[16];
    readonly IPressable[] cachedPressables = new IPressable[16];
    int cachedCount;

    public BotInput(World world) { this.world = world; }

    /// <summary>Screen pixels of a world point through the battle camera.</summary>
    public static Vector2 ToScreen(Camera cam, Vector3 world) => cam.WorldToScreenPoint(world);

    /// <summary>True while a tap is still being pressed or released; the finger is busy.</summary>
    public bool Tapping => finger is Finger.TapDown or Finger.TapUp;

    /// <summary>Holds the finger on a floor point (it slides there if already down).</summary>
    public void Hold(Vector2 screen)
    {
        holdScreen = screen;
        if (Tapping) return;
        finger = Finger.Holding;
        world.input.SetPointer(screen, true);
    }

    /// <summary>Lifts the finger.</summary>
    public void Release()
    {
        if (Tapping) return;
        finger = Finger.Up;
        world.input.SetPointer(holdScreen, false);
    }

    /// <summary>
    /// Taps a screen point: the finger lifts from the floor and comes down on the point in this frame, lifts
    /// on the next, and goes back to the floor point it held on the one after.
    /// </summary>
    public void Tap(Vector2 screen)
    {
        if (Tapping) return;
        bool wasHolding = finger == Finger.Holding;
        tapScreen = screen;
        var input = world.input;
        if (wasHolding) input.SetPointer(holdScreen, false);
        input.SetPointer(screen, true);
        finger = Finger.TapDown;
        resumeHold = wasHolding;
    }

    bool resumeHold;

    /// <summary>Advances a tap by one frame; call once per frame before deciding.</summary>
    public void Tick()
    {
        var input = world.input;
        switch (finger)
        {
            case Finger.TapDown:
                input.SetPointer(tapScreen, false);
                finger = Finger.TapUp;
                break;
            case Finger.TapUp:
                if (resumeHold)
                {
                    input.SetPointer(holdScreen, true);
                    finger = Finger.Holding;
                }
                else finger = Finger.Up;
                break;
        }
        if (heldKey != KeyCode.None && --keyFrames <= 0)
        {
            input.SetKey(heldKey, false);
            heldKey = KeyCode.None;
        }
    }

    /// <summary>
    /// Presses a battle button the way a click does. A button without a clickable widget is pressed by its
    /// keyboard shortcut instead. False when the button is not shown.
    /// </summary>
    public bool Press(ButtonSkillBase button, KeyCode shortcut)
    {
        if (!button || !button.gameObject.activeInHierarchy) return false;
        var p = PressableOf(button);
        if (p is not null)
        {
            if (!p.CanPress) return false;
            // Through the input layer's press, so a recording of the battle has it.
            WidgetPath.Press(p, (p as Component)?.gameObject);
            return true;
        }
        return PressKey(shortcut);
    }

    /// <summary>Holds a key for one frame.</summary>
    public bool PressKey(KeyCode key)
    {
        if (key == KeyCode.None || heldKey != KeyCode.None) return false;
        world.input.SetKey(key, true);
        heldKey = key;
        keyFrames = 1;
        return true;
    }

    IPressable PressableOf(ButtonSkillBase button)
    {
        for (int i = 0; i < cachedCount; i++)
            if (ReferenceEquals(cachedButtons[i], button)) return cachedPressables[i];
        IPressable p = button.gameObject.GetComponent<Button>() ?? button.gameObject.GetComponentInChildren<Button>(true);
        // A scene rebuilt in the same world (a restart) brings new buttons; start the table afresh when full.
        if (cachedCount == cachedButtons.Length) cachedCount = 0;
        cachedButtons[cachedCount] = button;
        cachedPressables[cachedCount] = p;
        cachedCount++;
        return p;
    }

    /// <summary>True when a screen point lies on a user-interface widget, where a touch never reaches the floor.</summary>
    public bool OverUI(Vector2 screen)
    {
        var ui = world.GetSystem<UISystem>();
        return ui is not null && ui.Raycast(screen) is not null;
    }
}
