using Brambleworks.Controllers;
using Tolvane.Engine;

namespace Tolvane.Foundation;

/// <summary>
/// The press half of every button pair: <c>On&lt;Name&gt;ButtonPressed</c> returns unless the gate is open, locks input,
/// plays the tap (or close) sound and calls the work method <c>On&lt;Name&gt;Button</c> by name after a short delay.
/// <code>public void OnPlayButtonPressed() => ButtonGuard.Press(this, nameof(OnPlayButton));</code>
/// </summary>
public static class ButtonGuard
{
    /// <summary>Plays the tap sound; wired to the audio controller at start.</summary>
    public static Action? TapSound { get; set; }
    /// <summary>Plays the close sound; wired to the audio controller at start.</summary>
    public static Action? CloseSound { get; set; }

    /// <summary>Returns true when the press was accepted and the work is scheduled.</summary>
    public static bool Press(Behaviour owner, string workMethod, float lockTime = 0.7f, bool closeSound = false, float delay = -1f)
    {
        if (!InputController.canInput) return false;
        InputController.Instance.DisableInputForDelay(lockTime);
        (closeSound ? CloseSound : TapSound)?.Invoke();
        owner.Invoke(workMethod, delay < 0 ? Constants.MethodInvokeDelay : delay);
        return true;
    }

    /// <summary>The same with the work given as an action (for buttons made in code).</summary>
    public static bool Press(Behaviour owner, string name, Action work, float lockTime = 0.7f, bool closeSound = false, float delay = -1f)
    {
        if (!InputController.canInput) return false;
        InputController.Instance.DisableInputForDelay(lockTime);
        (closeSound ? CloseSound : TapSound)?.Invoke();
        owner.Invoke(name, work, delay < 0 ? Constants.MethodInvokeDelay : delay);
        return true;
    }

    /// <summary>A close button: the work closes the top window even though the gate is now shut.</summary>
    public static bool Close(Behaviour owner, float lockTime = 0.7f) =>
        Press(owner, "OnCloseButton", () => StackManager.Instance.OnBackButtonPressed(true), lockTime, closeSound: true);
}
