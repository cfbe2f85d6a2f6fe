/*
 * Runs the game's cloud layer against a local cloud server and checks both ends: what the device
 * holds and what the tables and bucket contain. One server is shared by the class, while each test
 * gets a fresh game, so rows left by one test are still there for the next. Replies come over real
 * HTTP, so tests start a call and then pump frames through Wait until its callback or row shows
 * up. Sync tests first bring the layer up with StartCloudThroughTheServiceStarter and WaitForRow,
 * then edit the row behind the game's back with SetRow and ask for a new sync.
 */
using Amazon.DynamoDBv2.Model;
using Tolvane.Cloud;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;
using Tolvane.Profile;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Cloud;

/// <summary>
/// As a class fixture it is created once before the first test of the class and disposed after the
/// last, which spares a server start per test.
/// </summary>
public sealed class MotoWithoutChecks : IDisposable
{
    public LocalCloud Cloud { get; } = new(auth: false);
    public void Dispose() => Cloud.Dispose();
}

/// <summary>The cloud layer of the shipped game against moto (signatures not checked): identity, gate, paging, sync, rows.</summary>
[Collection("CloudStatics")]
public sealed class CloudServiceTests : IClassFixture<MotoWithoutChecks>, IDisposable
{
    private readonly LocalCloud cloud;
    private readonly TestGame game;

    /// <summary>
    /// xUnit constructs the class anew for each test, so this gives every test its own game,
    /// pointed at the shared server by the settings.
    /// </summary>
    public CloudServiceTests(MotoWithoutChecks moto)
    {
        cloud = moto.Cloud;
        game = TestGame.Fresh(settings: cloud.Settings);
    }

    public void Dispose() => game.Dispose();

    private static AWSManager Aws => AWSManager.Instance!;
    /// <summary>
    /// Runs one game frame per poll until the condition holds, and returns false once the time is
    /// up. Calls with a condition that is never true serve as a plain pause in which a late or
    /// repeated reply could still arrive.
    /// </summary>
    private bool Wait(Func<bool> done, double seconds = 20) => Pump.Until(() => game.Frames(1), done, seconds);

    /// <summary>Consent given; the service starter brings the cloud layer up on its timers.</summary>
    private void StartCloudThroughTheServiceStarter()
    {
        // Both consent answers must be stored before time moves on, as the starter is held back by
        // them; 3.5 seconds then carries it past its timers.
        PlayerPrefs.SetInt(ConsentGate.ConsentPopupKey, 1);
        PlayerPrefs.SetInt(ConsentGate.PersonalizeOfferKey, 1);
        game.Advance(3.5f);
        Assert.True(Aws.isAWSAvailable);
    }

    /// <summary>
    /// Waits in the order the start-up works: identity, row in the table, then the device's own
    /// note that the row was inserted. Changing the row before that last step could collide with
    /// the first insert.
    /// </summary>
    private void WaitForRow()
    {
        Assert.True(Wait(() => Aws.UniqueId.Length > 0), "no identity");
        Assert.True(Wait(() => cloud.ProfileRow(Aws.UniqueId) != null), "no profile row");
        Assert.True(Wait(() => PlayerPrefs.GetInt("UserProfileDataInserted", 0) == 1));
    }

    /// <summary>
    /// Changes the row, then syncs until the device shows the change. On a loaded machine the start-up sync may still
    /// be writing the row when it is changed, or a pull may come back too late and be dropped: the change and the
    /// pull are then made again, as a later sync would.
    /// </summary>
    private bool PullAfter(Action change, Func<bool> arrived)
    {
        // Three rounds of up to 8 seconds each, so a change that never arrives fails after about
        // 24 seconds.
        for (int attempt = 0; attempt < 3; attempt++)
        {
            change();
            DataBaseManager.Instance!.GetUserDataFromAWS();
            if (Wait(arrived, 8)) return true;
        }
        return false;
    }

