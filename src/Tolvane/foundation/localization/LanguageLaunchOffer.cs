using Tolvane.Engine;
using Tolvane.Engine.Storage;

namespace Tolvane.Foundation;

/// <summary>The rule for offering the language screen at launch; the service starter asks it.</summary>
public static class LanguageLaunchOffer
{
    /// <summary>
    /// True when a language other than the game's was detected and either the screen was never shown at launch
    /// ("SelectLanguageAtLaunch" is 0) or the device check asks for it again.
    /// </summary>
    public static bool ShouldShow(bool otherLanguageDetected, bool askedAgain)
    {
        int shown = PlayerPrefs.GetInt("SelectLanguageAtLaunch", 0);
        Log.Error($"other lanugage detected==={otherLanguageDetected}==={shown}==={askedAgain}");
        return otherLanguageDetected && (shown == 0 || askedAgain);
    }
}
