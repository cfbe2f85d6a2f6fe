/*
 * Checks the consent and erasure rules of GDPRController by calling it directly and reading back
 * the preferences and files it leaves. The controller keeps its record and its clock in static
 * members, so each test calls ResetForTests before it starts a fresh game. GDPRControllerTests
 * covers who must be asked, support ids and the course of an erasure. ErasureDateDamageTests
 * covers stored dates that cannot be used, which must not lead to a wipe.
 */
using Tolvane.Cloud;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Cloud;

public class GDPRControllerTests
{
    /// <summary>
    /// Resets the static state before the game starts, so nothing from an earlier test is carried
    /// in. The caller owns the returned game and must dispose it.
    /// </summary>
    private static (TestGame game, GDPRController gdpr) Start()
    {
        GDPRController.ResetForTests();
        var g = TestGame.Fresh();
        var go = new GameObject("GDPR");
        World.Current.Add(go);
        return (g, go.AddComponent<GDPRController>());
    }

    /// <summary>
    /// The match is exact and case-sensitive: "EUR" must be asked, "eur" need not be.
    /// </summary>
    [Theory]
    [InlineData("EUR", true)]
    [InlineData("GBP", true)]
    [InlineData("eur", false)]
    [InlineData("USD", false)]
    [InlineData("", true)]   // no store currency known: must be asked
    [InlineData(null, true)]
    public void The_store_currency_decides_who_must_be_asked(string? currency, bool mustBeAsked)
    {
        var (g, gdpr) = Start();
        // A deconstructed variable cannot be declared with using, so a second one takes over the
        // disposal.
        using var _ = g;
        gdpr.checkCountry(currency);
        Assert.Equal(mustBeAsked, GDPRController.MustBeAsked);
        // The default of -1 separates a stored 0 from a key that was never written.
        Assert.Equal(mustBeAsked ? 1 : 0, PlayerPrefs.GetInt("GDPR_user", -1));
    }

    [Fact]
    public void Before_any_store_report_the_player_counts_as_one_who_must_be_asked()
    {
        var (g, _) = Start();
        using var __ = g;
        // The flag is false here and yet the player must be asked, so MustBeAsked is more than a
        // reading of this flag.
        Assert.False(GDPRController.UserGDPR_Data.GDPR_user);
        Assert.True(GDPRController.MustBeAsked);
    }

    [Fact]
    public void A_fresh_record_allows_personalised_ads_with_every_text_null()
    {
        var (g, _) = Start();
        using var __ = g;
        var d = GDPRController.UserGDPR_Data;
        Assert.True(d.ads_personalized_status);
        Assert.False(d.GDPR_user || d.ads_personalized_modified || d.DeleteReqStatus);
        Assert.All(new[] { d.ConsentTimeStamp, d.ads_personalized_timeStamp, d.DeleteReqTime, d.DeleteReqCurretTimeStamp }, s => Assert.Equal("NULL", s));
        Assert.True(GDPRController.IsGDRPShow());
    }

    [Fact]
    public void An_older_acceptance_is_asked_again_once()
    {
        GDPRController.ResetForTests();
        using var g = TestGame.Fresh();
        // The upgrade runs for an old acceptance without the new key, so that key has to be
        // absent.
        PlayerPrefs.DeleteKey("GDPRPopupNewFlow");
        PlayerPrefs.SetInt("GDPRPopup", 1);
        GDPRController.GetGDPR_Data();
        Assert.False(PlayerPrefs.HasKey("GDPRPopup"));
        // The old key is gone and the new one holds 2, so a second call no longer finds an old
        // acceptance to convert.
        Assert.Equal(2, PlayerPrefs.GetInt("GDPRPopupNewFlow"));
    }

