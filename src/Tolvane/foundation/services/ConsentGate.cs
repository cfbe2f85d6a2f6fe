using Tolvane.Engine.Storage;

namespace Tolvane.Foundation;

/// <summary>
/// The one consent test: the consent popup ("GDPRShow") and the personalised-ads offer ("PersonalizeOfferAcceptSet")
/// are both answered. Services, sessions, analytics and crash reports all wait for it.
/// </summary>
public static class ConsentGate
{
    public const string ConsentPopupKey = "GDPRShow";
    public const string PersonalizeOfferKey = "PersonalizeOfferAcceptSet";

    public static bool HasConsent =>
        PlayerPrefs.GetInt(ConsentPopupKey, 0) == 1 && PlayerPrefs.GetInt(PersonalizeOfferKey, 0) == 1;
}
