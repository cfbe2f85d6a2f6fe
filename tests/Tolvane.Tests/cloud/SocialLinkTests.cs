/*
 * Checks how a social login is tied to a cloud profile by running the game against local cloud
 * tables and a scripted social network. A test calls Start, which builds a game and waits for that
 * game's own profile row, then usually LogIn, which picks the account and waits until its id has
 * been read. The linking goes on over later frames, so outcomes are polled with Wait against both
 * the in-memory profile and the table rows. Each Start replaces the current game, while the list
 * keeps the games that Dispose must still close.
 */
using Amazon.DynamoDBv2.Model;
using Tolvane.Cloud;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;
using Tolvane.Platform.Social;
using Tolvane.Profile;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Cloud;

/// <summary>Writes a social accounts file of its own (one account per test case, so rows of one case never meet another's).</summary>
public static class SocialAccountsFixture
{
    public static string Write(params (string Id, string Name)[] accounts)
    {
        var dir = Directory.CreateTempSubdirectory("tolvane-social-").FullName;
        File.Copy(Path.Combine(CloudTools.RepoRoot, "src", "Tolvane", "Resources", "Social", "mira.png"), Path.Combine(dir, "p.png"));
        // Ids and names enter the JSON unescaped, so callers must pass text without quotes or
        // backslashes. The accounts share the one picture copied beside the file.
        var items = string.Join(",", accounts.Select(a => $"{{\"id\":\"{a.Id}\",\"name\":\"{a.Name}\",\"picture\":\"p.png\"}}"));
        var path = Path.Combine(dir, "accounts.json");
        File.WriteAllText(path, "{\"accounts\":[" + items + "]}");
        return path;
    }
}

/// <summary>The account link of the shipped game against moto: which profile a login adopts, and the reward paid once.</summary>
[Collection("CloudStatics")]
public sealed class SocialLinkTests : IClassFixture<MotoWithoutChecks>, IDisposable
{
    private readonly LocalCloud cloud;
    private readonly string accounts;
    private readonly List<TestGame> games = new();
    private TestGame game = null!;

    public SocialLinkTests(MotoWithoutChecks moto)
    {
        cloud = moto.Cloud;
        // xUnit builds a new instance for each test case, so these ids are new each time: for i =
        // 1, "8800", eight hex digits and "1". Fresh ids keep a table scan from finding rows that
        // another case left for the same account.
        var ids = Enumerable.Range(1, 9).Select(i => ("8800" + Guid.NewGuid().ToString("N")[..8] + i, "Player " + i)).ToArray();
        accounts = SocialAccountsFixture.Write(ids);
        Ids = ids.Select(i => i.Item1).ToArray();
    }

    /// <summary>
    /// Slots 0 to 5 belong to the link cases in their order, 6 and 7 to the two account tests
    /// below, and 8 is the earlier account in the switch cases.
    /// </summary>
    private string[] Ids { get; }

    /// <summary>
    /// A test that disposes a game itself must also take it off the list, or it would be disposed a
    /// second time here.
    /// </summary>
    public void Dispose()
    {
        foreach (var g in games) g.Dispose();
    }

    private static AWSManager Aws => AWSManager.Instance!;
    private static FacebookManager Fb => FacebookManager.Instance!;
    private static SocialNetworkStandIn Social => (SocialNetworkStandIn)FacebookManager.Sdk!;
    /// <summary>
    /// Runs one frame at a time until the condition holds or the seconds run out. A condition that
    /// is never true therefore just lets the game run for that long.
    /// </summary>
    private bool Wait(Func<bool> done, double seconds = 20) => Pump.Until(() => game.Frames(1), done, seconds);