    [Fact]
    public void Support_ids_are_stable_per_install_and_reversible()
    {
        var (g, _) = Start();
        using var __ = g;
        const string live = "us-west-2:0f3a9c2e-1b4d-4e5f-8a7b-6c5d4e3f2a1b";
        const string test = "ap-southeast-2:11112222-3333-4444-5555-666677778888";
        var a = GDPRController.GetEncryptedUniqueId(live);
        Assert.Equal(a, GDPRController.GetEncryptedUniqueId(live));
        // The length of the last part differs by region: five characters for the us-west-2 id,
        // four for the ap-southeast-2 id.
        Assert.Equal(5, a.Split('-')[^1].Length);
        Assert.Equal(4, GDPRController.GetEncryptedUniqueId(test).Split('-')[^1].Length);
        Assert.Equal(live, GDPRController.GetDecryptedUniqueId(a));
        Assert.Equal(test, GDPRController.GetDecryptedUniqueId(GDPRController.GetEncryptedUniqueId(test)));
        // An id without a region and colon comes back unchanged.
        Assert.Equal("plainid", GDPRController.GetEncryptedUniqueId("plainid"));
        Assert.Equal("", GDPRController.GetEncryptedUniqueId(""));
        Assert.DoesNotContain("0f3a9c2e", a);
    }

