namespace Tolvane.Cloud;

/// <summary>Where the profile synchronisation reaches neighbours that other parts of the game own.</summary>
public static class CloudSeams
{
    private static string storedMeId = "1";
    private static readonly Func<string> meIdFallback = Foundation.Seams.Fallback<Func<string>>(() => storedMeId);
    private static readonly Action<string> setMeIdFallback = Foundation.Seams.Fallback<Action<string>>(id => storedMeId = id);
    private static readonly Action checkFallback = Foundation.Seams.Fallback<Action>(() => { });

    /// <summary>The logged-in Facebook user's id ("1": none), and where a pulled one goes.</summary>
    public static Func<string> MeId { get; set; } = meIdFallback;
    public static Action<string> SetMeId { get; set; } = setMeIdFallback;

    /// <summary>After the constants table stored a new slot date: rotates the multiplayer level slot.</summary>
    public static Action CheckMultiplayerSlotNo { get; set; } = checkFallback;

    /// <summary>After a pull: looks for level content the pulled level needs.</summary>
    public static Action CheckForDowloadAfterSync { get; set; } = checkFallback;

    internal static void ResetForTests()
    {
        storedMeId = "1";
        MeId = meIdFallback;
        SetMeId = setMeIdFallback;
        CheckForDowloadAfterSync = checkFallback;
        CheckMultiplayerSlotNo = checkFallback;
    }
}