    /// <summary>
    /// Writes straight to the table with a separate client, as another device would. Each pair
    /// becomes one assignment: CoinsToAdd with 50 gives "SET CoinsToAdd = :CoinsToAdd" and a value
    /// keyed ":CoinsToAdd". Attributes not named keep their values. Names go into the expression
    /// unescaped, so a DynamoDB reserved word would be refused.
    /// </summary>
    private void SetRow(params (string Name, AttributeValue Value)[] values)
    {
        using var db = cloud.Tables();
        db.UpdateItemAsync(new UpdateItemRequest
        {
            TableName = "Tolv_UserProfile",
            Key = new() { ["UniqueId"] = new AttributeValue { S = Aws.UniqueId } },
            UpdateExpression = "SET " + string.Join(",", values.Select(v => v.Name + " = :" + v.Name)),
            ExpressionAttributeValues = values.ToDictionary(v => ":" + v.Name, v => v.Value),
        }).GetAwaiter().GetResult();
    }

    /// <summary>
    /// DynamoDB carries numbers as text, which is why the assertions on N compare strings.
    /// </summary>
    private static AttributeValue N(int n) => new() { N = n.ToString() };

    [Fact]
    public void A_new_player_gets_an_identity_in_two_attempts_and_a_row()
    {
        int fetched = 0;
        AWSManager.OnAWSUniqueIdFatched += _ => fetched++;
        var statuses = new List<AWSManager.RequestStatus>();
        Aws.isAWSAvailable = true;
        Aws.FetchUserCognitoId(statuses.Add);
        Assert.True(Wait(() => statuses.Count == 1));
        Assert.Equal(AWSManager.RequestStatus.Processing, statuses[0]);
        Aws.FetchUserCognitoId(statuses.Add);
        // No Wait here: the second attempt finds the identity already fetched and answers before
        // the call returns.
        Assert.Equal(AWSManager.RequestStatus.Success, statuses[1]);
        Assert.Matches("^us-west-2:[0-9a-f-]{36}$", PlayerPrefs.GetString("UserUniqueId"));
        Assert.Equal(17, Aws.GetShortUniqueId().Length);
        // Fetching alone does not raise the event; it comes from the start of the layer, checked
        // below.
        Assert.Equal(0, fetched);

        // a second start of the layer does nothing; the stored id is used without the identity service
        Aws.isAWSAvailable = false;
        Aws.callInitOfAwsData();
        Aws.callInitOfAwsData();
        Assert.Equal(1, fetched);
    }

    /// <summary>
    /// Covers the moment when the provider already has an identity but the player's UniqueId is
    /// still empty. The put must complete the identity itself, then go out once, without a second
    /// send from the event it raises.
    /// </summary>
    [Fact]
    public void A_put_waiting_for_the_identity_is_sent_once_and_raises_the_identity_event_once()
    {
        Aws.isAWSAvailable = true;
        AWSManager.RequestStatus? first = null;
        Aws.FetchUserCognitoId(s => first = s);
        Assert.True(Wait(() => first != null));
        Assert.Equal("", Aws.UniqueId);                   // asked for; the provider holds it, the player not yet
        int fetched = 0, answers = 0;
        AWSManager.OnAWSUniqueIdFatched += _ => fetched++;
        Aws.InsertDataInAWS("LastLevelDetails", new() { new("GameName", "waiting", DataType.String) }, _ => answers++);
        Assert.True(Wait(() => answers > 0));
        // Half a second more of frames, so that a duplicate send or event would be counted before
        // the assertion.
        Wait(() => false, 0.5);
        Assert.Equal((1, 1), (answers, fetched));
        Assert.NotEqual("", Aws.UniqueId);
    }