    /// <summary>A started game with its own cloud row; the social network answers a login with <paramref name="account"/>.</summary>
    private void Start(string? dataDir = null)
    {
        // Works on a copy, so the social keys do not leak into the settings the shared cloud hands
        // to other tests.
        var settings = new Dictionary<string, string>(cloud.Settings) { ["social:accountsFile"] = accounts, ["social:login"] = "success" };
        game = TestGame.Fresh(settings: settings, dataDir: dataDir);
        games.Add(game);
        PlayerPrefs.SetInt(ConsentGate.ConsentPopupKey, 1);
        PlayerPrefs.SetInt(ConsentGate.PersonalizeOfferKey, 1);
        game.Advance(3.5f);
        // Identity, table row and local inserted flag must all be there before a test goes on. A
        // login sent earlier would race the insert of the very row the assertions compare with.
        Assert.True(Wait(() => Aws.UniqueId.Length > 0 && cloud.ProfileRow(Aws.UniqueId) != null && PlayerPrefs.GetInt("UserProfileDataInserted", 0) == 1), "no row");
        Assert.True(Social.IsInitialized, "the service starter did not start the social network");
    }

    /// <summary>
    /// Waits on LoginIdThisRun and not on meId, because meId can already hold the account before
    /// the login, as in the "same" cases. Adoption or reward may still be under way on return, so
    /// callers wait for those themselves.
    /// </summary>
    private void LogIn(string account)
    {
        Social.ScriptAccount = account;
        Fb.Login();
        Assert.True(Wait(() => Fb.LoginIdThisRun == account), "no /me answer");
    }

    /// <summary>
    /// Puts a profile straight into the table, as if another device had linked it, and returns its
    /// new identity so that a test can see whether the game adopts it.
    /// </summary>
    private string PutRow(string facebookId, int level, int coins)
    {
        var id = "us-west-2:" + Guid.NewGuid();
        using var db = cloud.Tables();
        db.PutItemAsync(new PutItemRequest
        {
            TableName = DataBaseManager.TABLE_UserProfile,
            Item = new()
            {
                ["UniqueId"] = new AttributeValue { S = id }, ["FacebookId"] = new AttributeValue { S = facebookId },
                ["LastUnlockLevel"] = new AttributeValue { N = level.ToString() }, ["CoinBalance"] = new AttributeValue { N = coins.ToString() },
                ["UserName"] = new AttributeValue { S = "Cloud name" },
            },
        }).GetAwaiter().GetResult();
        return id;
    }

    /// <summary>
    /// The test finds a case's account slot by looking up its three values here, so the triples
    /// must stay distinct. A seventh case would take slot 6, which another test uses.
    /// </summary>
    public static TheoryData<string, bool, int> LinkCases => new()
    {
        // case, a row carries the account, the local level (the row holds level 40)
        { "first", false, 5 }, { "first", true, 5 }, { "switch", false, 5 }, { "switch", true, 5 }, { "same", true, 60 }, { "same", true, 5 },
    };

