using Tolvane.Engine;
using Tolvane.Engine.Storage;

namespace Tolvane.Foundation;

/// <summary>The offer of the language screen at the first launch, for the service starter to call.</summary>
public static class LanguageLaunchOffer
{
    /// <summary>
    /// True when a language other than English was detected and either the screen was never shown at launch
    /// ("SelectLanguageAtLaunch" is 0) or the device check ran at this launch.
    /// </summary>
    public static bool ShouldShow(LocaleManager? manager)
    {
        if (manager == null) return false;
        int shown = PlayerPrefs.GetInt("SelectLanguageAtLaunch", 0);
        Log.Error($"other lanugage detected==={manager.IsOtherLanguageDetected}==={shown}==={manager.ISLanguagePopCall}");
        return manager.IsOtherLanguageDetected && (shown == 0 || manager.ISLanguagePopCall);
    }

    /// <summary>Records that the screen was shown at launch and opens it.</summary>
    public static GameObject? Show()
    {
        PlayerPrefs.SetInt("SelectLanguageAtLaunch", 1);
        return SelectLanguage.Open();
    }
}
