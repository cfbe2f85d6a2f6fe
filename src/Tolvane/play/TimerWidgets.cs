/*
 * Runs three unrelated pieces of play UI that share no state with one another: a countdown of
 * picture-reveal seconds, the rush-time ring of a match round, and a popup naming the level at
 * which locked modes open. The reveal countdown is driven by app pause and resume and reports
 * through a static event, so its listeners need no reference to it. The ring and the popup are
 * each put together by a static Build, which attaches the component and then hands it the text and
 * image it writes to. Both take their number from a remote setting when they are enabled, so a
 * changed setting shows at the next enable.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;
using Tolvane.Foundation;

namespace Tolvane.Play;

/// <summary>A one-second countdown of picture-reveal seconds; it stops while the app is in the background.</summary>
public sealed class ImageRevealTimerController : Singleton<ImageRevealTimerController>
{
    public double ImageRevealRemainingTime;
    public float pauseTime, resumeTime;
    public static event Action<double>? OnImageRevealTimerUpdateEvent;

    protected override void OnEnable() => OrientationDetector.OnAppPauseResumeHandle += OnAppPause;
    protected override void OnDisable() => OrientationDetector.OnAppPauseResumeHandle -= OnAppPause;

    /// <summary>
    /// Nothing is subtracted for time spent in the background: the count goes on from the value it
    /// had when the app was paused.
    /// </summary>
    private void OnAppPause(bool paused)
    {
        if (paused) StopTimer();
        else StartTimer();
    }

    public void StartTimer()
    {
        // Cancelling first keeps a single repeating call alive; a second one would take off two
        // seconds per second. The zero delay makes the first tick come at once, so a start or
        // resume costs one second straight away.
        CancelInvoke(nameof(CalculateTimer));
        InvokeRepeating(nameof(CalculateTimer), 0f, 1f);
    }

    public void StopTimer() => CancelInvoke(nameof(CalculateTimer));

    public void CalculateTimer()
    {
        ImageRevealRemainingTime -= 1;
        // Listeners hear the value before it is clamped and before the timer stops, so zero is
        // reported too: from 3 they get 2, 1 and 0, and the tick that sends 0 is the last.
        UpdateTimer(ImageRevealRemainingTime);
        if (ImageRevealRemainingTime > 0) return;
        ImageRevealRemainingTime = 0;
        StopTimer();
    }

    public void UpdateTimer(double remaining) => OnImageRevealTimerUpdateEvent?.Invoke(remaining);

    /// <summary>
    /// The event is static and outlives the component, so this drops listeners that never
    /// unsubscribed.
    /// </summary>
    internal static void ResetStatics() => OnImageRevealTimerUpdateEvent = null;
}

/// <summary>The rush-time countdown of a match round: seconds on a ring, a tick each second, then it hides.</summary>
public sealed class CountTimerManage : MonoBehaviour
{
    public Image? TimerBg;
    public Text? TimeNoTxt;
    public string TimerSound = "TimerSound";
    public int TimeValue = 5;

    protected override void OnEnable()
    {
        // A negative setting becomes 0, which still runs one pass of the loop in TimerSet.
        TimeValue = Math.Max(0, Gameplay.RemoteInt("multiplayer_RushTime", 5));
        if (TimeNoTxt != null) TimeNoTxt.text = TimeValue.ToString(CultureInfo.InvariantCulture);
        if (TimerBg != null) TimerBg.fillAmount = 1;
        StartCoroutine(TimerSet(), "TimerSet");
    }

    public IEnumerator TimerSet()
    {
        yield return new WaitForSeconds(0.5f);
        // The fill runs beside the loop and lasts TimeValue seconds, so the ring is empty just as
        // the text reaches 0.
        if (TimerBg != null) Tween.Fill(TimerBg, 0, TimeValue).SetEase(Ease.Linear);
        // Zero is shown as well, so there is one pass more than TimeValue. With 5 the text runs 5
        // to 0 in six seconds with five ticks, and the overlay hides 7.5 s after it was enabled,
        // counting the half second before and the last second after.
        for (int i = TimeValue; i >= 0; i--)
        {
            if (TimeNoTxt != null) TimeNoTxt.text = i.ToString(CultureInfo.InvariantCulture);
            yield return new WaitForSeconds(1f);
            // Each tick sounds at the end of its second, as the next number appears; a missing
            // text or CanvasGroup counts as audible, while any alpha other than 1 mutes it.
            if (i != 0 && Audible) Gameplay.Services.PlaySound(TimerSound);
        }
        yield return new WaitForSeconds(1f);
        gameObject.SetActive(false);
    }

    /// <summary>Silent once the overlay (the text's grandparent) has been faded out.</summary>
    private bool Audible => TimeNoTxt?.gameObject.parent?.parent?.GetComponent<CanvasGroup>() is not { } g || g.alpha == 1;

    /// <summary>The overlay: a ring with the seconds in it.</summary>
    public static GameObject Build()
    {
        var ring = new GameObject("TimerBg") { Components = { new Image(TimerOverlays.Ring) { shape = ShapeKind.Circle, type = ImageType.Filled, fillMethod = FillMethod.Radial360, raycastTarget = false } } };
        ring.transform.Stretch();
        var text = new GameObject("TimeNoTxt") { Components = { new Text("", 64) { color = Color.white, bold = true, raycastTarget = false } } };
        text.transform.Stretch();
        var body = new GameObject("Body") { Components = { new Image(TimerOverlays.RingBack) { shape = ShapeKind.Circle, raycastTarget = false } }, Children = { ring, text } };
        body.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(160, 160), Vector2.Zero, new Vector2(0.5f, 0.5f));
        // Audible looks for this CanvasGroup exactly two parents above the text, so another layer
        // between them would make it miss the fade.
        var root = new GameObject("RushTime") { Components = { new CanvasGroup() }, Children = { body } };
        root.transform.Stretch();
        var c = root.AddComponent<CountTimerManage>();
        c.TimerBg = ring.GetComponent<Image>();
        c.TimeNoTxt = text.GetComponent<Text>();
        return root;
    }
}

/// <summary>"ExpertIntemediateClose": tells at which level the intermediate and expert modes open.</summary>
public sealed class ExpertIntemediateClose : MonoBehaviour
{
    public Text? Expert_Mode;

    protected override void OnEnable()
    {
        if (Expert_Mode == null) return;
        var level = Gameplay.RemoteInt("Unlock_Expert_Intermediate_Levelno", 20).ToString(CultureInfo.InvariantCulture);
        // The label is written only here, so an enable that comes before Build has set Expert_Mode
        // leaves it as it was. A translation must keep the ### mark or the level is not shown.
        Expert_Mode.text = GameplayScreen.TextOr("txtUnlockIntermediateDesc", "Intermediate and expert open at level ###").Replace("###", level);
    }

    public void OnOkButtonPressed() => ButtonGuard.Press(this, nameof(OnOkButton));
    private void OnOkButton() => StackManager.Instance.OnBackButtonPressed(true);

    public static GameObject Build()
    {
        // Declared ahead of the popup because the button callbacks capture the variable, not its
        // value; it only has to be set by the time a button is pressed.
        ExpertIntemediateClose? c = null;
        var root = UIFactory.Popup("ExpertIntemediateClose", new Vector2(540, 420), "txt_modeLockedTitle", out var content, true, () => c!.OnOkButtonPressed());
        c = root.AddComponent<ExpertIntemediateClose>();
        var text = UIFactory.Label("txtDesc", null, 32);
        text.transform.Place(new Vector2(0.5f, 1), new Vector2(460, 160), new Vector2(0, -190), new Vector2(0.5f, 0.5f));
        content.Children.Add(text);
        var ok = UIFactory.Button("btnOk", "txt_ok", () => c!.OnOkButtonPressed(), Palette.Positive, new Vector2(260, 90));
        ok.transform.Place(new Vector2(0.5f, 1), new Vector2(260, 90), new Vector2(0, -340), new Vector2(0.5f, 0.5f));
        content.Children.Add(ok);
        c.Expert_Mode = text.GetComponent<Text>();
        return root;
    }
}