    [Fact]
    public void Before_the_layer_starts_table_operations_never_answer_and_downloads_work()
    {
        bool answered = false;
        Aws.ScanDataFromAWS(DataBaseManager.TABLE_Constants, null, null, (_, _) => answered = true);
        // Running into the time limit is the expected result: the scan stays unanswered and does
        // not report a failure.
        Assert.False(Wait(() => answered, 1.5));

        int status = 99;
        Aws.DownLoadDataFromS3("tolvane-content", "Levels", "missing.zip", (s, _) => status = s);
        Assert.True(Wait(() => status != 99));
        // A missing object gives 0, which differs from 1 for a delivered one and from -1 when the
        // device is offline.
        Assert.Equal(0, status);
    }

    [Fact]
    public void Level_content_downloads_from_the_bucket_folder_and_lists_its_keys()
    {
        // The cast wraps after 255, so the data runs 0 to 255 and then 0 to 43. It covers each
        // byte value, which would expose any text conversion on the way.
        var bytes = Enumerable.Range(0, 300).Select(i => (byte)i).ToArray();
        // Path-style addressing keeps the bucket name in the URL path; as a host name prefix it
        // would not resolve on a local endpoint.
        using (var s3 = new Amazon.S3.AmazonS3Client(new Amazon.Runtime.BasicAWSCredentials("test", "test"),
                   new Amazon.S3.AmazonS3Config { ServiceURL = cloud.Endpoint, ForcePathStyle = true, AuthenticationRegion = "us-west-2" }))
            s3.PutObjectAsync(new Amazon.S3.Model.PutObjectRequest { BucketName = "tolvane-content", Key = "Levels/101_x.zip", InputStream = new MemoryStream(bytes) }).GetAwaiter().GetResult();

        (int Status, byte[]? Data)? got = null;
        Tolvane.Content.LevelContentServices.ContentStore.DownLoadDataFromS3("Levels", "101_x.zip", (status, stream) =>
        {
            // The stream is copied inside the callback, so the comparison later does not depend on
            // it still being open.
            var copy = new MemoryStream();
            stream?.CopyTo(copy);
            got = (status, stream == null ? null : copy.ToArray());
        });
        Assert.True(Wait(() => got != null));
        Assert.Equal(1, got!.Value.Status);
        Assert.Equal(bytes, got.Value.Data);

        (int Status, List<string> Keys)? listed = null;
        Aws.ListDataFromS3("tolvane-content", "Levels/", (status, reply) => listed = (status, reply?.S3Objects.Select(o => o.Key).ToList() ?? new()));
        Assert.True(Wait(() => listed != null));
        Assert.Equal(1, listed!.Value.Status);
        // Looks for the key rather than an exact list, since the bucket is shared with the other
        // tests of the class.
        Assert.Contains("Levels/101_x.zip", listed.Value.Keys);
    }

    [Fact]
    public void A_query_of_three_pages_answers_three_times()
    {
        // Setting the identity and the flag by hand skips the identity service, which has no part
        // in paging.
        Aws.UniqueId = "us-west-2:paging-player";
        Aws.isAWSAvailable = true;
        using (var db = cloud.Tables())
            for (int i = 0; i < 5; i++)
                db.PutItemAsync("Tolv_Purchasedetails", new() { ["UniqueId"] = new() { S = "pager" }, ["Order_Id"] = new() { S = "o" + i } }).GetAwaiter().GetResult();
        var pages = new List<(int Rows, bool Completed)>();
        // The page size is 2, so the five rows arrive as 2, 2 and 1, and only the last reply
        // carries completed.
        Aws.QueryDataFromAWS(DataBaseManager.TABLE_Purchasedetails, new() { new("UniqueId", "pager", DataType.String, conditionExpression.Equals) },
            null, null, true, 2, null, (rows, completed) => pages.Add((rows!.Count, completed)));
        Assert.True(Wait(() => pages.Any(p => p.Completed)));
        Assert.Equal(new[] { (2, false), (2, false), (1, true) }, pages);
    }

