/*
 * Ties each window's name to its Build method, so a window is built from its name through
 * ScreenRegistry; Register passes the methods themselves and builds nothing here, and it must run
 * before these names are asked for.
 */
using Tolvane.Engine;

namespace Tolvane.Foundation;

/// <summary>Registers the common system windows by name.</summary>
public static class SystemPopups
{
    public static void Register()
    {
        ScreenRegistry.Register("PausePopup", PausePopup.Build);
        ScreenRegistry.Register("QuitGamePopup", QuitGamePopup.Build);
        ScreenRegistry.Register("ConnectionLostPopup", ConnectionLostPopup.Build);
        ScreenRegistry.Register("BrightnessPopup", BrightnessPopup.Build);
        ScreenRegistry.Register("CongratulationsScreen", CongratulationsScreen.Build);
        ScreenRegistry.Register("CommonPopup", CommonPopup.Build);
        ScreenRegistry.Register("SettingsPopup", SettingsPopup.Build);
        ScreenRegistry.Register("CustomToast", CustomToast.Build);
    }
}
