using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Storage;

namespace Tolvane.Platform.Share;

/// <summary>
/// No share sheet on this device: each share is written to Shared/ of the data folder, the picture as
/// share.png and the title, subject, target app and text beside it in share.txt, and the path is logged.
/// The setting share:installedApps (comma list of package ids) answers which apps are installed;
/// share:fail = true makes every share fail.
/// </summary>
public sealed class ShareSheetStandIn : IShareSheet
{
    public static string Folder => Path.Combine(Application.persistentDataPath, "Shared");

    public bool Share(ShareRequest request)
    {
        StandInLog.Once("Share", "no share sheet in this build; shares are written to the Shared folder");
        if (Settings.Current.Get("share", "fail", "false") == "true")
        {
            Log.Warn("Share : the share sheet could not open");
            return false;
        }
        try
        {
            byte[] png = request.Rgba != null
                ? PngWriter.Encode(request.Width, request.Height, request.Rgba)
                : request.FilePath.Length > 0 && File.Exists(request.FilePath) ? Tolvane.Engine.Storage.RegularFile.ReadAllBytes(request.FilePath) : Array.Empty<byte>();
            Directory.CreateDirectory(Folder);
            var picture = Path.Combine(Folder, "share.png");
            if (png.Length > 0) AtomicFile.WriteAllBytes(picture, png);
            else if (File.Exists(picture)) File.Delete(picture);
            AtomicFile.WriteAllText(Path.Combine(Folder, "share.txt"),
                "title: " + request.Title + "\nsubject: " + request.Subject + "\nfile: " + (png.Length > 0 ? Path.GetFileName(request.FilePath) : "") +
                (request.TargetPackage != "default" ? "\napp: " + request.TargetPackage : "") + "\n\n" + request.Text + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("Share : the share could not be written: " + e.Message);
            return false;
        }
        Log.Info("Share : shared picture and text written to " + Folder);
        return true;
    }

    public bool IsAppInstalled(string packageName) =>
        Settings.Current.Get("share", "installedApps", "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Contains(packageName);
}
