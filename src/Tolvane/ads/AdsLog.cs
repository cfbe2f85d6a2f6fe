using Tolvane.Foundation;
using Tolvane.Platform;

namespace Tolvane.Ads;

/// <summary>The ad flow's analytics events and crash-report lines and keys; nothing before consent.</summary>
public static class AdsLog
{
    /// <summary>Replaced by tests to see the events.</summary>
    public static Action<string, IReadOnlyList<AnalyticsParameter>>? Sink;

    public static void Event(string name, params AnalyticsParameter[] parameters)
    {
        if (Sink != null) { Sink(name, parameters); return; }
        if (!FirebaseController.IsGateOpen) return;
        AnalyticsServices.Current.LogEvent(name, parameters);
    }

    public static void Crash(string line)
    {
        if (Sink != null) { Sink("crash:" + line, Array.Empty<AnalyticsParameter>()); return; }
        if (FirebaseController.IsGateOpen) FirebaseController.LogCrashlyticsLogs(line);
    }

    public static void Key(string key, string value)
    {
        if (Sink != null) { Sink("key:" + key, new[] { new AnalyticsParameter("value", value) }); return; }
        if (FirebaseController.IsGateOpen) FirebaseController.LogCrashlyticsCustomKeys(key, value);
    }

    /// <summary>Whether the device says memory is short (a missing check answers no).</summary>
    public static bool MemoryShort() => TrimMemoryController.Instance is { } t && !t.IsMemoryAvailable();

    /// <summary>The failure-info event of a kind, when the error names a domain and a message.</summary>
    public static bool FailInfo(string name, Platform.Ads.AdLoadError? error)
    {
        if (error == null || string.IsNullOrEmpty(error.Domain) || string.IsNullOrEmpty(error.Message)) return false;
        Event(name, new AnalyticsParameter("domain", error.Domain), new AnalyticsParameter("code", (long)error.Code), new AnalyticsParameter("message", error.Message));
        return true;
    }
}
