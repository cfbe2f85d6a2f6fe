using System.Collections;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;
using Tolvane.Platform.Share;
using Tolvane.Profile;
using Tolvane.Screens.Seams;

namespace Tolvane.Screens;

/// <summary>
/// Shares a promotional picture, the caller's message and the store link through the share sheet: a downloaded
/// banner picked at random, else the built-in banner of the player's language, written as a JPEG first.
/// </summary>
public sealed class NativeShareController : Singleton<NativeShareController>
{
    public static IShareSheet Sheet { get; set; } = new ShareSheetStandIn();
    public const string StorePath = "/store/apps/details?id=";

    /// <summary>The store's web address of the game.</summary>
    public static string StoreLink => Settings.Current.Get("share", "storeHost", "https://play.google.com").TrimEnd('/') + StorePath + Application.identifier;

    /// <summary>The message as shared: the caller's text, a line break and the store link.</summary>
    public static string ShareText(string message) => message + "\n" + StoreLink;

    /// <summary>The picture's file name: the game's name without blanks or characters a file name cannot hold.</summary>
    public static string PictureFileName(string gameName)
    {
        var bad = Path.GetInvalidFileNameChars().Concat(new[] { '/', '\\', ':', '*', '?', '"', '<', '>', '|' }).ToHashSet();
        var name = new string(gameName.Where(c => !char.IsWhiteSpace(c) && !bad.Contains(c) && !char.IsControl(c)).ToArray()).Trim('.');
        return (name.Length == 0 ? "Tolvane" : name) + ".jpg";
    }

    public static string CacheFolder => Path.Combine(Application.persistentDataPath, "cache");

    /// <summary>Starts a share; an empty message shares nothing.</summary>
    public void Share(string message)
    {
        if (string.IsNullOrEmpty(message)) return;
        StartCoroutine(ShareWithImage(message), "ShareWithImage");
    }

    public IEnumerator ShareWithImage(string Message)
    {
        var text = ShareText(Message);
        var title = ScreenServices.Hooks.Text("txtNativeShareVia");
        var subject = ScreenServices.Hooks.Text("txt_gamename");
        var banner = ChooseBanner();
        if (banner == null)
        {
            Log.Warn("NativeShareController : no share picture for " + ScreenServices.Hooks.LanguageCode() + "; nothing shared");
            yield break;
        }
        Directory.CreateDirectory(CacheFolder);
        var file = Path.Combine(CacheFolder, PictureFileName(subject));
        AtomicFile.WriteAllBytes(file, JpegWriter.Encode(banner.Width, banner.Height, banner.Rgba));
        yield return null;
        Sheet.Share(new ShareRequest(file, subject, title, text, banner.Width, banner.Height, banner.Rgba));
    }

    /// <summary>A random downloaded banner, else the built-in one of the current language (English when it has none).</summary>
    public static ShareBanner? ChooseBanner()
    {
        var downloaded = UserDataManager.HasInstance ? UserDataManager.Instance.nativeShareBannerImages : new List<ShareBanner>();
        if (downloaded.Count > 0)
        {
            ShuffleGenericList(downloaded);
            return downloaded[0];
        }
        return BuiltIn(ScreenServices.Hooks.LanguageCode()) ?? BuiltIn("EN");
    }

    public static ShareBanner? BuiltIn(string code)
    {
        var bytes = Resources.LoadBytes("Banners/1200x628_" + code, ".png");
        return bytes != null && PngReader.Decode(bytes) is { } p ? new ShareBanner("1200x628_" + code, p.width, p.height, p.rgba) : null;
    }

    public static void ShuffleGenericList<T>(List<T> list)
    {
        var random = new System.Random();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            int j = random.Next(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
