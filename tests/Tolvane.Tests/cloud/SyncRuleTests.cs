/*
 * Tests the rules that reconcile a device's profile with its cloud row, on rows built in memory,
 * with no game or tables running. An incoming row is cut down to believable values, its level and
 * coins pick the sync direction, and its grant, customise list and ads choice are read by rules of
 * their own. The last test looks at the opposite way, the attributes a device sends when it
 * inserts or pushes its row. The tests share no state, so their order does not matter.
 */
using Amazon.DynamoDBv2.Model;
using Tolvane.Cloud;
using Tolvane.Profile;

namespace Tolvane.Tests.Cloud;

/// <summary>The sync direction (a grant never decides it), the customise-list merge and the full row.</summary>
public sealed class SyncRuleTests
{
    /// <summary>
    /// A null leaves the attribute out altogether instead of writing 0, which is how the cases
    /// reach the defaults for missing fields.
    /// </summary>
    private static Dictionary<string, AttributeValue> Row(int? level, int? coins, int? grant)
    {
        var row = new Dictionary<string, AttributeValue>();
        if (level != null) row["LastUnlockLevel"] = new() { N = level.ToString() };
        if (coins != null) row["CoinBalance"] = new() { N = coins.ToString() };
        if (grant != null) row["CoinsToAdd"] = new() { N = grant.ToString() };
        return row;
    }

    /// <summary>
    /// The higher level wins whatever the coins: 11 with 9999 loses to 12 with 0. On equal levels
    /// the cloud wins only with more coins, so 300 against 250 pulls, while 300 against 300 pushes.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 50, 10, 100, SyncDirection.LocalToAWS)]   // a grant on a row behind the device: the device's level stays
    [InlineData(12, 0, 50, 3, 100, SyncDirection.AWSToLocal)]
    [InlineData(12, 300, null, 12, 250, SyncDirection.AWSToLocal)]
    [InlineData(12, 300, null, 12, 300, SyncDirection.LocalToAWS)]
    [InlineData(11, 9999, null, 12, 0, SyncDirection.LocalToAWS)]
    [InlineData(13, 0, null, 12, 500, SyncDirection.AWSToLocal)]
    [InlineData(null, null, null, 1, 0, SyncDirection.LocalToAWS)]  // a bare row compares as level 1, 0 coins
    [InlineData(null, null, null, 1, -1, SyncDirection.AWSToLocal)]
    public void Levels_then_coins_decide_the_direction(int? cloudLevel, int? cloudCoins, int? grant, int localLevel, int localCoins, SyncDirection expected) =>
        Assert.Equal(expected, ProfileSync.Decide(Row(cloudLevel, cloudCoins, grant), localLevel, localCoins));

    /// <summary>
    /// Boundary values come in pairs, the largest one kept and the next one refused, as with
    /// 10,000,000 and 10,000,001 coins. A refused field is dropped from the row, not clamped to the
    /// limit.
    /// </summary>
    [Theory]
    [InlineData("LastUnlockLevel", "999999", false)]        // past the content the game can have
    [InlineData("LastUnlockLevel", "3401", true)]           // one past the last level: "new levels on the way"
    [InlineData("LastUnlockLevel", "0", false)]
    [InlineData("DisplayLastUnlockLevel", "3402", false)]
    [InlineData("CoinBalance", "10000000", true)]
    [InlineData("CoinBalance", "10000001", false)]
    [InlineData("CoinBalance", "-5", false)]
    [InlineData("CoinsToAdd", "2147483647", false)]
    [InlineData("CoinsToAdd", "100000", true)]
    [InlineData("CoinsToAdd", "9999999999999", false)]      // not even a 32-bit number
    [InlineData("HintPower", "100001", false)]
    [InlineData("SpentCoins", "lots", false)]
    [InlineData("LastPlayedTime", "2099-01-01 00:00:00", false)]
    [InlineData("LastPlayedTime", "2026-12-28 20:00:00", true)] // a device ahead in its own zone
    [InlineData("LastPlayedTime", "2026-12-29 03:00:00", false)]
    [InlineData("ads_personalized_timeStamp", "4070908800", false)] // 2099 in Unix seconds
    [InlineData("ads_personalized_timeStamp", "1798452180", true)]  // 2026-12-28 10:03, within the skew
    [InlineData("UserName", "anything", true)]
    public void A_row_is_believed_only_within_what_the_game_could_have_made(string name, string text, bool kept)
    {
        var row = new Dictionary<string, AttributeValue>
        {
            [name] = name.Contains("time", StringComparison.OrdinalIgnoreCase) || name == "UserName" ? new() { S = text } : new() { N = text },
            ["UniqueId"] = new() { S = "id-1" },
        };
        var limits = new CloudRowLimits(3401, 10_000_000, 100_000, 100_000, TimeSpan.FromMinutes(5));
        // The clock is fixed at 10:00 UTC. LastPlayedTime carries no zone, so 20:00 the same day,
        // ten hours ahead, passes, while 03:00 the next day, 17 hours ahead, does not. The Unix
        // time has no such doubt and gets only the five minutes.
        var trusted = CloudRowTrust.Trusted(row, limits, new DateTime(2026, 12, 28, 10, 0, 0, DateTimeKind.Utc));
        Assert.Equal(kept, trusted.ContainsKey(name));
        // One refused field must not cost the row its other fields.
        Assert.True(trusted.ContainsKey("UniqueId"));
        // what is left out decides nothing: a hostile level or balance never pulls the row over the device
        if (!kept && name is "LastUnlockLevel" or "CoinBalance") Assert.Equal(SyncDirection.LocalToAWS, ProfileSync.Decide(trusted, 5, 100));
    }

