/*
 * Checks how signals from the device reach the game: focus and pause, rotation, screen shape, safe
 * area and memory warnings. A FoundationTestHost plays the operating system's part for focus,
 * pause and screen size, while FakeDevice, set as DeviceHooks.Platform, answers the platform
 * queries and records orientation requests. The tests add the component in question to the host,
 * send signals in a chosen order and compare the resulting flags or event lists.
 */
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Foundation;

namespace Tolvane.Tests.Foundation;

public class DeviceSignalTests
{
    /// <summary>
    /// Records the detector's events in order, true for a pause and false for a resume. The
    /// subscription is made before the first frame, so an event raised in that frame would be in
    /// the list too.
    /// </summary>
    private static (FoundationTestHost t, OrientationDetector d, List<bool> events) StartDetector(int w = 540, int h = 960)
    {
        var t = new FoundationTestHost(w, h);
        var events = new List<bool>();
        var d = t.Add(new GameObject("OrientationDetector")).AddComponent<OrientationDetector>();
        OrientationDetector.OnAppPauseResumeHandle += events.Add;
        t.Host.Frame();
        return (t, d, events);
    }

    /// <summary>
    /// Losing focus and being paused are two signals for one interruption, so whichever comes
    /// second adds nothing, and the same goes for the way back. The three interruptions here give
    /// three true/false pairs, though the first two send four signals each.
    /// </summary>
    [Fact]
    public void Pause_and_resume_are_raised_once_each_whichever_signal_comes_first()
    {
        var (t, _, events) = StartDetector();
        using var __ = t;
        t.Host.SetFocus(true); // a focus gain without a pause before it
        Assert.Empty(events);

        t.Host.SetFocus(false); // minimising: focus goes first, then the pause
        t.Host.SetPaused(true);
        t.Host.SetPaused(false);
        t.Host.SetFocus(true);
        Assert.Equal(new[] { true, false }, events);

        t.Host.SetPaused(true); // the other order
        t.Host.SetFocus(false);
        t.Host.SetFocus(true);
        t.Host.SetPaused(false);
        t.Host.SetFocus(false); // another window over the game counts as a pause
        t.Host.SetFocus(true);
        Assert.Equal(new[] { true, false, true, false, true, false }, events);
    }

    /// <summary>
    /// Its public fields can be changed in the middle of a test, to act as a device whose settings
    /// or safe area change. Orientation requests are only logged in Calls and do not alter Screen,
    /// and the memory query fails on purpose.
    /// </summary>
    private sealed class FakeDevice : IDevicePlatform
    {
        public bool AutoRotate = true;
        public Rect Safe = new(0, 0, 540, 960);
        public ScreenOrientation Screen = ScreenOrientation.Portrait;
        public readonly List<string> Calls = new();
        public bool GetOrientationFlag() => AutoRotate;
        public string GetScreenOrientation() => "portrait";
        public bool IsChromeOS() => false;
        public bool IsMemoryAvailable() => throw new InvalidOperationException("query failed");
        public ScreenOrientation CurrentScreenOrientation() => Screen;
        public DeviceOrientation CurrentDeviceOrientation() => DeviceOrientation.Portrait;
        public void SetScreenOrientation(ScreenOrientation o) => Calls.Add("pin " + o);
        public void SetAutoRotations(bool allowed) => Calls.Add("rotate " + allowed);
        public Rect SafeArea() => Safe;
    }

    /// <summary>
    /// A detector left in its default mode ignores the lock and sends nothing to the device. In
    /// auto-rotation mode a lock taken with true survives a plain unlock and yields only to a
    /// forced one. Once the system's own auto-rotation is off, even a forced unlock leaves the
    /// screen locked.
    /// </summary>
    [Fact]
    public void Rotation_lock_works_only_in_auto_rotation_and_a_hard_lock_needs_a_forced_unlock()
    {
        using var t = new FoundationTestHost();
        var device = new FakeDevice();
        DeviceHooks.Platform = device;
        var portrait = t.Add(new GameObject("Portrait")).AddComponent<OrientationDetector>();
        portrait.LockOrientation(true);
        Assert.False(portrait.isOrientationLocked);
        Assert.Empty(device.Calls);

        var go = new GameObject("Auto");
        var d = go.AddComponent<OrientationDetector>();
        // The mode has to be set before the object joins the host, because the detector chooses
        // its starting lock state from it.
        d.gameOrientation = OrientationDetector.GameOrientation.AutoRotation;
        t.Add(go); // created in auto-rotation mode: starts unlocked
        Assert.False(d.isOrientationLocked);

        d.LockOrientation(true);
        d.UnlockOrientation(false);
        Assert.True(d.isOrientationLocked);
        d.UnlockOrientation(true);
        Assert.False(d.isOrientationLocked);

        device.AutoRotate = false;
        t.Host.SetFocus(false);
        t.Host.SetFocus(true); // the system's auto-rotate is read again on focus: the screen is pinned to its natural way
        d.LockOrientation(false);
        d.UnlockOrientation(true);
        Assert.True(d.isOrientationLocked);
        // Requests for "pin AutoRotation" are filtered out, so this finds the last fixed
        // orientation asked for.
        Assert.Equal("pin Portrait", device.Calls.Last(c => c.StartsWith("pin", StringComparison.Ordinal) && c != "pin AutoRotation"));
    }

