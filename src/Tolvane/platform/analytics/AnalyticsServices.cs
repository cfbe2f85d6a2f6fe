namespace Tolvane.Platform;

/// <summary>The analytics service the game talks to: the local stand-in unless a host sets another.</summary>
public static class AnalyticsServices
{
    private static IAnalyticsService? current;

    public static IAnalyticsService Current
    {
        get => current ??= new JsonLinesAnalyticsService();
        set => current = value;
    }

    internal static void ResetForTests() => current = null;
}