    [Fact]
    public void A_failed_query_answers_absent_and_completed()
    {
        Aws.UniqueId = "us-west-2:someone";
        Aws.isAWSAvailable = true;
        (List<Dictionary<string, AttributeValue>>? Rows, bool Completed)? reply = null;
        // an empty projection is refused by the service
        Aws.getLocalTestDeviceStatus("ad-id");
        Aws.QueryDataFromAWS("DevicesInfo", new() { new("AdvertiseId", "ad-id", DataType.String, conditionExpression.Equals) }, "", null, true, -1, null,
            (rows, completed) => reply = (rows, completed));
        Assert.True(Wait(() => reply != null));
        // Null rows together with completed set is how a failure is told, so a caller that waits
        // for the last page still finishes.
        Assert.Null(reply!.Value.Rows);
        Assert.True(reply.Value.Completed);
        Assert.Equal(-1, Aws.isLocalTestDevice);
    }

    [Fact]
    public void Start_inserts_the_row_then_partial_updates_pushes_pulls_and_one_grant()
    {
        var profile = UserProfile.Instance;
        // Set before the layer starts, so that the first insert already carries the 100 coins
        // checked below.
        profile.Data._TotalCoins = 100;
        StartCloudThroughTheServiceStarter();
        WaitForRow();
        var row = cloud.ProfileRow(Aws.UniqueId)!;
        Assert.Equal("0", row["CoinsToAdd"].N);
        Assert.Equal("1", row["FacebookId"].S);
        Assert.Equal("100", row["CoinBalance"].N);
        Assert.True(row.ContainsKey("HintPower"));
        Assert.True(Constants.IsFacebookAvailable);

        // a partial update of the level reaches the row
        profile.Data.UpdateLastUnlockedLevel(5);
        // The level setter pushes by itself; no sync is asked for here.
        Assert.True(Wait(() => cloud.ProfileRow(Aws.UniqueId)!["LastUnlockLevel"].N == "5"));

        // the cloud is ahead: pulled, the grant is paid once
        SetRow(("LastUnlockLevel", N(12)), ("CoinBalance", N(300)), ("CoinsToAdd", N(50)), ("HintPower", N(7)), ("Themes", new AttributeValue { S = "1,2,5" }));
        int coinEvents = 0;
        UserProfile.OnGameDataUpdatedEvent += (t, _) => { if (t == GameDataType.Coin) coinEvents++; };
        DataBaseManager.Instance!.GetUserDataFromAWS();
        // The row's balance replaces the device's and the grant is added to it: 300 + 50 = 350.
        Assert.True(Wait(() => profile.Data._LastUnlockLevel == 12 && profile.GetTotalCoin() == 350));
        Assert.Equal(7, profile.Data._TotalHintPowerCount);
        Assert.Equal(new[] { "1", "2", "5" }, profile.Data._EnableTheme);
        // Setting the grant back to 0 in the row is what keeps the next sync from paying it again.
        Assert.True(Wait(() => cloud.ProfileRow(Aws.UniqueId)!["CoinsToAdd"].N == "0"));
        Assert.True(coinEvents >= 1);

        // the next sync pays nothing again
        DataBaseManager.Instance.GetUserDataFromAWS();
        game.Advance(1);
        // Advance moves game time, while the reply needs real time, so both pass before the
        // balance is checked.
        Wait(() => false, 1.5);
        Assert.Equal(350, profile.GetTotalCoin());

        // the device is ahead: pushed, with the counters the pull reads back
        profile.Data._LastUnlockLevel = 20;
        // These fields are written directly, which pushes nothing. The sync below must notice that
        // level 20 is ahead of the row's 12 and send the swap counter along.
        profile.Data._TotalSwapPowerConunt = 4;
        DataBaseManager.Instance.GetUserDataFromAWS();
        Assert.True(Wait(() => cloud.ProfileRow(Aws.UniqueId)!["LastUnlockLevel"].N == "20"));
        Assert.Equal("4", cloud.ProfileRow(Aws.UniqueId)!["SwapPower"].N);
    }

