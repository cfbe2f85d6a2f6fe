namespace Tolvane.Platform;

/// <summary>The analytics and crash-reporting service: events, user properties, crash-log lines and custom keys.</summary>
public interface IAnalyticsService
{
    /// <summary>Checks that the service can run; the answer arrives later, on the main loop.</summary>
    void CheckAndFixDependenciesAsync(Action<DependencyStatus> answer);
    void SetAnalyticsCollectionEnabled(bool enabled);
    void SetSessionTimeoutDuration(TimeSpan timeout);
    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);
    void SetUserProperty(string name, string value);
    void CrashLog(string message);
    void CrashSetCustomKey(string key, string value);
}
