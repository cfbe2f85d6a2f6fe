/*
 * Counts down while the waiting overlay is enabled and, for a lost own connection, abandons the
 * match when it runs out. Enabling marks the game as paused and restarts the count; disabling
 * lifts the pause, but the loading flag set on Gameplay is not cleared here. App pauses are
 * collected by OnPause and taken off by the next pass of the coroutine.
 */
using System.Collections;
using System.Globalization;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Foundation;

namespace Tolvane.Play;

/// <summary>
/// The waiting overlay's countdown: a lost own connection gets 61 s, counted on real time (time in the background
/// counts too); at zero the match is given up and the player goes home with no result stored.
/// </summary>
public sealed class ClientCountdownTimer : MonoBehaviour
{
    public int countdown = 31;
    public Text? txtTimer, txtMessage;
    public LoadingType thisLoadingType = LoadingType.PlayerInternetCountDown;
    public float pauseTime, pauseStart, pauseEnd;
    private Coroutine? routine;

    protected override void OnEnable()
    {
        OrientationDetector.OnAppPauseResumeHandle += OnPause;
        var gp = Gameplay.Instance;
        if (gp != null) gp.isShowLoading = true;
        Constants.isGamePause = true;
        if (thisLoadingType == LoadingType.PlayerInternetCountDown)
        {
            // The first pass takes one off at once, so the text starts at 60, reaches 0 after 60 s
            // and the match is given up one second later. Another loading type keeps the countdown
            // it has and merely stops at zero.
            countdown = 61;
            if (txtMessage != null) txtMessage.text = GameplayScreen.TextOr("txt_connectionLostDesc", "");
        }
        if (routine != null) StopCoroutine(routine);
        routine = StartCoroutine(CalculateCountdown());
    }

    protected override void OnDisable()
    {
        OrientationDetector.OnAppPauseResumeHandle -= OnPause;
        Constants.isGamePause = false;
    }

    private void OnPause(bool paused)
    {
        if (paused) pauseStart = Time.realtimeSinceStartup;
        else { pauseEnd = Time.realtimeSinceStartup; pauseTime += Math.Max(0, pauseEnd - pauseStart); }
    }

    public IEnumerator CalculateCountdown()
    {
        while (true)
        {
            if (countdown <= 0)
            {
                if (thisLoadingType == LoadingType.PlayerInternetCountDown) GiveUp();
                yield break;
            }
            if (pauseTime > 0)
            {
                // Time away is rounded up and replaces the usual step: 40 left after 12.3 s in the
                // background becomes 27. Going below zero is cut to 0, which is shown for a second
                // before the end.
                countdown = Math.Max(0, countdown - (int)Math.Ceiling(pauseTime));
                pauseTime = 0;
            }
            else countdown--;
            if (txtTimer != null) txtTimer.text = countdown.ToString(CultureInfo.InvariantCulture);
            yield return new WaitForSecondsRealtime(1f);
        }
    }

    /// <summary>The connection stayed lost: the game screen closes and home opens; nothing is stored for the match.</summary>
    private static void GiveUp()
    {
        Log.Warn("Multiplayer : the connection stayed lost for 61 s; back to the main menu without a result");
        var gp = Gameplay.Instance;
        if (gp == null) return;
        gp.DestroyOtherScreen();
        var stack = StackManager.Instance;
        // Pops only if the game screen is on top, so that no other window is taken off the stack.
        if (ReferenceEquals(stack.PeekScreen(), gp.gameObject)) stack.PopScreeen();
        EngineObject.Destroy(gp.gameObject);
        Constants.isGamePause = false;
        Profile.UserProfile.Instance.gameType = Profile.GameType.NormalMode;
        Multiplayer.NetworkManager.Service.Disconnect();
        stack.SpawnUIScreen("MainMenu", false, true);
    }
}
