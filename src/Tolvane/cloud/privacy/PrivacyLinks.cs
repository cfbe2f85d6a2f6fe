using Tolvane.Engine;

namespace Tolvane.Cloud;

/// <summary>The privacy policy and terms pages on the maker's web site (its host is a setting).</summary>
public static class PrivacyLinks
{
    public static string SiteHost => Settings.Current.Get("web", "siteHost", "www.brambleworks.com");

    public static string PrivacyPolicy(bool https) => (https ? "https://" : "http://") + SiteHost + "/privacypolicy.html#privacy/";
    public static string TermsOfService(bool https) => (https ? "https://" : "http://") + SiteHost + "/privacypolicy.html#terms/";

    public static void OpenPrivacyPolicy(bool https) => Application.OpenURL(PrivacyPolicy(https));
    public static void OpenTermsOfService(bool https) => Application.OpenURL(TermsOfService(https));
}
