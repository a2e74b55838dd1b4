// A modal layer takes every pointer and key event while it is up: nothing drawn under it is clicked, pressed
// by its shortcut or told the pointer is free; what is inside it, or on a canvas above it, works as usual.
using System.Numerics;

namespace Stickstorm.Platform.Tests.UI;

public class ModalTests
{
    sealed class Fixture : IDisposable
    {
        public readonly UIScene ui = new();
        public readonly Button under, inside, above;
        public readonly GameObject layer;
        public readonly CanvasGroup group;
        public readonly Dictionary<string, int> clicks = new() { ["under"] = 0, ["inside"] = 0, ["above"] = 0 };

        public Fixture()
        {
            under = ui.Button("Under", new Vector2(-300f, 0f), new Vector2(200f, 80f), () => clicks["under"]++);
            under.shortcut = KeyCode.Return;
            // The layer has no picture of its own over the under button: the layer itself still takes the touch.
            layer = UIBuild.Rect("Modal", ui.Root, Vector2.Zero, new Vector2(1280f, 720f)).gameObject;
            layer.AddComponent<ModalLayer>();
            group = layer.AddComponent<CanvasGroup>();
            inside = UIBuild.Button("Inside", layer.transform, "Inside", new Vector2(300f, 0f), new Vector2(200f, 80f), () => clicks["inside"]++);
            inside.shortcut = KeyCode.Escape;
            var top = UIBuild.Canvas("Top", sortingOrder: 50);
            above = UIBuild.Button("Above", top.transform, "Above", new Vector2(0f, 250f), new Vector2(200f, 80f), () => clicks["above"]++);
            ui.Step();
        }

        public void Key(KeyCode k) => ui.host.Key(k);

        public void Dispose() => ui.Dispose();
    }

    public enum Down { Shown, Hidden, NotCatching }

    [Theory]
    [InlineData(Down.Shown)]
    [InlineData(Down.Hidden)]
    [InlineData(Down.NotCatching)]
    public void Only_what_is_in_or_above_a_shown_modal_layer_hears_clicks_and_keys(Down state)
    {
        using var f = new Fixture();
        if (state == Down.Hidden) f.layer.SetActive(false);
        if (state == Down.NotCatching) f.group.blocksRaycasts = false;   // a screen fading out
        f.ui.Step();
        bool modal = state == Down.Shown;

        f.ui.Tap(f.under);
        f.Key(KeyCode.Return);
        Assert.Equal(modal ? 0 : 2, f.clicks["under"]);
        f.ui.Tap(f.above);
        Assert.Equal(1, f.clicks["above"]);
        if (state != Down.Hidden)
        {
            f.ui.Tap(f.inside);
            f.Key(KeyCode.Escape);
            Assert.Equal(modal ? 2 : 0, f.clicks["inside"]);   // a screen fading out takes neither
        }

        // What game code sees: a touch on an empty spot of the screen is a world touch only without the layer.
        var ui = UISystem.Of(f.ui.World);
        Assert.Equal(modal, ui.Raycast(new Vector2(640f, 650f)) is not null);
        Assert.Equal(!modal, Input.Reaches(f.under));
        Assert.True(Input.Reaches(f.above));
        Assert.Equal(modal ? f.layer.GetComponent<ModalLayer>() : null, ui.TopModal);
    }
}
