// A button locked for a while (as screens lock theirs while they slide in) comes back on when the time is up,
// also when its screen was hidden during the lock.
using System.Numerics;

namespace Stickstorm.Platform.Tests.UI;

public class ButtonLockTests
{
    const float Lock = 1f;

    [Theory]
    // hidden for (s) after the lock starts, hidden how long (s), expected pressable right after showing again
    [InlineData(0.2f, 0.3f, false)]   // shown again with 0.5 s of the lock left
    [InlineData(0.2f, 2f, true)]      // the lock ran out while hidden
    [InlineData(0.9f, 0.05f, false)]  // shown again just before the end
    public void A_locked_button_hidden_during_its_lock_is_pressable_once_the_lock_is_over(float hideAfter, float hiddenFor, bool pressableAtOnce)
    {
        using var ui = new UIScene();
        int clicks = 0;
        var button = ui.Button("Play", Vector2.Zero, new Vector2(200f, 80f), () => clicks++);
        ui.Step();
        button.DisableForSeconds(Lock);
        Assert.False(button.CanPress);

        ui.host.StepSeconds(hideAfter);
        button.gameObject.SetActive(false);
        ui.host.StepSeconds(hiddenFor);
        button.gameObject.SetActive(true);
        ui.Step();
        Assert.Equal(pressableAtOnce, button.CanPress);

        // Whatever was left of the lock, it ends on time and stays ended.
        ui.host.StepSeconds(Lock + 0.1f);
        Assert.True(button.CanPress, "the button stayed locked after its lock was over");
        ui.Tap(button);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_second_lock_replaces_the_first_and_the_button_stays_locked_for_it()
    {
        using var ui = new UIScene();
        var button = ui.Button("Play", Vector2.Zero, new Vector2(200f, 80f));
        ui.Step();
        button.DisableForSeconds(0.5f);
        ui.host.StepSeconds(0.3f);
        button.DisableForSeconds(1f);
        ui.host.StepSeconds(0.4f);
        Assert.False(button.CanPress);   // the first lock's end does not cut the second short
        ui.host.StepSeconds(0.7f);
        Assert.True(button.CanPress);
    }
}
