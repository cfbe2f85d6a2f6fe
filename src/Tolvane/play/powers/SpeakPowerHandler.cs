/*
 * Runs one voice attempt at the answer, from the tap to the typed-in word. Attach builds the panel
 * and must create the component, because the status and ring fields are filled only there.
 * OnSpeakPowerUsed raises isSpeakPowerInUse and starts UseRoutine, which waits for the permissions
 * and then starts the recording. From there the recogniser's events drive it: OnFinalResult
 * compares the text and OnError shows the retry message. The flag is the shared state that blocks
 * a second start and makes late results and status texts fall away, so an ending has to clear it.
 */
using System.Collections;
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Storage;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Platform.Speech;
using Tolvane.Play.Rules;

namespace Tolvane.Play;

/// <summary>
/// The speak power's controller on the game screen: checks the microphone permission and the recogniser, listens for
/// a fixed time and compares what was heard with the answer; a match types the answer in (paid only then).
/// </summary>
public sealed class SpeakPowerHandler : MonoBehaviour
{
    private static SpeakPowerHandler? instance;
    public static SpeakPowerHandler? Instance => EngineObject.IsAlive(instance) ? instance : null;

    /// <summary>The device's recogniser and microphone permission.</summary>
    public static ISpeechRecognizer Recognizer { get; set; } = Seams.Fallback<ISpeechRecognizer>(new NoSpeechRecognizer());
    public static IMicPermission Permission { get; set; } = Seams.Fallback<IMicPermission>(new NoSpeechRecognizer());

    public static readonly Color Right = new(0, 239 / 255f, 22 / 255f, 1);
    public static readonly Color Wrong = new(1, 45 / 255f, 45 / 255f, 1);

