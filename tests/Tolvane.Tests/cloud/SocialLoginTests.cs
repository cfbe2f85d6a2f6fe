/*
 * Covers the social login and what surrounds it in a game that runs without cloud tables, against
 * a scripted network with two accounts, 111 and 222. The constructor starts the game and records
 * each login answer; network tests then mostly call StartSdk, log in and poll frame by frame with
 * Wait. Other tests call the constants, version, wait screen, popup and erasure code directly.
 * Several of them set static state such as the network instance, the clock or the language, and
 * the shared xUnit collection keeps them from running in parallel with one another.
 */
using Amazon.DynamoDBv2.Model;
using Tolvane.Cloud;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Storage;
using Tolvane.Platform;
using Tolvane.Platform.Social;
using Tolvane.Profile;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Cloud;

/// <summary>The login, the friends layer, the constants and the wait screen, with the shipped wiring and no cloud.</summary>
[Collection("CloudStatics")]
public sealed class SocialLoginTests : IDisposable
{
    private readonly TestGame game;
    private readonly List<bool> responses = new();
    private readonly string accountsFile;

    /// <summary>
    /// The accounts file must exist before the game, because its path goes in with the settings.
    /// Answers are kept in order of arrival, so the last element is the latest one.
    /// </summary>
    public SocialLoginTests()
    {
        accountsFile = WriteAccounts();
        game = TestGame.Fresh(settings: new() { ["social:accountsFile"] = accountsFile, ["social:login"] = "success", ["social:loginAccount"] = "111" });
        FacebookManager.OnLoginResponse += responses.Add;
    }

    /// <summary>
    /// The game goes first, then the folder with the accounts file it was given.
    /// </summary>
    public void Dispose()
    {
        game.Dispose();
        Directory.Delete(Path.GetDirectoryName(accountsFile)!, true);
    }

    /// <summary>
    /// The requests to 111 cover each outcome: r2 repeats r1's sender and data, r3 is an invite,
    /// and r1 and r4 are the two that should reach the player. The accounts name each other as
    /// friends, so 222's name can be found as a sender.
    /// </summary>
    private static string WriteAccounts()
    {
        var dir = Directory.CreateTempSubdirectory("tolvane-social-").FullName;
        File.Copy(Path.Combine(CloudTools.RepoRoot, "src", "Tolvane", "Resources", "Social", "mira.png"), Path.Combine(dir, "p.png"));
        var path = Path.Combine(dir, "accounts.json");
        File.WriteAllText(path, """
        {"accounts":[
          {"id":"111","name":"Ana One","picture":"p.png","friends":["222"],"requests":[
            {"id":"r1","from":"222","data":"send_coins"},{"id":"r2","from":"222","data":"send_coins"},
            {"id":"r3","from":"222","data":"invite"},{"id":"r4","from":"222","data":"ask_coins"}]},
          {"id":"222","name":"Bo Two","picture":"p.png","friends":["111"]}
        ]}
        """);
        return path;
    }

    private static FacebookManager Fb => FacebookManager.Instance!;
    private static SocialNetworkStandIn Social => (SocialNetworkStandIn)FacebookManager.Sdk!;
    private bool Wait(Func<bool> done, double seconds = 5) => Pump.Until(() => game.Frames(1), done, seconds);

    /// <summary>
    /// Needed before a login that is meant to succeed, since a press before initialisation is
    /// answered with false.
    /// </summary>
    private void StartSdk()
    {
        Fb.InitFacebook();
        Assert.True(Wait(() => Social.IsInitialized));
    }

    /// <summary>
    /// The first answer is checked without waiting, so it has to arrive within the Login call
    /// itself. The test never calls InitFacebook, yet the network must become active before the
    /// second press.
    /// </summary>
    [Fact]
    public void A_press_before_the_sdk_is_ready_answers_false_and_the_next_press_logs_in_as_a_first_login()
    {
        Assert.False(Social.IsInitialized);
        Fb.Login();
        Assert.Equal(new[] { false }, responses);
        Assert.True(Wait(() => Social.Activations == 1));

        Fb.Login();
        Assert.True(Wait(() => responses.Count == 2));
        Assert.True(responses[1]);
        // "1" is the id held before any login, so finding it as the previous id is what marks a
        // first login.
        Assert.Equal(("1", "111", "Ana One"), (Fb.previousFacebookId, Fb.meId, Fb.meName));
        Assert.Equal("111", PlayerPrefs.GetString("FacebookId"));
        Assert.Equal("Ana One", UserProfile.Instance.Data._UserName);
        Assert.Equal("granted", Fb.permissionList["public_profile"]);
        Assert.True(OutsideServicesLoggedIn());
    }

