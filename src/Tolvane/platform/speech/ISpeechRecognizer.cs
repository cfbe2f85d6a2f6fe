namespace Tolvane.Platform.Speech;

/// <summary>The device's speech recogniser: language, recording with partial results, final result, errors.</summary>
public interface ISpeechRecognizer
{
    /// <summary>The device has a recogniser at all.</summary>
    bool IsAvailable { get; }
    IReadOnlyCollection<string> SupportedLanguages { get; }
    string Language { get; set; }
    bool IsRecording { get; }
    /// <summary>Asks for the recogniser's access; answers true when authorised.</summary>
    void RequestAuthorization(Action<bool> answer);
    /// <summary>Asks for the engine's microphone access; answers true when granted.</summary>
    void RequestMicrophoneAuthorization(Action<bool> answer);
    void StartRecording(bool partialResults);
    void StopRecording();
    event Action<string>? PartialResult;
    event Action<string>? FinalResult;
    event Action? EndOfSpeech;
    event Action<string>? Error;
}

public enum MicPermissionAnswer { Granted, Denied, DeniedForGood }

/// <summary>The system's microphone permission and its settings page.</summary>
public interface IMicPermission
{
    bool HasPermission { get; }
    void Request(Action<MicPermissionAnswer> answer);
    /// <summary>Opens the app's settings page; false when that failed.</summary>
    bool OpenSettingsPage();
}

/// <summary>A device without speech recognition (what a part run alone sees).</summary>
public sealed class NoSpeechRecognizer : ISpeechRecognizer, IMicPermission
{
    public bool IsAvailable => false;
    public IReadOnlyCollection<string> SupportedLanguages => Array.Empty<string>();
    public string Language { get; set; } = "en-US";
    public bool IsRecording => false;
    public void RequestAuthorization(Action<bool> answer) => answer(false);
    public void RequestMicrophoneAuthorization(Action<bool> answer) => answer(false);
    public void StartRecording(bool partialResults) => Error?.Invoke("no recogniser");
    public void StopRecording() { }
    public event Action<string>? PartialResult { add { } remove { } }
    public event Action<string>? FinalResult { add { } remove { } }
    public event Action? EndOfSpeech { add { } remove { } }
    public event Action<string>? Error;
    public bool HasPermission => false;
    public void Request(Action<MicPermissionAnswer> answer) => answer(MicPermissionAnswer.Denied);
    public bool OpenSettingsPage() { Tolvane.Engine.Log.Info("Speech : no settings page on this device"); return false; }
}