    public bool isSpeakPowerInUse;
    /// <summary>
    /// Seconds until the forced stop: the ring's 0.35 delay plus its 5 second run in
    /// UIProgressOfRecording, so the two must change together.
    /// </summary>
    public float speakTime = 5.35f;
    public bool isAvailable;
    /// <summary>"SpeakPowerPanel": the status text and the progress ring.</summary>
    public GameObject Panel = null!;
    private Text status = null!;
    private Image ring = null!;
    /// <summary>
    /// The recogniser whose events are attached, kept so that OnDestroy detaches from that same
    /// object even after Recognizer has been replaced.
    /// </summary>
    private ISpeechRecognizer? subscribed;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        if (!Recognizer.IsAvailable) return;
        Invoke(nameof(Subscribe), 1f);
    }

    private void Subscribe()
    {
        // Both Start and OnStartRecording lead here; a second pass would attach the handlers twice
        // and each result would be handled twice.
        if (subscribed != null) return;
        subscribed = Recognizer;
        subscribed.FinalResult += OnFinalResult;
        subscribed.EndOfSpeech += OnEndOfSpeech;
        subscribed.Error += OnError;
        SetLanguage();
    }

    protected override void OnDestroy()
    {
        if (subscribed != null)
        {
            subscribed.FinalResult -= OnFinalResult;
            subscribed.EndOfSpeech -= OnEndOfSpeech;
            subscribed.Error -= OnError;
        }
        // A newer handler may already have taken the slot in Awake, so only the own entry is
        // cleared.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private void SetLanguage()
    {
        var lang = SpeechRules.Language(Gameplay.Services.LanguageCode, Recognizer.SupportedLanguages);
        // Null means the recogniser does not support the language, and its current one stays.
        if (lang != null) Recognizer.Language = lang;
    }

    /// <summary>Builds the speech panel under the game screen.</summary>
    public static SpeakPowerHandler Attach(GameObject screen)
    {
        var h = screen.AddComponent<SpeakPowerHandler>();
        var text = new Text("", 34) { color = BoardPalette.Panel, bold = true };
        var fill = new Image(BoardPalette.Coin) { shape = ShapeKind.Circle, type = ImageType.Filled, fillMethod = FillMethod.Radial360, raycastTarget = false };
        var panel = new GameObject("SpeakPowerPanel")
        {
            Components = { new Image(BoardPalette.Ink.WithAlpha(0.92f)) { shape = ShapeKind.RoundedRectangle, cornerRadius = 24 }, new Canvas { overrideSorting = true, sortingOrder = GameplayScreen.FeedbackLayer } },
            Children =
            {
                new GameObject("Ring") { Components = { fill } },
                new GameObject("Status") { Components = { text } },
            },
        };
        panel.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(520, 110), new Vector2(0, -60), new Vector2(0.5f, 0.5f));
        panel.Find("Ring")!.transform.Place(new Vector2(0, 0.5f), new Vector2(70, 70), new Vector2(20, 0), new Vector2(0, 0.5f));
        panel.Find("Status")!.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(380, 90), new Vector2(40, 0), new Vector2(0.5f, 0.5f));
        panel.SetActive(false);
        screen.Children.Add(panel);
        h.Panel = panel;
        h.status = text;
        h.ring = fill;
        return h;
    }

    private static string TextOf(string id, string fallback) => GameplayScreen.TextOr(id, fallback);

    /// <summary>Starts one use: permission, recogniser, then listening.</summary>
    public void OnSpeakPowerUsed()
    {
        if (isSpeakPowerInUse) return;
        // Set before the coroutine runs, since OnSpeakPowerStatusUpdate ignores every text while
        // the flag is down.
        isSpeakPowerInUse = true;
        StartCoroutine(UseRoutine());
    }

    private void SpeakPowerUsed() => isSpeakPowerInUse = false;

    private IEnumerator UseRoutine()
    {
        if (!Recognizer.IsAvailable)
        {
            // The flag drops half a second later, so the retry text on the next line still gets
            // through and quick repeat taps are ignored.
            Invoke(nameof(SpeakPowerUsed), 0.5f);
            OnSpeakPowerStatusUpdate("Please try again");
            UIProgressOfRecording(false);
            yield break;
        }
        isAvailable = true;
        bool blocked = PlayerPrefs.GetString("MicPermission", "") == "Blocked";
        if (!blocked && !Permission.HasPermission)
        {
            Permission.Request(a => { if (a == MicPermissionAnswer.DeniedForGood) PlayerPrefs.SetString("MicPermission", "Blocked"); });
            Tween.DelayedCall(1f, () => Gameplay.Instance?.ResumeTimer(false), this);
        }
        // Null stands for no answer yet: the callback fills it in and the loop below checks once a
        // frame, so the use stays open until an answer comes.
        bool? authorised = null;
        Recognizer.RequestAuthorization(ok => authorised = ok);
        yield return null;
        while (authorised == null) yield return null;
        if (authorised != true) isAvailable = false;
        else
        {
            bool? mic = null;
            Recognizer.RequestMicrophoneAuthorization(ok => mic = ok);
            while (mic == null) yield return null;
            if (mic != true) isAvailable = false;
            PlayerPrefs.DeleteKey("MicPermission");
            blocked = false;
        }
        // Checked only once both permissions are granted, so a refusal does not bring up the
        // connection popup as well.
        if (isAvailable && !Gameplay.Services.IsOnline)
        {
            if (StackManager.Instance.SpawnUIScreen("ConnectionLostPopup", false, true)?.GetComponent<ConnectionLostPopup>() is { } lost) lost.isMicPower = true;
            isAvailable = false;
        }
        if (!isAvailable)
        {
            Invoke(nameof(SpeakPowerUsed), 0.5f);
            if (blocked) OpenPermissionPopup();
            yield break;
        }
        // The empty text matches no named case, so the panel opens with the dots until Listening
        // replaces them.
        OnSpeakPowerStatusUpdate("");
        SetLanguage();
        OnStartRecording();
    }

    public void OpenPermissionPopup()
    {
        InputController.Instance.DisableInputForDelay(0.5f);
        StackManager.Instance.SpawnUIScreen("PermissionPopup", false, true);
    }

    public void OnStartRecording()
    {
        if (Recognizer.IsRecording) { OnSpeakingEndWithError("already recording"); return; }
        // Drops every timer of an earlier use, such as the 1.5 second panel hide that would
        // otherwise close the panel while listening. A pending Subscribe from Start goes too,
        // which is why Subscribe is called directly below.
        CancelInvoke();
        InputController.Instance.DisableInputForDelay(speakTime);
        Subscribe();
        Recognizer.StartRecording(true);
        if (!isSpeakPowerInUse) return; // an error at the start already ended the use
        UIProgressOfRecording(true);
        Invoke(nameof(StopRecordingExplicitly), speakTime);
    }

    public void StopRecordingExplicitly()
    {
        InputController.Instance.DisableInputForDelay(1f);
        CancelInvoke(nameof(StopRecordingExplicitly));
        if (Recognizer.IsRecording) Recognizer.StopRecording();
    }

    private void UIProgressOfRecording(bool starting)
    {
        // Stops the old countdown, whose delayed OnStart could otherwise put Listening over a
        // result.
        Tween.Kill(ring);
        if (starting)
        {
            ring.gameObject.SetActive(true);
            ring.fillAmount = 1;
            Tween.Fill(ring, 0f, 5f).SetDelay(0.35f).OnStart(() => OnSpeakPowerStatusUpdate("Listening"));
            Panel.SetActive(true);
            return;
        }
        InputController.Instance.DisableInputForDelay(1f);
        ring.gameObject.SetActive(false);
        ring.fillAmount = 1;
        // Leaves the message readable for 1.5 seconds; after a match SetCorrectAnswer closes the
        // panel earlier, at 0.5.
        Invoke(nameof(DisableSpeakContianer), 1.5f);
    }

    public void DisableSpeakContianer() => Panel.SetActive(false);

    private void OnEndOfSpeech()
    {
        // The stop timer is no longer needed. The use stays open here, because the final result or
        // an error ends it.
        CancelInvoke();
        UIProgressOfRecording(false);
    }

    private void OnError(string error)
    {
        Log.Warn("Speech : " + error);
        // Must come before the next call, which schedules the panel hide and the flag release;
        // cancelling afterwards would leave the flag set and block further uses.
        CancelInvoke();
        OnSpeakingEndWithError(error);
    }

    public void OnSpeakingEndWithError(string error)
    {
        OnSpeakPowerStatusUpdate("Please try again");
        UIProgressOfRecording(false);
        Invoke(nameof(SpeakPowerUsed), 0.5f);
    }

    public void OnSpeakPowerStatusUpdate(string text)
    {
        if (!isSpeakPowerInUse) return;
        Panel.SetActive(true);
        status.color = BoardPalette.Panel;
        status.text = text switch
        {
            "Listening" => TextOf("txtListening", "Listening..."),
            "Please try again" => TextOf("txtTryAgainLater", "Please try again"),
            _ => ".....",
        };
    }

    private void OnFinalResult(string heard)
    {
        if (!isSpeakPowerInUse) return;
        OnSpeakingFinalResult(heard);
    }

    /// <summary>The heard word: green and typed in when it is the answer, red otherwise (nothing paid).</summary>
    public void OnSpeakingFinalResult(string heard)
    {
        var gp = Gameplay.Instance;
        Panel.SetActive(true);
        // Matches also accepts one extra last character: with the answer CAT, a heard "cats" is
        // cleaned to CATS and passes.
        if (gp != null && SpeechRules.Matches(heard, gp.CurrentLevelAnswer))
        {
            status.text = SpeechRules.Clean(heard);
            status.color = Right;
            Invoke(nameof(SetCorrectAnswer), 0.5f);
        }
        else
        {
            status.text = heard;
            status.color = Wrong;
        }
        UIProgressOfRecording(false);
        isSpeakPowerInUse = false;
    }

    /// <summary>
    /// Hands over the level's answer, not the heard text, so CATS accepted for CAT still passes on
    /// CAT.
    /// </summary>
    public void SetCorrectAnswer()
    {
        DisableSpeakContianer();
        if (Gameplay.Instance is { } gp) gp.FillAnswerWithSpeakButton(gp.CurrentLevelAnswer);
    }
}
