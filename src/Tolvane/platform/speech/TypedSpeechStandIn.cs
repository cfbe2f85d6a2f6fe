/*
 * Speech input is simulated with a small window holding a text field, and the settings decide
 * whether the recogniser exists, is authorised or fails. StartRecording builds the window, hangs
 * it under the top screen or straight into the world, and selects its field. Typing raises
 * PartialResult; ending the edit runs StopRecording, the same path a caller's own stop takes,
 * which closes the window and then raises EndOfSpeech and FinalResult. The window reference is the
 * recording state, and the permission answer from Request is kept beside it for later
 * authorisation checks.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;

namespace Tolvane.Platform.Speech;

/// <summary>
/// The recogniser of this build: a listening window where the player types what they would say. Each typed
/// character is a partial result, Enter gives the final one. Settings section "speech": present, authorised,
/// microphone ("granted", "denied", "blocked"), languages (comma list), error (an error text raised at the start)
/// and settingspage (false makes opening the settings page fail).
/// </summary>
public sealed class TypedSpeechStandIn : ISpeechRecognizer, IMicPermission
{
    public const string WindowName = "SpeechListeningWindow";
    private GameObject? window;
    /// <summary>
    /// Starts false and is overwritten by each Request, so HasPermission stays false until a
    /// request was granted, even when the microphone setting says "granted".
    /// </summary>
    private bool granted;

    private static Settings S => Settings.Current;
    private static void Say() => StandInLog.Once("Speech", "no speech recogniser here; a listening window takes the typed word");

    public bool IsAvailable { get { Say(); return S.GetBool("speech", "present", true); } }
    /// <summary>
    /// Read from the settings on each access; blanks are trimmed and empty entries dropped, so
    /// "en-US, ,de-DE" gives two languages.
    /// </summary>
    public IReadOnlyCollection<string> SupportedLanguages =>
        S.Get("speech", "languages", "en-US,es-ES,de-DE,fr-FR,nl-NL,da-DK,it-IT,pt-PT,cs-CZ,ru-RU")
            .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    public string Language { get; set; } = "en-US";
    /// <summary>
    /// Derived from the window, so a window destroyed from elsewhere also ends the recording, but
    /// without EndOfSpeech or FinalResult.
    /// </summary>
    public bool IsRecording => EngineObject.IsAlive(window);

    // the recogniser is authorised only while the microphone may be used
    public void RequestAuthorization(Action<bool> answer) =>
        answer(S.GetBool("speech", "authorised", true) && (granted || S.Get("speech", "microphone", "granted") == "granted"));
    public void RequestMicrophoneAuthorization(Action<bool> answer) => answer(S.Get("speech", "microphone", "granted") == "granted");

    public bool HasPermission => granted;
    public void Request(Action<MicPermissionAnswer> answer)
    {
        // A value other than "denied" or "blocked" counts as granted.
        var a = S.Get("speech", "microphone", "granted") switch
        {
            "denied" => MicPermissionAnswer.Denied,
            "blocked" => MicPermissionAnswer.DeniedForGood,
            _ => MicPermissionAnswer.Granted,
        };
        // Stored before the callback runs, so a handler that reads HasPermission or asks for
        // authorisation sees the new answer.
        granted = a == MicPermissionAnswer.Granted;
        answer(a);
    }

    public bool OpenSettingsPage()
    {
        bool ok = S.GetBool("speech", "settingspage", true);
        Log.Info(ok ? "Speech : the app's settings page would open here" : "Speech : the app's settings page could not be opened");
        return ok;
    }

    public event Action<string>? PartialResult;
    public event Action<string>? FinalResult;
    public event Action? EndOfSpeech;
    public event Action<string>? Error;

    public void StartRecording(bool partialResults)
    {
        // A second start leaves the open window and its text alone and only raises Error.
        if (IsRecording) { Error?.Invoke("already recording"); return; }
        var error = S.Get("speech", "error", "");
        // A scripted error ends the start before a window exists, so IsRecording stays false.
        if (error.Length > 0) { Error?.Invoke(error); return; }
        window = Build(partialResults);
        // over the window on top (the game screen), so it draws on the screen's canvas
        if (Brambleworks.Controllers.StackManager.Instance.PeekScreen() is { } top) window.SetParent(top);
        else World.Current.Add(window);
        // The path must match the object names given in Build; StopRecording looks the field up
        // the same way.
        World.Current.Events.SetSelected(window.Find("Panel/Field"));
    }

    public void StopRecording()
    {
        // Without a live window there is nothing to deliver, so a repeated stop raises no events.
        if (!EngineObject.IsAlive(window)) return;
        var field = window!.Find("Panel/Field")!.GetComponent<InputField>()!;
        // The text must be taken before Close, which destroys the field along with the window.
        var text = field.text;
        // Closing first means handlers of the two events see IsRecording false and can start the
        // next recording at once.
        Close();
        EndOfSpeech?.Invoke();
        FinalResult?.Invoke(text);
    }

    private void Close()
    {
        if (EngineObject.IsAlive(window)) EngineObject.Destroy(window);
        window = null;
    }

    private GameObject Build(bool partial)
    {
        var root = new GameObject(WindowName) { Components = { new Canvas { overrideSorting = true, sortingOrder = 50 }, new GraphicRaycaster() } };
        root.transform.Stretch();
        var text = new Text("", 40) { color = Color.Hex("#2B3A55"), bold = true };
        var field = new InputField { textComponent = text, characterLimit = 40 };
        var panel = new GameObject("Panel")
        {
            Components = { new Image(Color.Hex("#FFFFFF")) { shape = ShapeKind.RoundedRectangle, cornerRadius = 24 } },
            Children =
            {
                new GameObject("Title") { Components = { new Text(Tolvane.Play.GameplayScreen.TextOr("txtSpeechTypeHint", "Type the word, then press Enter"), 26) { color = Color.Hex("#3F5A7A") } } },
                new GameObject("Field") { Components = { new Image(Color.Hex("#EEF1F5")) { shape = ShapeKind.RoundedRectangle, cornerRadius = 14 }, field }, Children = { new GameObject("Text") { Components = { text } } } },
            },
        };
        panel.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(520, 200), new Vector2(0, 250), new Vector2(0.5f, 0.5f));
        panel.Find("Title")!.transform.Place(new Vector2(0.5f, 1), new Vector2(480, 50), new Vector2(0, -16), new Vector2(0.5f, 1));
        panel.Find("Field")!.transform.Place(new Vector2(0.5f, 0), new Vector2(460, 80), new Vector2(0, 24), new Vector2(0.5f, 0));
        panel.Find("Field/Text")!.transform.Stretch();
        root.Children.Add(panel);
        // Partial results are wired per window, so the choice made at StartRecording holds until
        // that window closes.
        if (partial) field.onValueChanged.AddListener(v => PartialResult?.Invoke(v));
        // The event's argument is ignored because StopRecording reads the field itself.
        field.onEndEdit.AddListener(_ => StopRecording());
        return root;
    }
}