    /// <summary>
    /// Without a linked row the login pays the reward. With one, the same account keeps the
    /// device's progress if its level is above 40, and otherwise the linked row is adopted.
    /// </summary>
    [Theory]
    [MemberData(nameof(LinkCases))]
    public void A_login_links_the_account_as_its_case_asks(string kind, bool withRow, int localLevel)
    {
        Start();
        // The position in LinkCases picks the account: ("switch", true, 5) is at index 3 and gets
        // Ids[3]. Values not in the list give -1, and the array access throws.
        var account = Ids[LinkCases.ToList().FindIndex(c => (string)c[0] == kind && (bool)c[1] == withRow && (int)c[2] == localLevel)];
        var profile = UserProfile.Instance;
        profile.Data._LastUnlockLevel = localLevel;
        profile.Data._TotalCoins = 100;
        var ownRow = Aws.UniqueId;
        string? linked = withRow ? PutRow(account, 40, 900) : null;
        // Sets up what the device remembers: a different account for a switch, the same account
        // both in memory and in the preferences for a repeat, nothing for a first login.
        if (kind == "switch") Fb.meId = Ids[8];
        if (kind == "same") { Fb.meId = account; PlayerPrefs.SetString("FacebookId", account); }

        LogIn(account);

        if (!withRow)
        {
            // the reward is paid, its popup opens, and a row carries the account
            Assert.True(Wait(() => game.TopWindow == "FbCoinsCollectPopup"));
            Assert.True(Wait(() => Rows(account).Count == 1), "no row carries the account");
            if (kind == "first")
            {
                Assert.Equal(ownRow, Aws.UniqueId);
                Assert.Equal(350, profile.GetTotalCoin());
                // 100 coins plus the reward of 250 make 350. The row is polled because the push
                // reaches it after the local total has changed.
                Assert.True(Wait(() => cloud.ProfileRow(ownRow)!["CoinBalance"].N == "350"));
            }
            else
            {
                // a fresh profile with a new identity and a new row
                Assert.True(Wait(() => Aws.UniqueId.Length > 0 && Aws.UniqueId != ownRow && cloud.ProfileRow(Aws.UniqueId) != null));
                Assert.Equal(1, profile.Data._LastUnlockLevel);
                Assert.Equal(Aws.UniqueId, Rows(account)[0]["UniqueId"].S);
                Assert.True(profile.GetTotalCoin() >= 250);
            }
            return;
        }

        if (kind == "same" && localLevel > 40)
        {
            // the sync rule keeps the device's newer progress and pushes it
            Assert.True(Wait(() => cloud.ProfileRow(ownRow)?["LastUnlockLevel"].N == "60"));
            Assert.Equal(60, profile.Data._LastUnlockLevel);
            Assert.Equal(ownRow, Aws.UniqueId);
            return;
        }
        // the linked profile is adopted; no reward
        Assert.True(Wait(() => Aws.UniqueId == linked && profile.Data._LastUnlockLevel == 40), "the linked profile was not adopted");
        Assert.Equal(900, profile.GetTotalCoin());
        if (kind != "same") Assert.True(Wait(() => game.TopWindow == "AlreadyClaimedRewardPopup"));
        Assert.DoesNotContain("FbCoinsCollectPopup", game.WindowNames);
    }

    /// <summary>
    /// Filters by account after the scan; rows without a FacebookId attribute are passed over.
    /// </summary>
    private List<Dictionary<string, AttributeValue>> Rows(string facebookId)
    {
        using var db = cloud.Tables();
        return db.ScanAsync(new ScanRequest { TableName = DataBaseManager.TABLE_UserProfile }).GetAwaiter().GetResult()
            .Items.Where(r => r.TryGetValue("FacebookId", out var f) && f.S == facebookId).ToList();
    }

    [Fact]
    public void The_reward_is_paid_once_and_a_second_data_folder_adopts_the_linked_profile()
    {
        Start();
        var account = Ids[7];
        var profile = UserProfile.Instance;
        profile.Data._TotalCoins = 0;
        LogIn(account);
        Assert.True(Wait(() => game.TopWindow == "FbCoinsCollectPopup"));
        Assert.Equal(250, profile.GetTotalCoin());
        game.Stack.OnBackButtonPressed(true);
        game.Advance(1);

        // out and in again with the same account: nothing more
        Fb.Logout();
        Assert.False(Fb.IsUserLoggedIn);
        Assert.Equal(account, Fb.meId);
        LogIn(account);
        game.Advance(1);
        // The condition never holds, so frames run for the full 1.5 seconds and a late second
        // payment would show before the checks below.
        Wait(() => false, 1.5);
        Assert.Equal(250, profile.GetTotalCoin());
        Assert.DoesNotContain("FbCoinsCollectPopup", game.WindowNames);

        profile.Data.UpdateLastUnlockedLevel(30);
        var first = Aws.UniqueId;
        // The second game can only adopt level 30 once it is in the table, so the push must land
        // before this game is closed.
        Assert.True(Wait(() => cloud.ProfileRow(first)!["LastUnlockLevel"].N == "30"));
        game.Dispose();
        games.Remove(game);

        // another device: its own row first, then the login adopts the first one's profile
        Start();
        Assert.NotEqual(first, Aws.UniqueId);
        Assert.False(Fb.IsUserLoggedIn);
        LogIn(account);
        Assert.True(Wait(() => Aws.UniqueId == first && UserProfile.Instance.Data._LastUnlockLevel == 30));
        Assert.Equal(250, UserProfile.Instance.GetTotalCoin());
        Assert.True(Wait(() => game.TopWindow == "AlreadyClaimedRewardPopup"));
    }

