/*
 * Plays an account's life against a local cloud in a hidden window: login and its reward, logout,
 * a second login, an erasure request and its cancelling, then a login from a second data folder.
 * One host covers the first part and is disposed before the second is opened, while the cloud
 * outlives both, which is how the second folder can find the first one's profile. Press and the
 * local RunUntil drive whichever host is in current. Each stage relies on the stack, coins and
 * account state left by the one before.
 */
using Brambleworks.Controllers;
using Tolvane.Cloud;
using Tolvane.Desktop;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Profile;
using Tolvane.Tests.Cloud;
using Tolvane.Tests.Support;
using static Tolvane.Tests.Desktop.WindowSteps;

namespace Tolvane.Tests.Desktop;

/// <summary>
/// In the window with the local cloud: a login through the network's own dialog, the reward, the logged-in settings,
/// out and in again, and an erasure request shown on the menu until it is cancelled. Saved to artifacts/screens.
/// </summary>
[Collection("Window")]
public sealed class SocialWindowTests
{
    /// <summary>
    /// The host that Press and RunUntil step; it must be switched when the second host is opened,
    /// or they would go on driving the disposed one.
    /// </summary>
    private static DesktopHost? current;

    [WindowFact]
    public void A_player_logs_in_through_the_dialog_is_paid_once_and_asks_for_an_erasure_then_cancels_it()
    {
        WindowFactAttribute.RequireDisplay();
        // Declared before the second host, and using variables are disposed in reverse order, so
        // the cloud and the time server are still there when that host closes.
        using var cloud = new LocalCloud(auth: false);
        using var time = new ServerTimeFixture();
        TestGame.ResetStatics();
        var dir = ConsentedDataDir();
        var options = new HostOptions { DataDir = dir };
        foreach (var (k, v) in cloud.Settings) options.Settings[k] = v;
        options.Settings["cloud:serverTimeHost"] = time.Host;
        options.Settings["store:currency"] = "none";
        // Not a using variable, because it has to be disposed in the middle of the test, before
        // the second host starts.
        var host = new DesktopHost(options, hiddenWindow: true);
        current = host;
        GameEntry.FirstScene = MainScene.SceneName;
        GameEntry.Start();
        var stack = StackManager.Instance;
        // Startup is finished only when the player has an id, the cloud holds a row for it, the
        // insert is noted in the prefs and the network is initialised. The steps below use all of
        // these.
        Assert.True(RunUntil(() => AWSManager.Instance?.UniqueId is { Length: > 0 } id && cloud.ProfileRow(id) != null
            && PlayerPrefs.GetInt("UserProfileDataInserted", 0) == 1 && FacebookManager.Sdk!.IsInitialized, 20), "the cloud row or the network did not start");
        Run(host, 1.5);
        // Closes whatever popups opened at startup, so the coins are read and the next popup is
        // spawned with the menu on top.
        while (stack.PeekScreenName() != "MainMenu") { stack.OnBackButtonPressed(true); Run(host, 0.8); }
        int coins = UserProfile.Instance.GetTotalCoin();

        // the login offer, the network's dialog, the reward
        stack.SpawnUIScreen("LoginToFacebookPopup", false, true);
        Run(host, 1.0);
        PngPixels.Capture(host, "social-login-offer.png");
        Press("LoginToFacebookPopup/MainContent/btnConnect");
        Assert.True(RunUntil(() => World.Current.Find("SocialLoginDialog") != null, 3), "no login dialog");
        Run(host, 0.5);
        PngPixels.Capture(host, "social-login-dialog.png");
        // The account's id is part of the button name; the later logins press the same button, so
        // they reach the same account.
        Press("SocialLoginDialog/Card/btnAccount_700100200300401");
        Assert.True(RunUntil(() => stack.PeekScreenName() == "FbCoinsCollectPopup", 10), "no reward popup");
        Run(host, 1.2);
        PngPixels.Capture(host, "social-reward.png");
        Assert.Equal(coins + 250, UserProfile.Instance.GetTotalCoin());
        Assert.Equal("Mira Holt", UserProfile.Instance.Data._UserName);
        Run(host, 1.0);   // the login's own input lock
        Press("FbCoinsCollectPopup/MainContent/btnGreat");
        Run(host, 1.0);
        Assert.Equal("MainMenu", stack.PeekScreenName());

        // the settings show the logged-in state; logging out goes through its confirmation
        stack.SpawnUIScreen("SettingsPopup", false, true);
        Run(host, 1.0);
        Assert.Equal("Log out", stack.PeekScreen()!.GetComponent<SettingsPopup>()!.loginText!.text);
        PngPixels.Capture(host, "social-settings-logged-in.png");
        stack.SpawnUIScreen("DisconnectingFromFacebookPopup", false, true);
        Run(host, 1.0);
        PngPixels.Capture(host, "social-logout-confirm.png");
        Press("DisconnectingFromFacebookPopup/MainContent/btnDisconnect");
        Run(host, 1.5);
        Assert.False(FacebookManager.Instance!.IsUserLoggedIn);
        Assert.Equal("MainMenu", stack.PeekScreenName());

        // in again with the same account: nothing more is paid
        FacebookManager.Instance.Login();
        Assert.True(RunUntil(() => World.Current.Find("SocialLoginDialog") != null, 3));
        Press("SocialLoginDialog/Card/btnAccount_700100200300401");
        Assert.True(RunUntil(() => FacebookManager.Instance.IsUserLoggedIn, 5));
        Run(host, 2.0);
        // The two seconds before this give a second reward time to arrive, so an unchanged total
        // means that none was paid.
        Assert.Equal(coins + 250, UserProfile.Instance.GetTotalCoin());
        // Looks through the whole stack, so a reward popup hidden under another screen would be
        // found too.
        Assert.DoesNotContain(stack.GameWindowStack, w => w.name == "FbCoinsCollectPopup");

        // an erasure request: its end on the info screen, then the menu's notice until it is cancelled
        GDPRController.UtcNow = () => new DateTime(2024, 5, 1, 8, 16, 0);
        stack.SpawnUIScreen("PersonalizeOfferLegal", false, true);
        Run(host, 1.0);
        PngPixels.Capture(host, "erasure-legal.png");
        Press("PersonalizeOfferLegal/MainContent/btnDataRequest");
        Assert.True(RunUntil(() => stack.PeekScreenName() == "PersonalizeDataDeleteRequest", 3));
        Run(host, 0.8);
        PngPixels.Capture(host, "erasure-request.png");
        stack.PeekScreen()!.GetComponent<PersonalizeDataDeleteRequest>()!.OnEraseMyDataClick();
        Assert.True(RunUntil(() => stack.PeekScreenName() == "PersonalizeDataDeleteInfo", 10), "no info screen");
        Run(host, 1.0);
        var info = PngPixels.Capture(host, "erasure-info.png");
        // Counts strongly reddish pixels: (230,120,60) qualifies, with red 170 over blue and 110
        // over green, while white or grey does not. This shows that the coloured text is drawn;
        // the next assert checks its wording.
        Assert.True(info.Count(new Rect(0, 0, info.Width, info.Height), c => c.r > 180 && c.r - c.b > 80 && c.r - c.g > 50) > 200, "the end date is drawn");
        Assert.Equal("May 8, 2024 11:59 PM UTC", stack.PeekScreen()!.GetComponent<PersonalizeDataDeleteInfo>()!.EraseTimeText!.text);

        // back to the menu: its check opens the notice
        stack.PeekScreen()!.GetComponent<PersonalizeDataDeleteInfo>()!.OnBack();
        // The menu's check is called by hand. With a request pending it must open the notice; the
        // same call after the cancel must leave the menu on top.
        MainMenuHooks.CheckForDelete!();
        Assert.True(RunUntil(() => stack.PeekScreenName() == "PersonalizeDeleteNotice", 3), "no notice");
        Run(host, 1.0);
        PngPixels.Capture(host, "erasure-notice.png");
        Press("PersonalizeDeleteNotice/MainContent/btnCancelErase");
        // Both parts are needed: the menu alone could be showing while the stored end date is
        // still there.
        Assert.True(RunUntil(() => stack.PeekScreenName() == "MainMenu" && !PlayerPrefs.HasKey("DataEraseEndDate"), 10), "the cancel did not complete");
        MainMenuHooks.CheckForDelete!();
        Run(host, 1.5);
        Assert.Equal("MainMenu", stack.PeekScreenName());
        PngPixels.Capture(host, "erasure-cancelled-menu.png");

        // a second data folder logging in to the same account gets that profile
        UserProfile.Instance.Data.UpdateLastUnlockedLevel(17);
        var first = AWSManager.Instance!.UniqueId;
        // The level has to be in the cloud before the host is disposed, as the second folder can
        // get it from nowhere else. The row keeps the number as text, hence "17", and a missing
        // row just keeps the wait going.
        Assert.True(RunUntil(() => cloud.ProfileRow(first)?["LastUnlockLevel"].N == "17", 10), "the level did not reach the row");
        host.Dispose();
        // Runs between the two hosts, so the second does not start with the first one's managers.
        TestGame.ResetStatics();
        options = new HostOptions { DataDir = ConsentedDataDir() };
        foreach (var (k, v) in cloud.Settings) options.Settings[k] = v;
        options.Settings["store:currency"] = "none";
        using var second = new DesktopHost(options, hiddenWindow: true);
        current = second;
        GameEntry.FirstScene = MainScene.SceneName;
        GameEntry.Start();
        // The new folder must first get an id of its own and be logged out; otherwise finding the
        // first id later would not prove that the login adopted it.
        Assert.True(RunUntil(() => AWSManager.Instance?.UniqueId is { Length: > 0 } id && id != first && cloud.ProfileRow(id) != null
            && FacebookManager.Sdk!.IsInitialized && !FacebookManager.Sdk.IsLoggedIn, 20), "the second folder did not start");
        Run(second, 1.5);
        FacebookManager.Instance!.Login();
        Assert.True(RunUntil(() => World.Current.Find("SocialLoginDialog") != null, 3));
        Press("SocialLoginDialog/Card/btnAccount_700100200300401");
        // The id must change to the first folder's, and the level must arrive with it, which shows
        // that the profile was taken over and not just the id.
        Assert.True(RunUntil(() => AWSManager.Instance!.UniqueId == first && UserProfile.Instance.Data._LastUnlockLevel == 17, 15), "the linked profile was not adopted");
        // Asks StackManager again because stack still refers to the first host's instance. The
        // account's reward was paid earlier, so this popup takes the place of FbCoinsCollectPopup.
        Assert.True(RunUntil(() => StackManager.Instance.PeekScreenName() == "AlreadyClaimedRewardPopup", 5));
        Run(second, 1.0);
        PngPixels.Capture(second, "social-second-device-adopted.png");
    }

    /// <summary>
    /// Steps the current host until the condition holds or the real time is up, and returns the
    /// outcome so that the caller can word the failure. The last check counts a condition met by
    /// the final step.
    /// </summary>
    private static bool RunUntil(Func<bool> done, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (done()) return true;
            current!.Step();
        }
        return done();
    }

    private static void Press(string path)
    {
        var go = World.Current.Find(path) ?? throw new InvalidOperationException($"no {path}");
        var r = go.transform.ScreenRect;
        var root = go;
        while (root.parent != null) root = root.parent;
        float scale = root.GetComponent<Canvas>()?.scaleFactor ?? 1f;
        // Scales the centre by the topmost parent's canvas, or by 1 without one: (200,300) at
        // scale 0.5 is tapped at (100,150).
        var at = r.center * scale;
        current!.Step(new InputFrame { PointerPosition = at, PointerPressed = true, PointerHeld = true });
        current.Step(new InputFrame { PointerPosition = at, PointerReleased = true });
    }
}