    [Fact]
    public void A_grant_on_a_row_behind_the_device_keeps_the_device_level()
    {
        var profile = UserProfile.Instance;
        StartCloudThroughTheServiceStarter();
        WaitForRow();
        profile.Data._LastUnlockLevel = 10;
        int coins = profile.GetTotalCoin();
        // The row is behind, at 3 against 10, so its level is not taken, yet its grant still is:
        // the coins rise by exactly 50.
        Assert.True(PullAfter(() => SetRow(("LastUnlockLevel", N(3)), ("CoinsToAdd", N(50))), () => profile.GetTotalCoin() == coins + 50));
        Assert.True(Wait(() => cloud.ProfileRow(Aws.UniqueId)!["LastUnlockLevel"].N == "10"));
        Assert.Equal(10, profile.Data._LastUnlockLevel);
        Assert.True(Wait(() => cloud.ProfileRow(Aws.UniqueId)!["CoinsToAdd"].N == "0"));
        // The balance written back includes the grant, so row and device agree once the grant is
        // cleared.
        Assert.Equal((coins + 50).ToString(), cloud.ProfileRow(Aws.UniqueId)!["CoinBalance"].N);
    }

    [Fact]
    public void A_row_past_what_the_game_could_have_made_is_ignored_and_the_device_keeps_its_progress()
    {
        var profile = UserProfile.Instance;
        StartCloudThroughTheServiceStarter();
        WaitForRow();
        profile.Data._LastUnlockLevel = 8;
        int coins = profile.GetTotalCoin();
        // the device's level goes back over the hostile row; the grant and the time are not taken
        Assert.True(PullAfter(() => SetRow(("LastUnlockLevel", N(999999)), ("CoinsToAdd", N(int.MaxValue)),
            ("LastPlayedTime", new AttributeValue { S = "2099-01-01 00:00:00" })),
            () => cloud.ProfileRow(Aws.UniqueId)!["LastUnlockLevel"].N == "8"));
        // Neither the level of 999999 nor the huge grant has reached the device, which still has
        // level 8 and its old coins.
        Assert.Equal((8, coins), (profile.Data._LastUnlockLevel, profile.GetTotalCoin()));
        Assert.NotEqual("2099-01-01 00:00:00", profile.Data._LastPlayedTime);
        // The refused grant is cleared from the row as well, so it does not come back at the next
        // sync.
        Assert.True(Wait(() => cloud.ProfileRow(Aws.UniqueId)!["CoinsToAdd"].N == "0"));

        // a believable grant next to a balance past the cap: the grant is paid, the balance is not taken
        Assert.True(PullAfter(() => SetRow(("CoinBalance", N(50_000_000)), ("CoinsToAdd", N(40))), () => profile.GetTotalCoin() == coins + 40));
        // Gives a late reply the chance to bring in the 50,000,000 balance before the coins are
        // checked again.
        game.Advance(1);
        Assert.Equal(coins + 40, profile.GetTotalCoin());
    }

    [Fact]
    public void A_newer_cloud_ads_choice_is_saved_and_told_and_cloud_erase_fields_set_no_erasure_date()
    {
        StartCloudThroughTheServiceStarter();
        WaitForRow();
        var consent = GDPRController.UserGDPR_Data;
        consent.ads_personalized_status = true;
        // The two sides are compared by this time in seconds: 1760000000 from the cloud is newer
        // than 1700000000 and wins, while 1600000000 further down is older and is ignored.
        consent.ads_personalized_timeStamp = "1700000000";
        bool? told = null;
        var before = PrivacyHooks.SetPersonalizeStatus;
        // The hook is static, so the previous one is put back at the end. The nullable result
        // tells "not called" from "called with false".
        PrivacyHooks.SetPersonalizeStatus = s => told = s;
        try
        {
            // Level 40 puts the row ahead of the device; the two delete fields travel with it to
            // show that they are not taken over.
            Assert.True(PullAfter(() => SetRow(("LastUnlockLevel", N(40)), ("ads_personalized_status", new AttributeValue { BOOL = false }),
                ("ads_personalized_timeStamp", new AttributeValue { S = "1760000000" }), ("delete_request_status", new AttributeValue { BOOL = true }),
                ("delete_request_timestamp", new AttributeValue { S = "1900000000" })), () => told != null));
            Assert.False(told);
            // The default of 1 makes a missing key fail, so the 0 must really have been saved.
            Assert.Equal(0, PlayerPrefs.GetInt("ads_personalized_status", 1));
            Assert.Equal("1760000000", PlayerPrefs.GetString("ads_personalized_timeStamp"));
            Assert.False(PlayerPrefs.HasKey("DataEraseEndDate"));
            Assert.False(GDPRController.IsDeleteRequestInProcess());

            // an older cloud choice changes nothing
            told = null;
            SetRow(("ads_personalized_status", new AttributeValue { BOOL = true }), ("ads_personalized_timeStamp", new AttributeValue { S = "1600000000" }));
            DataBaseManager.Instance.GetUserDataFromAWS();
            Wait(() => false, 1.5);
            Assert.Null(told);
            Assert.False(consent.ads_personalized_status);
        }
        finally { PrivacyHooks.SetPersonalizeStatus = before; }
    }