    /// <summary>
    /// Text that is not a positive whole number grants nothing; 12.5 gives 0 and is not rounded to
    /// 12.
    /// </summary>
    [Theory]
    [InlineData("50", 50)]
    [InlineData("-5", 0)]
    [InlineData("12.5", 0)]
    public void A_grant_is_a_positive_whole_number(string text, int expected) =>
        Assert.Equal(expected, ProfileSync.Grant(new Dictionary<string, AttributeValue> { ["CoinsToAdd"] = new() { N = text } }));

    [Theory]
    [InlineData("3", "1,2,5", "1")]   // the selected theme is gone: the first cloud theme is selected
    [InlineData("2", "1,2,5", "2")]   // still there: only the list changes
    [InlineData("", "1,2,5", "1")]    // nothing selected: the first one
    public void The_cloud_list_replaces_the_local_one_and_keeps_a_selection(string selectedLocally, string cloud, string selectedAfter)
    {
        var prefs = new Dictionary<string, string>();
        // The dictionary stands in for the preferences, where "1" under prefix plus id marks the
        // selected theme. An empty selection matches no id, so all three start at "0".
        foreach (var id in new[] { "1", "2", "3" }) prefs["statusTheme" + id] = id == selectedLocally ? "1" : "0";
        var merged = ProfileSync.MergeList(cloud, new[] { "1", "2", "3" }, "statusTheme", k => prefs.GetValueOrDefault(k, "0"), (k, v) => prefs[k] = v);
        Assert.Equal(cloud.Split(','), merged);
        // Single demands exactly one selected theme among the cloud's ids, so a merge that selects
        // two, or none, fails here.
        Assert.Equal(selectedAfter, cloud.Split(",").Single(id => prefs.GetValueOrDefault("statusTheme" + id) == "1"));
    }

    /// <summary>
    /// Splitting an empty text yields one empty element, so callers get a list with a blank id and
    /// not an empty list.
    /// </summary>
    [Fact]
    public void An_empty_cloud_list_gives_one_empty_id() =>
        Assert.Equal(new[] { "" }, ProfileSync.MergeList("", new[] { "1" }, "statusFont", _ => "0", (_, _) => { }));

    /// <summary>
    /// The later time wins. The text "NULL" stands for no choice made, so it loses to a real time
    /// on either side.
    /// </summary>
    [Theory]
    [InlineData("1700000100", "1700000000", true)]
    [InlineData("1700000000", "1700000100", false)]
    [InlineData("1700000000", "NULL", true)]
    [InlineData("NULL", "1700000000", false)]
    public void The_newer_ads_choice_wins(string cloud, string local, bool cloudWins) =>
        Assert.Equal(cloudWins, ProfileSync.CloudAdsChoiceIsNewer(cloud, local));

    /// <summary>
    /// Lists of two, one and no entries show how each is joined into text. The user name is empty
    /// by default, which decides whether a push carries it.
    /// </summary>
    private static ProfileRowSource Source(string userName = "") => new(
        new UserProfileData { _UserName = userName, _UserNickName = "", _AdvertisingId = "", _Version = "1.0", _EnableTheme = new() { "1", "4" },
            _EnableFont = new(), _EnableAvatar = new() { "2" }, _EnableTile = new() { "1" }, _TotalHintPowerCount = 3 },
        new Tolvane.Cloud.GDPR_Data(), "us-west-2:id", "1", "1.0.0", 10, 2, 0, "Google");

    [Fact]
    public void The_insert_begins_with_the_id_and_the_push_carries_every_counter_the_pull_reads()
    {
        var insert = ProfileSync.Attributes(Source(), insertRequest: true);
        // The first two places are checked by index, because their order is part of the rule; the
        // other attributes are looked up by key.
        Assert.Equal("UniqueId", insert[0].fieldKey);
        Assert.Equal(("FacebookId", "1"), (insert[1].fieldKey, insert[1].fieldValue));
        Assert.Equal("0", insert.Single(a => a.fieldKey == "CoinsToAdd").fieldValue);
        Assert.Equal("1,4", insert.Single(a => a.fieldKey == "Themes").fieldValue);
        // An empty list is still sent, as empty text, so the attribute exists from the first
        // insert on.
        Assert.Equal("", insert.Single(a => a.fieldKey == "Fonts").fieldValue);
        Assert.Equal("1", insert.Single(a => a.fieldKey == "TotalAdSeen_10").fieldValue);
        Assert.Equal("1", insert.Single(a => a.fieldKey == "TotalPlayingDays").fieldValue);
        Assert.Equal(DataType.Boolean, insert.Single(a => a.fieldKey == "GDPR_user").fieldDataType);

        var push = ProfileSync.Attributes(Source(), insertRequest: false);
        // The identity stays out of a push, and so do the name, nickname and advertising id while
        // they are empty, so blanks cannot overwrite what the cloud holds. With the name "Ana" the
        // last check finds UserName in the push.
        Assert.DoesNotContain(push, a => a.fieldKey is "UniqueId" or "UserName" or "UserNickName" or "AdvertisingId");
        Assert.Equal("3", push.Single(a => a.fieldKey == "HintPower").fieldValue);
        foreach (var key in new[] { "FreeCoins", "SpentCoins", "SwapPower", "DeletePower", "SpeakPower" }) Assert.Contains(push, a => a.fieldKey == key);
        // Each attribute may appear only once in a push, or two values would compete for one
        // field.
        Assert.Equal(push.Count, push.Select(a => a.fieldKey).Distinct().Count());
        Assert.Contains(ProfileSync.Attributes(Source("Ana"), false), a => a.fieldKey == "UserName");
    }
}
