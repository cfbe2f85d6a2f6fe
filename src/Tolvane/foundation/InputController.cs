using System.Collections;
using Tolvane.Engine;
using Tolvane.Foundation;

namespace Brambleworks.Controllers;

/// <summary>
/// The global input gate: closed for a stretch of real time after every accepted press, and the path of the
/// device back key into <see cref="OnBackButtonPressedEvent"/>.
/// </summary>
public sealed class InputController : Singleton<InputController>
{
    private static bool _canInput = true;
    /// <summary>True while the cloud layer's full-screen sync overlay is up.</summary>
    public static bool isLoading;
    /// <summary>Whether a press may be acted on now.</summary>
    public static bool canInput => _canInput && !isLoading;
    /// <summary>Raised with false when the back key is accepted.</summary>
    public static event Action<bool>? OnBackButtonPressedEvent;
    /// <summary>Raised with true when input locks and false when it opens (the orientation soft lock follows it).</summary>
    public static event Action<bool>? OnInputLockChanged;

    private float unlockAt = -1f;

    /// <summary>Real-time deadline of the pending timed unlock, or -1.</summary>
    public float PendingUnlockAt => unlockAt;

    /// <summary>
    /// Locks input now and opens it <paramref name="delay"/> real seconds later. A shorter lock never ends a longer
    /// one that is still pending: the gate opens at the later of the two deadlines.
    /// </summary>
    public void DisableInputForDelay(float delay)
    {
        float deadline = Time.realtimeSinceStartup + MathF.Max(0, delay);
        if (unlockAt >= 0 && !_canInput && unlockAt > deadline) deadline = unlockAt;
        StopCoroutine("EnableInputAfterDelay");
        SetGate(false);
        unlockAt = deadline;
        StartCoroutine(EnableInputAfterDelay(), "EnableInputAfterDelay");
    }

    private IEnumerator EnableInputAfterDelay()
    {
        while (Time.realtimeSinceStartup < unlockAt) yield return null;
        unlockAt = -1f;
        SetGate(true);
    }

    /// <summary>Cancels a pending timed unlock and locks input until <see cref="EnableInput"/>.</summary>
    public void DisableInput(bool isUpdateOrientation)
    {
        StopCoroutine("EnableInputAfterDelay");
        unlockAt = -1f;
        _canInput = false;
        if (isUpdateOrientation) OnInputLockChanged?.Invoke(true);
    }

    /// <summary>Cancels a pending timed unlock and opens input at once.</summary>
    public void EnableInput(bool isUpdateOrientation)
    {
        StopCoroutine("EnableInputAfterDelay");
        unlockAt = -1f;
        _canInput = true;
        if (isUpdateOrientation) OnInputLockChanged?.Invoke(false);
    }

    private static void SetGate(bool open)
    {
        _canInput = open;
        OnInputLockChanged?.Invoke(!open);
    }

    protected override void OnDisable()
    {
        // a routine stops with its object; never leave the gate shut behind it
        if (unlockAt >= 0) { unlockAt = -1f; SetGate(true); }
    }

    protected override void Update()
    {
        if (!Input.backKeyDown || !canInput) return;
        var stack = StackManager.Instance;
        var top = stack.PeekScreen();
        if (top == null) return;
        if (top.name == "MainMenu")
        {
            var help = top.GetComponent<IMainMenuBackHandler>();
            if (help != null && help.isCustomizeHelpAvailable) help.DestroyCustomizeHelp(true);
            else stack.SpawnUIScreen("QuitGamePopup", false, true);
            return;
        }
        if (top.name == "GDPRPopup") return;
        if (OnBackButtonPressedEvent != null && !isLoading) OnBackButtonPressedEvent(false);
    }

    /// <summary>Opens the gate and forgets listeners (a fresh process in tests).</summary>
    internal static void ResetStatics()
    {
        _canInput = true;
        isLoading = false;
        OnBackButtonPressedEvent = null;
        OnInputLockChanged = null;
    }
}

/// <summary>The main menu's answer to the back key while its customise help may be up.</summary>
public interface IMainMenuBackHandler
{
    bool isCustomizeHelpAvailable { get; }
    void DestroyCustomizeHelp(bool isPrefSet);
}
