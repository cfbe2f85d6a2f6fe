namespace Tolvane.Platform;

/// <summary>The service starters in use; the offline ones until the game wires the real services.</summary>
public static class ServiceStarters
{
    private static IServiceStarters? current;

    public static IServiceStarters Current
    {
        get => current ??= new OfflineServiceStarters();
        set => current = value;
    }

    internal static void ResetForTests() => current = null;
}
