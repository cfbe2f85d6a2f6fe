/*
 * Drives the cloud-sync screens and the identity start-up of a fresh game, first on simulated time
 * and then in a real hidden window. The headless tests call DataBaseManager or AWSManager
 * directly, move the clock with Advance and read flags, objects and recorded callbacks. The window
 * test renders the main scene, captures it as a baseline, then compares later captures with it
 * pixel by pixel. The managers are static singletons, so each test resets them before it touches
 * Instance, and the named collections keep classes that share them from running in parallel.
 */
using Brambleworks.Controllers;
using Tolvane.Cloud;
using Tolvane.Desktop;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Foundation;
using Tolvane.Tests.Desktop;
using Tolvane.Tests.Support;
using static Tolvane.Tests.Desktop.WindowSteps;

namespace Tolvane.Tests.Cloud;

/// <summary>The cloud-sync overlay and the sync notice: their timing headless, their look in a hidden window.</summary>
[Collection("CloudStatics")]
public sealed class CloudScreensTests
{
    [Fact]
    public void The_overlay_blocks_input_until_its_timed_hide()
    {
        using var game = TestGame.Fresh();
        var db = DataBaseManager.Instance!;
        // The second argument is the hide delay in seconds: with 45, the overlay still blocks at
        // 44 and is gone at 46.
        db.EnableCommonSyncWithLayer(true, 45);
        Assert.True(db.CommonSync!.activeSelf);
        Assert.False(InputController.canInput);
        game.Advance(44);
        Assert.True(InputController.isLoading);
        game.Advance(2);
        Assert.False(db.CommonSync.activeSelf);
        Assert.True(InputController.canInput);
    }

    [Fact]
    public void The_notice_shows_its_done_state_and_goes()
    {
        using var game = TestGame.Fresh();
        var db = DataBaseManager.Instance!;
        var notice = Tolvane.Engine.ScreenRegistry.Build(DataBaseManager.FacebookSyncResource)!;
        notice.SetParent(StackManager.Instance.UICanvas);
        // The routine works on the object held in this field, so the notice must be stored here
        // before the coroutine starts.
        db.FacebookSyncGameObjet = notice;
        db.StartCoroutine(db.synCompletd());
        game.Advance(0.5f);
        Assert.False(notice.Find("RoundCircle/Sync-Continue")!.activeSelf);
        Assert.True(notice.Find("RoundCircle/SyncDone")!.activeSelf);
        // Three seconds have now passed since the routine began, by which time it has destroyed
        // the notice and cleared the field.
        game.Advance(2.5f);
        Assert.False(EngineObject.IsAlive(notice));
        Assert.Null(db.FacebookSyncGameObjet);
    }

    [Fact]
    public void The_identity_routine_gives_up_after_three_processing_answers_the_third_a_second_late()
    {
        using var game = TestGame.Fresh();
        var aws = AWSManager.Instance!;
        var attempts = new List<float>();
        // Replaces the real identity attempt with one that notes its time and answers Processing
        // at once, so the retry timing can be measured without a service.
        aws.AttemptForTests = answer => { attempts.Add(Time.unscaledTime); answer(AWSManager.RequestStatus.Processing); };
        int fetched = 0;
        AWSManager.OnAWSUniqueIdFatched += _ => fetched++;
        aws.callInitOfAwsData();
        game.Advance(3);
        Assert.Equal(3, attempts.Count);
        // Only the gap before the third attempt is checked; the range allows for the frame step
        // around one second.
        Assert.InRange(attempts[2] - attempts[1], 0.95f, 1.2f);
        Assert.Equal(0, fetched);
    }

    [Fact]
    public void Without_an_endpoint_the_game_stays_offline()
    {
        using var game = TestGame.Fresh();
        var aws = AWSManager.Instance!;
        aws.callInitOfAwsData();
        bool answered = false;
        aws.QueryDataFromAWS(DataBaseManager.TABLE_UserProfile, new() { new("UniqueId", "x", DataType.String, conditionExpression.Equals) }, null, null, true, -1, null, (_, _) => answered = true);
        // Starts at a value the callback is not expected to give, so the -1 below proves that the
        // listing answered, while the query above stays silent.
        int status = 99;
        aws.ListDataFromS3("tolvane-content", "", (s, _) => status = s);
        game.Advance(2);
        Assert.False(answered);
        Assert.Equal(-1, status);
        Assert.Equal("", aws.UniqueId);
        Assert.Contains(Log.Recent, l => l.Contains("no cloud endpoint set"));
    }
}

/// <summary>The overlay and the notice as the player sees them.</summary>
[Collection("Window")]
public sealed class CloudScreensWindowTests
{
    [WindowFact]
    public void The_overlay_and_the_notice_are_drawn()
    {
        WindowFactAttribute.RequireDisplay();
        TestGame.ResetStatics();
        var dir = ConsentedDataDir();
        using var host = new DesktopHost(new HostOptions { DataDir = dir }, hiddenWindow: true);
        GameEntry.FirstScene = MainScene.SceneName;
        GameEntry.Start();
        Run(host, 1.0);
        // Taken before either screen exists; the later colour checks are only meaningful against
        // this picture.
        var before = PngPixels.Capture(host, "cloud-none.png");

        var db = DataBaseManager.Instance!;
        var notice = Tolvane.Engine.ScreenRegistry.Build(DataBaseManager.FacebookSyncResource)!;
        notice.SetParent(StackManager.Instance.UICanvas);
        notice.transform.Stretch();
        Run(host, 0.5);
        var shown = PngPixels.Capture(host, "cloud-sync-notice.png");
        var card = notice.Find("RoundCircle")!;
        var rect = card.transform.ScreenRect;
        float scale = StackManager.Instance.UICanvas!.GetComponent<Tolvane.Engine.UI.Canvas>()?.scaleFactor ?? 1f;
        // Layout units times the canvas scale give pixels. The point lies three quarters across
        // the card and 6 units in from its y edge: with x 100, width 400 and scale 2, x becomes
        // 800.
        int x = (int)((rect.x + rect.width * 0.75f) * scale), y = (int)((rect.y + 6) * scale);
        Assert.True(shown.Near(x, y, Palette.Panel, 16), "notice card " + shown.Describe(x, y));
        Assert.False(before.Near(x, y, Palette.Panel, 16), "the card is new there");

        db.EnableCommonSyncWithLayer(false, 0);
        Run(host, 0.5);
        var overlay = PngPixels.Capture(host, "cloud-sync-overlay.png");
        // Samples 8 pixels from the left edge at half height, far from the spinner in the middle,
        // so it measures the dimming alone.
        var (r, g, b, _) = overlay[8, overlay.Height / 2];
        var (r0, g0, b0, _) = before[8, before.Height / 2];
        // Compares the sums of the three channels: a baseline pixel adding up to 600 must fall
        // below 450.
        Assert.True(r + g + b < r0 + g0 + b0 - 150, $"the overlay dims the screen: {overlay.Describe(8, overlay.Height / 2)}");
        // A match on either side of the centre is enough, so the check does not depend on which
        // side of the spinner is light at the moment of capture.
        Assert.True(overlay.Near(overlay.Width / 2 + 30, overlay.Height / 2, Palette.TextLight, 40) || overlay.Near(overlay.Width / 2 - 30, overlay.Height / 2, Palette.TextLight, 40),
            "the spinner " + overlay.Describe(overlay.Width / 2 + 30, overlay.Height / 2));
        db.DisableCommonSync();
    }
}
