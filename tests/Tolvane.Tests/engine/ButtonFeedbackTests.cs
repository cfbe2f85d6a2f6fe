/*
 * Drives a button through presses, releases and hidden windows on a headless host, and checks that
 * its scale returns to where it started. Each named road interrupts the shrink or the spring back
 * at a different moment, then all of them share the same final wait and checks. The danger covered
 * is a scale caught halfway being taken for the resting one, which would leave the button smaller.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;

namespace Tolvane.Tests.Engine;

/// <summary>A button's press shrink always ends at the scale it had before the press.</summary>
public class ButtonFeedbackTests
{
    private static (Tolvane.Engine.Hosting.HeadlessHost host, GameObject go, Button button) Make(float restScale)
    {
        var host = EngineTestHost.Create(640, 1136);
        var button = new Button();
        var go = new GameObject("btn") { Components = { new Image(Color.white), button } };
        go.SetParent(EngineTestHost.AddCanvas());
        go.transform.Place(new(0.5f, 0.5f), new(200, 100));
        go.transform.localScale = new Vector3(restScale, restScale, 1);
        host.Frame();
        return (host, go, button);
    }

    [Theory]
    [InlineData("tap", 1f)]
    [InlineData("tap", 1.2f)]
    [InlineData("second press while springing back", 1f)]
    [InlineData("click pulse from the scale of the moment", 1f)]
    [InlineData("window hidden while held", 1f)]
    [InlineData("window hidden while springing back", 1f)]
    public void The_press_shrink_ends_at_the_rest_scale(string road, float rest)
    {
        var (host, go, button) = Make(rest);
        using var _ = host;
        // The rectangle's centre is multiplied by the canvas scale factor to give the pointer
        // position in screen pixels.
        var centre = go.transform.ScreenRect.center * go.GetComponentInParent<Canvas>()!.scaleFactor;
        void Press() => host.Frame(new InputFrame { PointerPosition = centre, PointerPressed = true, PointerHeld = true });
        void Release() => host.Frame(new InputFrame { PointerPosition = centre, PointerReleased = true });

        if (road == "click pulse from the scale of the moment")
            // a pulse started on click, as the game's tap sound does: from the resting scale down and back
            button.onClick.AddListener(() =>
            {
                // Reads the resting scale, not the current one, which may still be shrunk at the
                // click. The running tween is killed first, so that two tweens do not drive the
                // same scale.
                var r = button.restingScale;
                Tween.Kill(go.transform);
                Tween.Scale(go, r - new Vector3(0.1f, 0.1f, 0), 0.1f).OnComplete(() => Tween.Scale(go, r, 0.1f));
            });

        Press();
        // At a rest scale of 1.2 the pressed scale is 1.128, while restingScale must go on
        // reporting 1.2.
        Assert.Equal(rest * 0.94f, go.transform.localScale.X, 3);
        Assert.Equal(rest, button.restingScale.X, 3);
        switch (road)
        {
            case "second press while springing back":
                Release();
                // Only 0.05 seconds pass, so the second press lands before the spring back is
                // over.
                host.Advance(0.05f);
                Press();
                Release();
                break;
            case "window hidden while held":
                go.parent!.SetActive(false);
                // The release arrives while the canvas is inactive, so the button has to recover
                // without being on screen for it.
                Release();
                go.parent!.SetActive(true);
                break;
            case "window hidden while springing back":
                Release();
                host.Frames(2);
                go.parent!.SetActive(false);
                host.Advance(0.5f);
                go.parent!.SetActive(true);
                break;
            default:
                Release();
                break;
        }
        host.Advance(0.6f);
        Assert.Equal(rest, go.transform.localScale.X, 3);
        Assert.Equal(rest, go.transform.localScale.Y, 3);
    }
}