    [Fact]
    public void Rows_are_written_with_their_types_and_report_their_result()
    {
        StartCloudThroughTheServiceStarter();
        Assert.True(Wait(() => Aws.UniqueId.Length > 0));
        var db = DataBaseManager.Instance!;
        bool? support = null, feedback = null, order = null;
        db.SendSupportDataToAWS("a@b.c", "help", "Coins", ok => support = ok);
        db.SendFeedbackDataToAWS("", "nice", "Ana", ok => feedback = ok);
        db.InsertNewPurchaseDataInAWS("GPA.1", "coins_1", "Coins", "0.99", "0.99", "EUR", "Google", 3, 500, 2, 1, false, "Regular", 1, ok => order = ok);
        Assert.True(Wait(() => support != null && feedback != null && order != null));
        Assert.True(support!.Value && feedback!.Value && order!.Value);
        Assert.NotNull(game.Find("Support_Notification"));

        using var tables = cloud.Tables();
        // Single demands exactly one row in a table the whole class shares, so another test that
        // stores a support request would break this one.
        var supportRow = tables.ScanAsync(new ScanRequest("SupportData")).GetAwaiter().GetResult().Items.Single();
        Assert.Equal("Tolvane", supportRow["GameName"].S);
        Assert.NotNull(supportRow["Coins"].S);
        var feedbackRow = tables.ScanAsync(new ScanRequest("bw_feedbackdata")).GetAwaiter().GetResult().Items.Single();
        // The feedback was sent with an empty mail address, and the attribute is left out of the
        // row altogether.
        Assert.False(feedbackRow.ContainsKey("Mail"));
        // The paging test may have left its own orders in this table, so the row is picked by its
        // order id.
        var orderRow = tables.ScanAsync(new ScanRequest("Tolv_Purchasedetails")).GetAwaiter().GetResult().Items.Single(r => r["Order_Id"].S == "GPA.1");
        Assert.Equal("500", orderRow["PurchasedCoins"].N);
        // The Facebook login flag is stored as the text "False", not as a DynamoDB boolean, unlike
        // the coins, which are a number.
        Assert.Equal("False", orderRow["FBLogin"].S);
    }

    [Fact]
    public void Offline_rows_report_false_at_once_and_objects_minus_one()
    {
        Settings.Current.Set("device", "online", "false");
        try
        {
            StartCloudThroughTheServiceStarter();
            bool? put = null;
            DataBaseManager.Instance!.SendFeedbackDataToAWS("", "x", "y", ok => put = ok);
            // Checked without pumping a frame: offline, the callback runs before the call returns.
            Assert.False(put);
            int status = 99;
            Aws.DownLoadDataFromS3("tolvane-content", "a", "b", (s, _) => status = s);
            Assert.Equal(-1, status);
        }
        finally { Settings.Current.Set("device", "online", "true"); }
    }
}
