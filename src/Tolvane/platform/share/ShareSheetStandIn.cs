using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Storage;

namespace Tolvane.Platform.Share;

/// <summary>
/// No share sheet on this device: each share is written to Shared/ of the data folder, the picture as
/// share.png and the title, subject and text beside it in share.txt, and the path is logged.
/// </summary>
public sealed class ShareSheetStandIn : IShareSheet
{
    public static string Folder => Path.Combine(Application.persistentDataPath, "Shared");

    public void Share(ShareRequest request)
    {
        StandInLog.Once("Share", "no share sheet in this build; shares are written to the Shared folder");
        Directory.CreateDirectory(Folder);
        var picture = Path.Combine(Folder, "share.png");
        AtomicFile.WriteAllBytes(picture, PngWriter.Encode(request.Width, request.Height, request.Rgba));
        AtomicFile.WriteAllText(Path.Combine(Folder, "share.txt"),
            "title: " + request.Title + "\nsubject: " + request.Subject + "\nfile: " + Path.GetFileName(request.FilePath) + "\n\n" + request.Text + "\n");
        Log.Info("Share : shared picture and text written to " + Folder);
    }
}
