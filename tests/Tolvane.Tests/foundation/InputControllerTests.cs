/*
 * Checks the gate that decides whether the game accepts input, closed by timed locks, a hard lock
 * or the loading flag, and the button guard that drops repeated presses. Each test starts a fresh
 * game, sets a lock or presses a button, and advances time to either side of the moment the gate
 * should change.
 */
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Foundation;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Foundation;

public class InputControllerTests
{
    private sealed class Counter : MonoBehaviour
    {
        public int Work;
        /// <summary>
        /// Passes the handler's name, not a call, so the guard decides whether OnGoButton runs.
        /// With nameof, a rename keeps the two in step.
        /// </summary>
        public void OnGoButtonPressed() => ButtonGuard.Press(this, nameof(OnGoButton));
        private void OnGoButton() => Work++;
    }

    [Fact]
    public void A_guarded_button_runs_once_for_a_double_tap_and_again_after_the_lock()
    {
        using var g = TestGame.Fresh();
        var c = g.Find("Managers")!.AddComponent<Counter>();
        c.OnGoButtonPressed();
        g.Advance(0.3f);
        // Only 0.3 s after the first press, so it is dropped. The third press comes at 0.8 s and
        // counts.
        c.OnGoButtonPressed();
        g.Advance(0.5f);
        Assert.Equal(1, c.Work);
        c.OnGoButtonPressed();
        g.Advance(0.5f);
        Assert.Equal(2, c.Work);
    }

    [Fact]
    public void A_shorter_lock_does_not_cut_a_longer_one_short()
    {
        using var g = TestGame.Fresh();
        var gate = InputController.Instance;
        gate.DisableInputForDelay(3.3f);
        g.Advance(0.1f);
        gate.DisableInputForDelay(0.7f);
        g.Advance(1f);
        // At 1.1 s the second lock, due to end at 0.8, is over, but the first still runs until
        // 3.3.
        Assert.False(InputController.canInput);
        g.Advance(2.3f);
        Assert.True(InputController.canInput);
    }

    [Fact]
    public void A_later_lock_extends_an_earlier_one()
    {
        using var g = TestGame.Fresh();
        var gate = InputController.Instance;
        gate.DisableInputForDelay(0.5f);
        g.Advance(0.3f);
        gate.DisableInputForDelay(0.7f);
        g.Advance(0.6f);
        // At 0.9 s the first lock has ended (0.5) and the second lasts until 0.3 + 0.7 = 1.0.
        Assert.False(InputController.canInput);
        g.Advance(0.2f);
        Assert.True(InputController.canInput);
    }

    [Fact]
    public void The_gate_opens_on_real_time_even_with_the_game_clock_stopped()
    {
        using var g = TestGame.Fresh();
        Time.timeScale = 0;
        try
        {
            InputController.Instance.DisableInputForDelay(0.7f);
            Assert.False(InputController.canInput);
            g.Advance(0.5f);
            Assert.False(InputController.canInput);
            g.Advance(0.3f);
            Assert.True(InputController.canInput);
        }
        finally { Time.timeScale = 1; }
    }

    [Fact]
    public void A_hard_lock_holds_until_enabled_or_a_timed_lock_ends()
    {
        using var g = TestGame.Fresh();
        var gate = InputController.Instance;
        gate.DisableInput(false);
        g.Advance(5);
        Assert.False(InputController.canInput);
        // The timed lock takes over from the hard one, so its end opens the gate.
        gate.DisableInputForDelay(0.7f);
        g.Advance(0.8f);
        Assert.True(InputController.canInput);
    }

    [Fact]
    public void The_sync_overlay_closes_the_gate_and_silences_the_back_key()
    {
        using var g = TestGame.Fresh(TestWindows.RegisterAll);
        g.Stack.SpawnUIScreen("PausePopup", false, true);
        g.Advance(1);
        // The flag closes the gate with no lock set, and the back key must leave the popup open.
        InputController.isLoading = true;
        Assert.False(InputController.canInput);
        g.PressBack();
        g.Advance(1);
        Assert.Equal("PausePopup", g.TopWindow);
        InputController.isLoading = false;
        // The same key press now closes the popup, which shows that the flag alone was blocking
        // it.
        g.PressBack();
        g.Advance(1);
        Assert.Equal("MainMenu", g.TopWindow);
    }
}