    [Fact]
    public void A_session_kept_from_an_earlier_run_links_again_as_the_same_account()
    {
        var dir = Directory.CreateTempSubdirectory("tolvane-test-").FullName;
        // Both starts get the same folder, which is what carries the session over to the second
        // one.
        Start(dir);
        LogIn(Ids[6]);
        Assert.True(Wait(() => game.TopWindow == "FbCoinsCollectPopup"));
        var coins = UserProfile.Instance.GetTotalCoin();
        // a row pulled during the run that names another account never replaces this login's id
        Fb.SetMeIdFromCloud("someone-else");
        Assert.Equal(Ids[6], Fb.meId);
        game.Dispose();
        games.Clear();

        Start(dir);
        Assert.True(Social.IsLoggedIn);
        Assert.True(Wait(() => Fb.LoginIdThisRun == Ids[6]), "the kept session did not read /me");
        // The earlier id equals the login's id, so this is neither a first login nor a switch, and
        // no reward is due.
        Assert.Equal(Ids[6], Fb.previousFacebookId);
        game.Advance(1);
        Wait(() => false, 1);
        Assert.Equal(coins, UserProfile.Instance.GetTotalCoin());
        Assert.DoesNotContain("FbCoinsCollectPopup", game.WindowNames);
        game.Dispose();
        games.Clear();
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Share_banners_download_in_turn_and_a_missing_one_leaves_the_counter()
    {
        Start();
        var db = DataBaseManager.Instance!;
        var png = File.ReadAllBytes(Path.Combine(CloudTools.RepoRoot, "src", "Tolvane", "Resources", "Social", "aiko.png"));
        // ForcePathStyle puts the bucket in the path instead of the host name, which a local
        // endpoint needs. The uploaded picture is the one whose width of 256 is checked later.
        using (var s3 = new Amazon.S3.AmazonS3Client(new Amazon.Runtime.BasicAWSCredentials("test", "test"),
                   new Amazon.S3.AmazonS3Config { ServiceURL = cloud.Endpoint, ForcePathStyle = true, AuthenticationRegion = "us-west-2" }))
            s3.PutObjectAsync(new Amazon.S3.Model.PutObjectRequest { BucketName = "tolvane-sharebanners", Key = "NativeShareBanners/Banner_1.jpg", InputStream = new MemoryStream(png) }).GetAwaiter().GetResult();

        // the routine waits for its constant, which nothing in the game sets
        db.StartCoroutine(db.GetConstantVariableForNativeShareBanner());
        game.Advance(1);
        Assert.Equal(0, PlayerPrefs.GetInt("CurrentlyDownloadedNativeShareBanner", 0));
        db.isNativeShareBannerConstantFetched = true;
        Assert.True(Wait(() => PlayerPrefs.GetInt("CurrentlyDownloadedNativeShareBanner", 0) == 1));
        Assert.Equal(256, db.NativeShareBanners["Banner_1.jpg"].width);

        // The counter stands at 1, so this call asks for banner 2. The failed download must leave
        // it at 1, or the missing banner would count as fetched.
        db.DownLoadNativeShareBanners();   // Banner_2.jpg is not there
        game.Advance(1);
        Wait(() => false, 1.5);
        Assert.Equal(1, PlayerPrefs.GetInt("CurrentlyDownloadedNativeShareBanner", 0));
    }
}
