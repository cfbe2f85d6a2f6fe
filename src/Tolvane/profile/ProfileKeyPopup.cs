using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Foundation;

namespace Tolvane.Profile;

/// <summary>
/// Said when the saved profile cannot be read with this file key: play goes on from memory (the back key closes
/// the message); the one button starts again, keeping the old files aside.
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

    public void OnStartAgainPressed() => ButtonGuard.Press(this, nameof(OnStartAgain), closeSound: true);

    private void OnStartAgain()
    {
        UserProfile.Instance.StartAgainWithThisKey();
        StackManager.Instance.OnBackButtonPressed(true);
    }

    public static GameObject Build()
    {
        const float height = 460;
        var root = UIFactory.Popup(ScreenName, new Vector2(560, height), "txtProfileKeyTitle", out var content);
        var c = root.AddComponent<ProfileKeyPopup>();
        content.Children.Add(UIFactory.Label("txtMessage", "txtProfileKeyMessage", 28).At(0, 220, 480, 220));
        content.Children.Add(UIFactory.Button("btnStartAgain", "txtProfileKeyStartAgain", c.OnStartAgainPressed, Palette.Positive, new Vector2(300, 90)).At(0, height - 80, 300, 90));
        return root;
    }
}
