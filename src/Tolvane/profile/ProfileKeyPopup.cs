using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Foundation;

namespace Tolvane.Profile;

/// <summary>
/// Said when the saved profile cannot be read with this file key: play goes on from memory (the back key closes
/// the message); starting again is asked twice, and the old files are kept whole in a folder of their own.
/// </summary>
public sealed class ProfileKeyPopup : MonoBehaviour
{
    public const string ScreenName = "ProfileKeyPopup";

    /// <summary>Opens the message when the profile is held in memory for a wrong file key.</summary>
    public static void ShowIfNeeded()
    {
        if (!UserProfile.FileKeyMismatch) return;
        if (!ScreenRegistry.Has(ScreenName)) ScreenRegistry.Register(ScreenName, Build);
        // over the first window, once it has opened
        World.Current.Add(new GameObject("ProfileKeyMessage") { Components = { new Opener() } });
    }

    private sealed class Opener : MonoBehaviour
    {
        private int frames;
        protected override void Update()
        {
            if (++frames < 3 || StackManager.Instance.PeekScreenName() == "") return;
            StackManager.Instance.SpawnUIScreen(ScreenName, false, 0, true, true);
            EngineObject.Destroy(gameObject);
        }
    }

    private GameObject message = null!, startAgain = null!, confirm = null!, confirmYes = null!, confirmNo = null!;

    /// <summary>The first tap only asks: the old progress would be put aside.</summary>
    public void OnStartAgainPressed() => ButtonGuard.Press(this, nameof(OnStartAgain), closeSound: true);

    private void OnStartAgain() => Ask(true);

    public void OnConfirmStartAgainPressed() => ButtonGuard.Press(this, nameof(OnConfirmStartAgain), closeSound: true);

    private void OnConfirmStartAgain()
    {
        UserProfile.Instance.StartAgainWithThisKey();
        StackManager.Instance.OnBackButtonPressed(true);
    }

    public void OnKeepPressed() => ButtonGuard.Press(this, nameof(OnKeep), closeSound: true);

    private void OnKeep() => Ask(false);

    private void Ask(bool asking)
    {
        message.SetActive(!asking);
        startAgain.SetActive(!asking);
        confirm.SetActive(asking);
        confirmYes.SetActive(asking);
        confirmNo.SetActive(asking);
        if (asking && confirm.GetComponent<Tolvane.Engine.UI.Text>() is { } text)
            text.text = LocalizationExtention.GetTextFromID("txtProfileKeyConfirm").Replace("###", UserProfile.KeptProfilesFolder);
    }

    public static GameObject Build()
    {
        const float height = 460;
        var root = UIFactory.Popup(ScreenName, new Vector2(560, height), "txtProfileKeyTitle", out var content);
        var c = root.AddComponent<ProfileKeyPopup>();
        content.Children.Add(c.message = UIFactory.Label("txtMessage", "txtProfileKeyMessage", 28).At(0, 220, 480, 220));
        content.Children.Add(c.startAgain = UIFactory.Button("btnStartAgain", "txtProfileKeyStartAgain", c.OnStartAgainPressed, Palette.Positive, new Vector2(300, 90)).At(0, height - 80, 300, 90));
        content.Children.Add(c.confirm = UIFactory.Label("txtConfirm", null, 26).At(0, 215, 500, 250));
        content.Children.Add(c.confirmYes = UIFactory.Button("btnConfirmStartAgain", "txtProfileKeyConfirmYes", c.OnConfirmStartAgainPressed, Palette.Positive, new Vector2(230, 90)).At(-125, height - 80, 230, 90));
        content.Children.Add(c.confirmNo = UIFactory.Button("btnKeep", "txtProfileKeyConfirmNo", c.OnKeepPressed, Palette.Primary, new Vector2(230, 90)).At(125, height - 80, 230, 90));
        c.Ask(false);
        return root;
    }
}
