using System.Collections;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Profile;

namespace Tolvane.Screens;

/// <summary>Saves a capture of the whole window as ShareScreen/Captured-TolvanicFull.png in the data folder; nothing is shared.</summary>
public sealed class ShareScreen : Singleton<ShareScreen>
{
    public static string CapturePath => Path.Combine(UserProfile.PersistentPath, "ShareScreen", "Captured-TolvanicFull.png");

    public void CaptureAndShareScreen(string title, string subject, string message) => StartCoroutine(Capture(), "Capture");

    private IEnumerator Capture()
    {
        yield return null;
        Directory.CreateDirectory(Path.GetDirectoryName(CapturePath)!);
        var canvas = StackManager.Instance.UICanvas;
        if (canvas == null) yield break;
        AtomicFile.WriteAllBytes(CapturePath, RenderTexture.RenderToPng(canvas));
    }
}

/// <summary>A button target that asks for a capture of the window.</summary>
public sealed class uiscreen : MonoBehaviour
{
    public void ScreenCapture() => ShareScreen.Instance.CaptureAndShareScreen("title", "subject", "message");
    public void ScreenAreaCapture() { }
}

/// <summary>Shows the store's icon on a share button.</summary>
public sealed class ShareIconManageScript : MonoBehaviour
{
    public Sprite? googleIcon, iosIcon, wsaIcon;

    protected override void OnEnable()
    {
        if (googleIcon == null || GetComponent<Image>() is not { } image) return;
        image.sprite = googleIcon;
        image.SetNativeSize();
    }
}