    /// <summary>
    /// The limits apply to height divided by width and are strict: 1944 / 1080 = 1.8 is not yet
    /// tall for the detector, and 1998 / 1080 = 1.85 is not yet tall for ResolutionManager, though
    /// 2000 / 1080 = 1.852 is. The banner flag needs more, as a ratio of 2 leaves it off and 2.17
    /// sets it.
    /// </summary>
    [Theory]
    [InlineData(1080, 2160, true, false, true)]
    [InlineData(1080, 2340, true, true, true)]
    [InlineData(1080, 1944, false, false, false)] // exactly 1.8
    [InlineData(1080, 1998, true, false, false)]  // exactly 1.85
    [InlineData(1080, 2000, true, false, true)]
    public void Extra_tall_thresholds(int w, int h, bool tall, bool longForBanner, bool tallForResolution)
    {
        var (t, d, _) = StartDetector(w, h);
        using var __ = t;
        var canvas = new GameObject("Canvas");
        var scaler = canvas.AddComponent<CanvasScaler>();
        // Starting at 1 makes the change visible: the controller must turn it to 0 on a tall
        // screen and leave it alone otherwise.
        scaler.matchWidthOrHeight = 1;
        canvas.AddComponent<ExtraTallDeviceController>();
        t.Add(canvas);
        var resolution = t.Add(new GameObject("ResolutionManager")).AddComponent<ResolutionManager>();
        t.Host.Frame();

        Assert.Equal(tall, d.isExtraTallResolutionDetected);
        Assert.Equal(longForBanner, d.isShowBannerLongDevice);
        Assert.Equal(tall ? 0 : 1, scaler.matchWidthOrHeight);
        Assert.Equal(tallForResolution, resolution.isExtraTallResolutionDetected);
    }

    /// <summary>
    /// The rectangle is given in fractions of the screen. With an inset of 88 and a width of 2224
    /// the right edge is 88 + 2224 = 2312; adding the inset again would give 2400 and run under the
    /// right margin.
    /// </summary>
    [Fact]
    public void Camera_rect_covers_the_safe_area_without_counting_the_left_inset_twice()
    {
        using var t = new FoundationTestHost(2400, 1080);
        var device = new FakeDevice { Safe = new Rect(0, 0, 2400, 1080), Screen = ScreenOrientation.LandscapeLeft };
        DeviceHooks.Platform = device;
        Assert.Equal(new Rect(0, 0, 1, 1), ScreenManager.GetSafeAreaCameraRect());
        // GetSafeAreaCameraRect also refreshes the notch flag, so the flag is read after each
        // call.
        Assert.False(ScreenManager.isDeviceWithNotch);

        device.Safe = new Rect(88, 0, 2224, 1080);
        var r = ScreenManager.GetSafeAreaCameraRect();
        Assert.True(ScreenManager.isDeviceWithNotch);
        Assert.Equal(88f / 2400, r.x, 5);
        Assert.Equal(2224f / 2400, r.width, 5);
        Assert.Equal(2312, (r.x + r.width) * 2400, 2); // ends on the safe area's right edge
        Assert.Equal(88, ScreenManager.GetSafeAreaRight());
    }

    /// <summary>
    /// Seven levels are sent and two of them may unload. "junk" is not a number and must pass
    /// without an exception. The fake device throws on the memory query, which has to come back as
    /// true, so a failed query does not look like a shortage.
    /// </summary>
    [Fact]
    public void Memory_trims_unload_only_when_running_low_and_a_failed_query_answers_available()
    {
        using var t = new FoundationTestHost();
        var unloads = 0;
        DeviceHooks.UnloadUnusedAssets = () => unloads++;
        DeviceHooks.Platform = new FakeDevice();
        var trim = t.Add(new GameObject("TrimMemoryController")).AddComponent<TrimMemoryController>();
        foreach (var level in new[] { "5", "10", "15", "20", "40", "80", "junk" }) trim.OnTrimMemory(level);
        Assert.Equal(2, unloads);
        Assert.True(trim.IsMemoryAvailable());
    }
}