    [Fact]
    public void An_erasure_due_this_very_second_wipes_the_player_but_not_the_engine_folders()
    {
        var (g, _) = Start();
        using var __ = g;
        var root = Application.persistentDataPath;
        File.WriteAllText(Path.Combine(root, "UserData.xml"), "x");
        Directory.CreateDirectory(Path.Combine(root, "LevelData"));
        File.WriteAllText(Path.Combine(root, "settings.json"), "{}");
        // what the game wrote, with copies
        foreach (var f in new[] { "UserData.xml.bak", "UserData.xml.damaged-20261227-101010", ".UserData.xml.1a2b3c4d.tmp", "CurrentLevelDataDE.xml", "prefs.json.damaged-20261227-101010",
            "outbox/support.jsonl", "outbox/feedback.jsonl.bad", "logs/analytics.jsonl", "logs/tolvane.log", "PurchaseRowsOffline.jsonl", "PurchaseLedger.json",
            "PurchaseLedger.json.bak", "TestStore.json", "Shared/Tolvane-1.png", "cache/share.jpg", "ShareScreen/Captured-TolvanicFull.png", "ZipData/51.zip" })
        {
            // The address serves as a marker: the scan at the end of the test looks for it in the
            // files that are left.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, f))!);
            File.WriteAllText(Path.Combine(root, f), "player@example.com");
        }
        // and what it did not: foreign files, and links out of the folder (one under a name the game uses)
        var outside = Directory.CreateTempSubdirectory("tolvane-outside-").FullName;
        File.WriteAllText(Path.Combine(outside, "keep.txt"), "mine");
        // These names come close to the game's own, which shows that the wipe matches whole names
        // and not mere beginnings.
        foreach (var f in new[] { "notes.txt", "UserData.xml.old", "CurrentLevelData.txt" }) File.WriteAllText(Path.Combine(root, f), "mine");
        Directory.CreateDirectory(Path.Combine(root, "Photos"));
        File.WriteAllText(Path.Combine(root, "Photos", "a.png"), "mine");
        File.WriteAllText(Path.Combine(root, "logs", "mine.txt"), "mine");
        // The wipe removes this link because the game uses its name, but must not follow it:
        // keep.txt in the target has to survive. The link named elsewhere stays.
        Directory.CreateSymbolicLink(Path.Combine(root, "CSV"), outside);
        Directory.CreateSymbolicLink(Path.Combine(root, "elsewhere"), outside);
        PlayerPrefs.SetInt("GDPRShow", 1);
        var now = new DateTime(2026, 12, 27, 10, 0, 0);
        GDPRController.UtcNow = () => now;
        // Sets the end to the present second, the edge case: an end equal to now already counts as
        // reached.
        GDPRController.SetDeleteReqTime(GDPRController.GetCurrentTime());
        // No separate call starts the wipe. By the time this check has answered false, the
        // player's data is gone.
        Assert.False(GDPRController.IsDeleteRequestInProcess());
        // GDPRShow and the end date are wiped too; the one key left is IsRequiredToLogoutFB.
        Assert.Equal(new[] { "IsRequiredToLogoutFB" }, PlayerPrefs.Keys.ToArray());
        Assert.False(File.Exists(Path.Combine(root, "UserData.xml")));
        Assert.False(Directory.Exists(Path.Combine(root, "LevelData")));
        Assert.True(Directory.Exists(Path.Combine(root, "logs")));
        Assert.True(File.Exists(Path.Combine(root, "settings.json")));
        // A backup of the preferences could still hold the wiped values.
        Assert.False(File.Exists(Path.Combine(root, "prefs.json.bak")));
        var left = Directory.GetFileSystemEntries(root).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        // The logs folder stays because it holds a foreign file, while folders that held only the
        // game's files are gone. Ordinal order puts capitals first.
        Assert.Equal(new[] { "CurrentLevelData.txt", "Photos", "UserData.xml.old", "elsewhere", "logs", "notes.txt", "prefs.json", "settings.json" }, left);
        Assert.Equal("mine", File.ReadAllText(Path.Combine(outside, "keep.txt")));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(root, "Photos", "a.png")));
        // a log the wipe opened again holds nothing from before it
        Assert.Equal(new[] { "mine.txt" }, Directory.GetFiles(Path.Combine(root, "logs")).Select(Path.GetFileName).Where(n => n != "tolvane.log"));
        foreach (var f in Directory.GetFiles(root, "*", SearchOption.AllDirectories))
            Assert.DoesNotContain("player@example.com", File.ReadAllText(f));
    }

    [Fact]
    public void A_pending_erasure_stays_pending_until_its_end()
    {
        var (g, _) = Start();
        using var __ = g;
        var now = new DateTime(2026, 12, 27, 10, 0, 0);
        GDPRController.UtcNow = () => now;
        // The end follows the time passed in, not the clock set above: 1 May 08:15 gives 8 May
        // 23:59.
        var end = GDPRController.GetDataErasureTimestampServer(new DateTime(2024, 5, 1, 8, 15, 0));
        Assert.Equal(new DateTime(2024, 5, 8, 23, 59, 0), GDPRController.UnixTimeStampToDateTime(end));
        GDPRController.SetDeleteReqTime(GDPRController.GetDataErasureTimestampServer(now));
        Assert.True(GDPRController.IsDeleteRequestInProcess());
        GDPRController.CancelDataDeleteReq();
        Assert.False(GDPRController.IsDeleteRequestInProcess());
        // The status still reads 1 although nothing is pending, so IsDeleteRequestInProcess cannot
        // be judged by this key.
        Assert.Equal(1, PlayerPrefs.GetInt("DeleteReqStatus"));
    }
}

public class ErasureDateDamageTests
{
    /// <summary>
    /// The cases are text, nothing, a number of seconds far beyond the year 9999, and -5. The last
    /// one would be a moment in 1969, long past, and must not be taken for an erasure that is due.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("")]
    [InlineData("99999999999999")]
    [InlineData("-5")]
    public void An_unreadable_erasure_date_erases_nothing(string stored)
    {
        GDPRController.ResetForTests();
        using var g = TestGame.Fresh();
        File.WriteAllText(Path.Combine(Application.persistentDataPath, "UserData.xml"), "kept");
        PlayerPrefs.SetInt("GDPRShow", 1);
        PlayerPrefs.SetString("DataEraseEndDate", stored);
        Assert.False(GDPRController.IsDeleteRequestInProcess());
        Assert.True(File.Exists(Path.Combine(Application.persistentDataPath, "UserData.xml")));
        Assert.Equal(1, PlayerPrefs.GetInt("GDPRShow"));
        // The bad date is removed, so it is not read again, while the file and the other
        // preference are kept.
        Assert.False(PlayerPrefs.HasKey("DataEraseEndDate"));
    }
}