    /// <summary>
    /// Two separate hooks report the login state and both must agree; a privacy hook that is not
    /// set counts as logged out.
    /// </summary>
    private static bool OutsideServicesLoggedIn() => OutsideServices.IsFacebookLoggedIn() && (Tolvane.Cloud.PrivacyHooks.IsFacebookLoggedIn?.Invoke() ?? false);

    /// <summary>
    /// Both endings give exactly one false answer and leave the id at "1", so the next successful
    /// login still counts as a first one.
    /// </summary>
    [Theory]
    [InlineData(SocialLoginScript.Cancel)]
    [InlineData(SocialLoginScript.Fail)]
    public void A_cancelled_or_failed_login_answers_false(SocialLoginScript script)
    {
        StartSdk();
        Social.Script = script;
        Fb.Login();
        Assert.True(Wait(() => responses.Count == 1));
        Assert.False(responses[0]);
        Assert.Equal("1", Fb.meId);
    }

    /// <summary>
    /// There is no event to wait for, so 30 seconds of game time pass before the test checks that
    /// no answer came and nobody is logged in.
    /// </summary>
    [Fact]
    public void A_login_that_never_answers_leaves_the_player_logged_out_without_an_answer()
    {
        StartSdk();
        Social.Script = SocialLoginScript.NeverAnswers;
        Fb.Login();
        game.Advance(30);
        Assert.Empty(responses);
        Assert.False(Fb.IsUserLoggedIn);
    }

    [Fact]
    public void Logout_keeps_the_ids_so_another_account_is_a_switch_and_graph_calls_need_the_token()
    {
        StartSdk();
        Fb.Login();
        Assert.True(Wait(() => Fb.meId == "111"));
        Fb.Logout();
        // Logout reports through the same event as a login, with false.
        Assert.False(responses[^1]);
        Assert.Equal("111", Fb.meId);
        Assert.Equal("111", PlayerPrefs.GetString("FacebookId"));
        Assert.Empty(Fb.permissionList);

        GraphResult? refused = null;
        // Without a token the call must still come back, carrying an error; a callback that never
        // ran would leave the caller waiting.
        Social.GraphGet("/me", r => refused = r);
        Assert.True(Wait(() => refused != null));
        Assert.NotNull(refused!.Error);

        Social.ScriptAccount = "222";
        Fb.Login();
        Assert.True(Wait(() => Fb.meId == "222"));
        // Because logout kept 111, the login of 222 sees it as the previous id. Clearing the id at
        // logout would make this look like a first login.
        Assert.Equal("111", Fb.previousFacebookId);
    }

    [Fact]
    public void After_a_wipe_the_next_start_logs_the_kept_user_out_before_any_me_request()
    {
        StartSdk();
        Fb.Login();
        Assert.True(Wait(() => Fb.IsUserLoggedIn && Fb.meName.Length > 0));
        GDPRController.DeleteAllPrefeerenceAndXml();
        Assert.True(File.Exists(Path.Combine(Application.persistentDataPath, SocialNetworkStandIn.SessionFolder, "session.json")), "the wipe removed the network's own session");

        // the next start of the network: a new instance reads the kept session
        FacebookManager.Sdk = new SocialNetworkStandIn();
        // Emptied so that a /me answer would show up as a name; the last check relies on it
        // staying empty.
        Fb.meName = "";
        Fb.InitFacebook();
        Assert.True(Wait(() => Social.IsInitialized));
        game.Advance(2);
        Assert.False(Fb.IsUserLoggedIn);
        // The fallback is 1, so reading 0 proves that the key was written back after the logout
        // and is not merely absent.
        Assert.Equal(0, PlayerPrefs.GetInt("IsRequiredToLogoutFB", 1));
        Assert.Equal("", Fb.meName);
    }

