/*
 * Runs one round's clock from the moment its object is enabled. OnEnable resets the dial and
 * starts onTimer, which waits a second, marks the round's start, lines the end up with the
 * opponent, and then redraws once a second. When less than a second is left it calls
 * onTimeUPCalled, which passes the missed round to Gameplay. The end is kept as a point in real
 * time, so the remaining time is recomputed each pass and does not drift.
 */
using System.Collections;
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;
using Tolvane.Multiplayer;

namespace Tolvane.Play;

/// <summary>
/// The round clock: <c>multiplayer_GamePlayTime</c> seconds per round on real time, its end moved earlier to the
/// opponent's start against a human; at time-up it settles the round as missed.
/// </summary>
public sealed class TimerManag : MonoBehaviour
{
    private static TimerManag? instance;
    public static TimerManag? Instance => EngineObject.IsAlive(instance) ? instance : null;

    public GameObject? TimerBg;
    public float endTime;
    public float timeDifference;
    public Text? TimeText;
    public Image? WatchBg;
    public GameObject? RedPin;
    public bool TimeUPCalledFlag = true;
    public int TotalTime;
    private Coroutine? routine;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this clock, so destroying an old one does not
        // unregister its successor.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public static string FormatSeconds(float elapsed) => MatchRules.FormatSeconds((int)elapsed);

    protected override void OnEnable()
    {
        TimerBg?.SetActive(true);
        // At least 1, because the remaining time is divided by it.
        TotalTime = Math.Max(1, Profile.RemoteConfig.instance.multiplayer_GamePlayTime);
        if (TimeText != null) TimeText.text = FormatSeconds(TotalTime);
        if (RedPin != null)
        {
            Tween.Kill(RedPin.transform);
            Tween.Kill(RedPin);
            RedPin.transform.localEulerZ = 0;
        }
        if (WatchBg != null) { Tween.Kill(WatchBg); WatchBg.fillAmount = 1; }
        endTime = Time.realtimeSinceStartup + TotalTime;
        timeDifference = TotalTime;
        // Enabling the clock again must not leave two loops running, as both would settle the
        // round.
        if (routine != null) StopCoroutine(routine);
        routine = StartCoroutine(onTimer());
    }

    public IEnumerator onTimer()
    {
        // Setting this to false during the round lets the clock run out without settling anything.
        TimeUPCalledFlag = true;
        yield return new WaitForSeconds(1f);
        var gp = Gameplay.Instance;
        gp?.MarkRoundStart();
        var hub = GameController.Instance;
        if (!MatchClock.AgainstComputer && MatchClock.InMatch)
        {
            if (hub.PhotonTimeSpeedMode > 0 && GameController.OpponentActive())
                endTime -= MatchRules.ClockShift(MatchClock.ServerTime(), hub.PhotonTimeSpeedMode, TotalTime);
            hub.SendSpeedModeTimer(MatchClock.ServerTime());
        }
        while (true)
        {
            if (timeDifference < 1)
            {
                // Cleared so that the next round's clock is not shifted by this round's value.
                hub.PhotonTimeSpeedMode = 0;
                timeDifference = 0;
                if (TimeUPCalledFlag) onTimeUPCalled();
                yield break;
            }
            while (Gameplay.Instance is { MultiplayerGameRedy: false }) yield return null;
            // The end does not move while the loop above waits for the round to go live, so that
            // wait uses up round time.
            timeDifference = endTime - Time.realtimeSinceStartup;
            // The dial is emptied one pass early: with 0.6 seconds left the fill goes to 0 over
            // the next second, and the pass after that settles the round.
            float fill = timeDifference < 1 ? 0 : Math.Clamp(timeDifference / TotalTime, 0f, 1f);
            if (WatchBg != null) Tween.Fill(WatchBg, fill, 1f).SetEase(Ease.Linear);
            // A full turn spans the round, clockwise: a fill of 0.75 gives -90 degrees.
            if (RedPin != null) Tween.Rotate(RedPin, -(1 - fill) * 360, 1f).SetEase(Ease.Linear);
            if (TimeText != null) TimeText.text = FormatSeconds(Math.Max(0, timeDifference));
            yield return new WaitForSeconds(1f);
        }
    }

    /// <summary>Time-up: against the computer its side first, then the player's side, both missed.</summary>
    public void onTimeUPCalled()
    {
        var gp = Gameplay.Instance;
        if (gp == null) return;
        int index = MatchClock.CurrentIndex;
        if (MatchClock.AgainstComputer) gp.StartCoroutine(gp.MultiplayerManage(false, index, false, 0, false, true));
        gp.StartCoroutine(gp.MultiplayerManage(true, index, false, 0, false, true));
    }
}
