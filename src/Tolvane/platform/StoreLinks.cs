using Tolvane.Engine;
using Tolvane.Engine.Storage;

namespace Tolvane.Platform;

/// <summary>
/// Store links of the promoted titles: the store's link text, checked and mapped to the store's web page (the
/// setting "store:webDetails" beside "store:developerId"), then opened with the game's link opener. Anything else
/// is refused and logged.
/// </summary>
public static class StoreLinks
{
    public const string Prefix = "market://details?id=";
    public const string Referrer = "&referrer=utm_source%3DSA%26utm_campaign%3D";

    /// <summary>The link exactly as the store expects it; without a code, the id alone.</summary>
    public static string MarketLink(string storeId, string? code) =>
        Prefix + storeId + (code == null ? "" : Referrer + code);

    public static bool IsStoreId(string id) => id.Length is > 0 and <= 150 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_');
    public static bool IsCode(string code) => code.Length <= 64 && code.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');

    /// <summary>The web page a store link stands for, or null when the link is not one this game makes.</summary>
    public static string? WebPage(string link, string webDetails)
    {
        if (!link.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        var rest = link[Prefix.Length..];
        string id = rest, code = "";
        int r = rest.IndexOf('&');
        if (r >= 0)
        {
            id = rest[..r];
            if (!rest[r..].StartsWith(Referrer, StringComparison.Ordinal)) return null;
            code = rest[(r + Referrer.Length)..];
        }
        if (!IsStoreId(id) || !IsCode(code)) return null;
        return webDetails + id + (r >= 0 ? Referrer + code : "");
    }

    /// <summary>The store's web page of a title, up to its id (the setting "store:webDetails").</summary>
    public static string WebDetails => Settings.Current.Get("store", "webDetails", "https://play.google.com/store/apps/details?id=");

    public static void Open(string link)
    {
        if (WebPage(link, WebDetails) is not { } page)
        {
            Log.Warn($"StoreLinks : refused a store link that is not a plain title link ({link.Length} characters)");
            return;
        }
        Application.OpenURL(page);
    }
}