    [Fact]
    public void The_network_picture_replaces_only_the_default_photo()
    {
        var profile = UserProfile.Instance;
        // The player's own photo is a single pixel, while the network's picture is 256 wide, so
        // the two cannot be confused.
        var own = new Sprite(Texture2D.FromRgba(1, 1, new byte[] { 1, 2, 3, 255 }));
        foreach (var startsDefault in new[] { true, false })
        {
            profile.defaultPhoto = new Sprite(Texture2D.FromRgba(1, 1, new byte[] { 0, 0, 0, 255 }));
            profile.playerDisplayImage = startsDefault ? profile.defaultPhoto : own;
            // Cleared on each pass, otherwise the second wait would end at once on the photo from
            // the first.
            Fb.mePhoto = null;
            if (!Social.IsInitialized) StartSdk();
            Fb.Login();
            Assert.True(Wait(() => Fb.mePhoto != null), "no picture");
            Assert.Equal(256, Fb.mePhoto!.texture.width);
            if (startsDefault) Assert.Same(Fb.mePhoto, profile.playerDisplayImage);
            else Assert.Same(own, profile.playerDisplayImage);
        }
    }

    /// <summary>
    /// Both files break off in the middle, as after an interrupted write. The accounts must come
    /// out as an empty list, and the log as a document that still has its root element but no
    /// entries.
    /// </summary>
    [Fact]
    public void A_damaged_accounts_file_or_log_file_is_read_as_empty()
    {
        File.WriteAllText(accountsFile, "{\"accounts\": [ {\"id\": ");
        var social = new SocialNetworkStandIn();
        Assert.Empty(social.Accounts);

        File.WriteAllText(Path.Combine(Application.persistentDataPath, FacebookManager.FbData_XML_Name), "<FacebookData><FBReqData MeId=");
        Fb.Parse_DataFiles();
        Assert.Equal("FacebookData", Fb.xdoc_fbData!.Root!.Name.LocalName);
        Assert.Empty(Fb.xdoc_fbData.Root.Elements());
    }

