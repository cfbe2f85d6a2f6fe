namespace Tolvane.Cloud;

/// <summary>Where the profile synchronisation reaches neighbours that other parts of the game own.</summary>
public static class CloudSeams
{
    private static string storedMeId = "1";

    /// <summary>The logged-in Facebook user's id ("1": none); kept here until the Facebook layer owns it.</summary>
    public static Func<string> MeId { get; set; } = () => storedMeId;
    public static Action<string> SetMeId { get; set; } = id => storedMeId = id;

    /// <summary>After a pull: looks for level content the pulled level needs.</summary>
    public static Action CheckForDowloadAfterSync { get; set; } = () => { };

    internal static void ResetForTests()
    {
        storedMeId = "1";
        MeId = () => storedMeId;
        SetMeId = id => storedMeId = id;
        CheckForDowloadAfterSync = () => { };
    }
}
