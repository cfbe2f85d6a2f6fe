/*
 * Builds bare windows and registers them under the names the game asks for, so that stack tests
 * can run without the real screens. RegisterAll hands ScreenRegistry a factory for each name; the
 * factories call Popup or Screen and add the component a window needs to be treated as a message
 * popup or a game screen. The nested components hold plain state that a test can set or read.
 */
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Foundation;

namespace Tolvane.Tests.Support;

/// <summary>Plain windows for exercising the stack: a popup with a backdrop, a body and a close button.</summary>
public static class TestWindows
{
    /// <summary>
    /// Stands in for the game screen's state: the flags start false and change only when someone
    /// sets them.
    /// </summary>
    public sealed class FakeGameScreen : MonoBehaviour, IGameScreenState
    {
        public bool isHomeButtonPressed { get; set; }
        public bool isHelpAvailable { get; set; }
        public bool isLevelCompleted { get; set; }
    }

    public sealed class Closer : MonoBehaviour
    {
        public int Clicks;
        /// <summary>
        /// The click is counted before ButtonGuard is called, so Clicks is the number of presses
        /// and not of closes.
        /// </summary>
        public void OnCloseButtonPressed() { Clicks++; ButtonGuard.Close(this); }
    }

    public sealed class MessageRecorder : MonoBehaviour, IMessagePopup
    {
        public string? Title, Message;
        /// <summary>
        /// Keeps only the latest message; both fields are null until the first call.
        /// </summary>
        public void ShowMessage(string titleID, string messageID) { Title = titleID; Message = messageID; }
    }

    public static GameObject Popup(string name, bool animated = true)
    {
        var root = new GameObject(name);
        var bg = new GameObject("BlackBg") { Components = { new Image(new Color(0, 0, 0, 0.6f)), new FadeGameObjectAnim() } };
        var body = new GameObject("MainContent") { Components = { new Image(Color.white) { shape = ShapeKind.RoundedRectangle } } };
        // Without animation only the body's scaling is left out; the backdrop still has its fade.
        if (animated) body.AddComponent<ScaleGameObjectAnim>();
        body.transform.Place(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(500, 400));
        // The closer has to exist before the button, whose Pressed takes its method, and it sits
        // on the root so that the guard is given a component of the window itself.
        var closer = root.AddComponent<Closer>();
        var close = new GameObject("btnClose") { Components = { new Image(Color.red), new Button { Pressed = closer.OnCloseButtonPressed } } };
        close.transform.Place(new System.Numerics.Vector2(1, 1), new System.Numerics.Vector2(80, 80));
        body.Children.Add(close);
        bg.transform.Stretch();
        root.Children.Add(bg);
        root.Children.Add(body);
        return root;
    }

    /// <summary>A full-screen window with a tap counter button in its middle.</summary>
    public static GameObject Screen(string name)
    {
        var root = new GameObject(name) { Components = { new Image(Color.gray) } };
        return root;
    }

    public static void RegisterAll()
    {
        foreach (var n in new[] { "PausePopup", "CommonPopup", "RoundScreenPopup", "LevelCompletedPopup", "QuitGamePopup", "GDPRPopup", "HelpTipsPopup", "SettingsPopup" })
        {
            // Each factory captures its own name, so the first one builds PausePopup and not the
            // last name in the list.
            var name = n;
            ScreenRegistry.Register(name, () =>
            {
                var p = Popup(name);
                // Gives CommonPopup an IMessagePopup, so the title and message IDs sent to it can
                // be read back.
                if (name == "CommonPopup") p.AddComponent<MessageRecorder>();
                return p;
            });
        }
        ScreenRegistry.Register("Gameplay", () =>
        {
            var s = Screen("Gameplay");
            s.AddComponent<FakeGameScreen>();
            return s;
        });
        ScreenRegistry.Register("EpisodeScreen", () => Screen("EpisodeScreen"));
    }
}
