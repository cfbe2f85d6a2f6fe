using Tolvane.Engine;
using Tolvane.Platform;

namespace Tolvane.Multiplayer;

/// <summary>Registers the multiplayer windows, and stand-ins for the shop windows their Parts have not built yet.</summary>
public static class MatchScreens
{
    public static void Register()
    {
        ScreenRegistry.Register("opponentFindScreen", opponentFindScreen.Build);
        ScreenRegistry.Register("opponentNotFound", opponentNotFound.Build);
        ScreenRegistry.Register("UnlockMultiplayer", UnlockMultiplayer.Build);
        ScreenRegistry.Register("EditProfilePopup", EditProfilePopup.Build);
    }
}