    /// <summary>
    /// The rule goes by calendar date, not by hours passed: 23:00 on the same day is 13 hours later
    /// and refused, 00:01 the next day is 14 hours later and allowed. The 2025 row has the same day
    /// of the month and a smaller day of the year than 1 May 2024, so comparing either number alone
    /// would fail.
    /// </summary>
    [Theory]
    [InlineData("2024-05-01 23:00:00", false)]
    [InlineData("2024-05-02 00:01:00", true)]
    [InlineData("2025-01-01 00:01:00", true)]
    public void A_gift_sent_at_ten_is_allowed_again_only_on_a_later_day(string now, bool allowed)
    {
        // Must match the sender id in the entry inserted below, since the log is kept per
        // logged-in user.
        Fb.meId = "111";
        Fb.Parse_DataFiles();
        var friend = new PlayingFriendsData("222", "Bo Two", "");
        FacebookManager.LocalNow = () => new DateTime(2024, 5, 1, 9, 0, 0);
        Fb.CheckForAppRequestData(friend);
        Assert.True(friend.CanSendCoins);                // nothing logged yet

        Fb.Insert_FBAppRequestNode("111", "222", FacebookManager.SendCoins, FacebookManager.LogTime(new DateTime(2024, 5, 1, 10, 0, 0)));
        // Fixes the text form in the log, month first with a 12-hour clock, which has to be
        // readable again when the date is compared.
        Assert.Contains("5/1/2024 10:00:00 AM", File.ReadAllText(Path.Combine(Application.persistentDataPath, FacebookManager.FbData_XML_Name)));
        FacebookManager.LocalNow = () => DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture);
        Fb.CheckForAppRequestData(friend);
        Assert.Equal(allowed, friend.CanSendCoins);
        // Sending and asking are limited separately, so a gift sent today does not block a request
        // to the same friend.
        Assert.True(friend.CanRequestCoins);
    }

    [Fact]
    public void Received_invites_and_duplicates_are_deleted_on_the_network_and_a_send_is_logged()
    {
        StartSdk();
        Fb.Login();
        Assert.True(Wait(() => Fb.LoginIdThisRun == "111"));
        List<AppRequestsData>? received = null;
        FacebookManager.OnApprequestListReceived += l => received = l.ToList();
        Fb.GetAppRequestData();
        // The list and the two deletions arrive by separate paths, so both are awaited.
        Assert.True(Wait(() => received != null && Social.DeletedRequests.Count == 2));
        Assert.Equal(new[] { "r1", "r4" }, received!.Select(r => r.request_id));
        // Sorted before comparing, because the order of deletion is not part of the rule.
        Assert.Equal(new[] { "r2", "r3" }, Social.DeletedRequests.OrderBy(x => x));
        Assert.Equal("Bo Two", received[0].senderName);

        // friends come with their pictures through the network's picture call
        List<PlayingFriendsData>? friends = null;
        string? pictured = null;
        FacebookManager.OnFriendsDataFetched += l => friends = l;
        FacebookManager.OnImageDownloadCompleted += id => pictured = id;
        Fb.GetPlayingFriendsList();
        // The picture comes after the friends list, so waiting for its id covers both.
        Assert.True(Wait(() => pictured == "222"));
        Assert.True(friends![0].HasImage);

        // the network's request window names the friend; Send sends
        game.Advance(3);
        bool? sent = null;
        // The callback runs only once the player has answered the network's window, so the result
        // stays null until Send is tapped.
        Fb.SendAppRequest("Coins", "Here you go", FacebookManager.SendCoins, "222", (ok, _) => sent = ok);
        Assert.True(Wait(() => game.Find("SocialRequestDialog") != null));
        Assert.Equal("Bo Two", game.Find("SocialRequestDialog/Card/txtTo")!.GetComponent<Tolvane.Engine.UI.Text>()!.text);
        Assert.True(game.Tap("SocialRequestDialog/Card/btnSend"));
        Assert.True(Wait(() => sent != null));
        Assert.True(sent);
        // The friend object handed out earlier is updated in place by the logged send; no new
        // fetch is needed.
        Assert.False(friends[0].CanSendCoins);
        Assert.True(friends[0].CanRequestCoins);
    }

    [Fact]
    public void Constants_apply_in_order_with_repeats_and_the_slot_and_retry_calls()
    {
        var db = DataBaseManager.Instance!;
        var calls = new List<string>();
        CloudSeams.CheckMultiplayerSlotNo = () => calls.Add("slot day " + PlayerPrefs.GetInt("MultiplayerSlotNoDay", -1));
        // The extra attribute shows that a row is read by its named fields and anything else in it
        // does no harm.
        Dictionary<string, AttributeValue> Row(string n, string v) => new() { ["ConstantName"] = new() { S = n }, ["ConstantValue"] = new() { S = v }, ["Other"] = new() { S = "x" } };
        PlayerPrefs.SetInt("MultiplayerSlotNoDay", 3);
        db.FillTolvConstantsData(new()
        {
            Row("MultiplayerSlotNoDate", "2024-05-01"), Row("MultiplayerSlotNoDay", "7"), Row("IsEnableFacebook", "0"), Row("IsEnableFacebook", "1"),
            Row("SpotAdUpdateDateTime", "2024-04-30"), Row("hardtoeasy_retry_count_google", "1_10_9"), Row("MultiplayerSlotNoDay", "seven"), Row("Unknown", "1"),
        });
        // The slot check runs once and still sees day 3, so it came before the 7 was applied.
        // After that "seven" is no number and leaves the 7 standing, and the later of the two
        // IsEnableFacebook rows wins.
        Assert.Equal(new[] { "slot day 3" }, calls);
        Assert.Equal(7, PlayerPrefs.GetInt("MultiplayerSlotNoDay", 0));
        Assert.Equal(1, PlayerPrefs.GetInt("IsEnableFacebook", 0));
        Assert.Equal("2024-04-30", PlayerPrefs.GetString("SpotAdDataUpdate"));
        Assert.Equal("1_10_9", PlayerPrefs.GetString("hardtoeasy_retry_count_google"));
        // From "1_10_9" comes a single entry, whose retry count is the last part, 9.
        Assert.Equal(9, Assert.Single(UserProfile.Instance.HardToEasy_Retry_Count_List).retrycount);
    }

    /// <summary>
    /// Parts compare as numbers, so 1.10 is above 1.9.9 although plain text order says otherwise,
    /// and a missing part counts as 0, which makes 1.0 equal to 1.0.0. Taking the sign leaves the
    /// method free to return a difference of any size.
    /// </summary>
    [Theory]
    [InlineData("1.2.10", "1.3", -1)]
    [InlineData("2.0.4", "2.0.5", -1)]
    [InlineData("2.0.5", "2.0.5", 0)]
    [InlineData("1.10", "1.9.9", 1)]
    [InlineData("1.0", "1.0.0", 0)]
    public void Versions_compare_number_by_number(string a, string b, int sign) => Assert.Equal(sign, Math.Sign(DataBaseManager.CompareVersions(a, b)));

    [Fact]
    public void A_newer_version_opens_the_update_popup_only_over_the_main_menu()
    {
        Application.version = "2.0.4";
        var db = DataBaseManager.Instance!;
        Assert.Equal("MainMenu", game.TopWindow);
        // Neither unreadable text nor the running version itself may open the popup.
        db.CheckForGameUpdate("abc");
        db.CheckForGameUpdate("2.0.4");
        Assert.Equal("MainMenu", game.TopWindow);
        db.CheckForGameUpdate("2.0.5");
        Assert.Equal("UpdateAvailablePopup", game.TopWindow);
        // 2.1 is newer still, but the popup now covers the main menu, so no second one may open.
        db.CheckForGameUpdate("2.1");
        Assert.Single(game.WindowNames, n => n == "UpdateAvailablePopup");
        // The version is static and outlives this test, so a fixed value is put back for those
        // that follow.
        Application.version = "1.0.0";
    }

    /// <summary>
    /// 0 means the link ended before the screen opened, and -1 that it never ends. For (3, 5.5) the
    /// link ends at 3 seconds, the screen must still stand at 5.5 - 1 = 4.5, and it must be gone at
    /// 4.5 + 1.2 = 5.7. In the -1 row it closes by itself between 119.5 and 120.7 seconds.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(3f, 5.5f)]
    [InlineData(14f, 15.5f)]
    [InlineData(-1f, 120.5f)]
    public void The_wait_screen_closes_at_the_first_check_after_the_link_ends(float endsAt, float closedBy)
    {
        var db = DataBaseManager.Instance!;
        db.removedFBSyncLoading = endsAt == 0f;
        if (endsAt != 0f) db.removedFBSyncLoading = false;
        game.Stack.SpawnUIScreen("P_facebookSync", false, true);
        if (endsAt > 0) { game.Advance(endsAt); db.removedFBSyncLoading = true; }
        game.Advance(closedBy - Math.Max(0, endsAt) - 1f);
        if (closedBy > 1f) Assert.Equal("P_facebookSync", game.TopWindow);
        game.Advance(1.2f);
        Assert.NotEqual("P_facebookSync", game.TopWindow);
    }

    /// <summary>
    /// A check that finds another window on top does not close the wait screen, and the watch does
    /// not resume when that window goes: after 130 more seconds, longer than the limit of about 120
    /// in the test above, the screen is still there.
    /// </summary>
    [Fact]
    public void A_covered_wait_screen_is_left_alone_and_its_text_is_set()
    {
        var db = DataBaseManager.Instance!;
        db.removedFBSyncLoading = false;
        var wait = game.Stack.SpawnUIScreen("P_facebookSync", false, true)!;
        Assert.Equal("Syncing your progress. This may take a few seconds.", wait.GetComponentInChildren<Tolvane.Screens.Social.S_FacebookSync>()!.msg!.text);
        game.Stack.SpawnUIScreen("ConnectionLostPopup", false, true);
        db.removedFBSyncLoading = true;
        game.Advance(6);
        Assert.Contains("P_facebookSync", game.WindowNames);
        game.Stack.OnBackButtonPressed(true);
        game.Advance(130);
        Assert.Equal("P_facebookSync", game.TopWindow);
    }

    [Fact]
    public void Disconnecting_while_offline_closes_only_the_confirmation_and_keeps_the_user()
    {
        StartSdk();
        Fb.Login();
        Assert.True(Wait(() => Fb.IsUserLoggedIn && Fb.LoginIdThisRun != null));
        game.Advance(3);
        game.Stack.SpawnUIScreen("SettingsPopup", false, true);
        var confirm = game.Stack.SpawnUIScreen("DisconnectingFromFacebookPopup", false, true)!.GetComponent<Tolvane.Screens.Social.DisconnectingFromFacebookPopup>()!;
        game.Advance(1);
        // Switched only after the login and the popups, so that nothing but the disconnect press
        // meets the missing connection.
        Settings.Current.Set("device", "online", "false");
        confirm.DisconnectButton();
        Assert.Equal("ConnectionLostPopup", game.TopWindow);
        Assert.Contains("SettingsPopup", game.WindowNames);
        Assert.DoesNotContain("DisconnectingFromFacebookPopup", game.WindowNames);
        Assert.True(Fb.IsUserLoggedIn);

        Settings.Current.Set("device", "online", "true");
        game.Stack.OnBackButtonPressed(true);
        // The offline press closed the first confirmation, so a new one is needed. This time the
        // settings window closes as well and the user is logged out.
        confirm = game.Stack.SpawnUIScreen("DisconnectingFromFacebookPopup", false, true)!.GetComponent<Tolvane.Screens.Social.DisconnectingFromFacebookPopup>()!;
        game.Advance(1);
        confirm.DisconnectButton();
        Assert.DoesNotContain("SettingsPopup", game.WindowNames);
        Assert.False(Fb.IsUserLoggedIn);
    }

    [Theory]
    [InlineData("EN", true)]
    [InlineData("DE", false)]
    public void The_login_offer_shows_the_reward_and_the_coin_picture_only_in_english(string language, bool coin)
    {
        // Set before the popup is spawned, because the popup lays itself out for the language it
        // finds when it opens.
        ProfileServices.CurrentLanguageCode = () => language;
        var offer = game.Stack.SpawnUIScreen("LoginToFacebookPopup", false, true)!.GetComponent<Tolvane.Screens.Social.LoginToFacebookPopup>()!;
        Assert.Equal("250", offer.coinTxt!.text);
        Assert.Equal(coin, offer.CoinImage!.activeSelf);
        // Without the coin picture the text gets a fixed size of 255 by 48.
        if (!coin) Assert.Equal(new System.Numerics.Vector2(255, 48), offer.GetCoin!.transform.sizeDelta);
    }

    [Fact]
    public void A_passed_erasure_end_wipes_the_device_at_the_next_start_and_consent_is_asked_again()
    {
        var dir = Directory.CreateTempSubdirectory("tolvane-test-").FullName;
        // Prepares a device with consent, level 9 and an erasure end that has already passed. The
        // explicit save puts the preferences on disk before the next game reads the same folder.
        using (var first = TestGame.Fresh(dataDir: dir))
        {
            PlayerPrefs.SetInt(Tolvane.Foundation.ConsentGate.ConsentPopupKey, 1);
            PlayerPrefs.SetInt(Tolvane.Foundation.ConsentGate.PersonalizeOfferKey, 1);
            UserProfile.Instance.Data.UpdateLastUnlockedLevel(9);
            GDPRController.SetDeleteReqTime("1000");
            PlayerPrefs.Save();
        }
        using (var next = TestGame.Fresh(dataDir: dir))
        {
            Assert.False(Tolvane.Foundation.ConsentGate.HasConsent);
            // The end date has to go with the rest, or each later start would wipe the device
            // again.
            Assert.False(PlayerPrefs.HasKey("DataEraseEndDate"));
            Assert.Equal(1, UserProfile.Instance.Data._LastUnlockLevel);
            // The wipe leaves the network's own session in place, so this flag must outlive it to
            // have the kept user logged out. The fallback of 0 proves that the 1 was stored.
            Assert.Equal(1, PlayerPrefs.GetInt("IsRequiredToLogoutFB", 0));
        }
        Directory.Delete(dir, true);
    }
}
