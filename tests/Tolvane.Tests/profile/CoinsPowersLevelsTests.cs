/*
 * Checks that changes to coins, powers, match results, levels and owned items reach the player's
 * record, the saved file and the cloud row together. Each test makes its own ProfileTestGame,
 * changes the profile or its data, and reads the last cloud update through Sent. Restart loads the
 * record again, which separates values that were saved from values only held in memory. The
 * expected figures build on a new record's 100 free coins.
 */
using Tolvane.Engine.Storage;
using Tolvane.Platform;
using Tolvane.Profile;

namespace Tolvane.Tests.Profile;

public class CoinsPowersLevelsTests
{
    /// <summary>
    /// Looks only at the newest update, so it must be read before another change sends one. It
    /// throws when nothing has been sent or when one update repeats a key.
    /// </summary>
    private static Dictionary<string, string> Sent(ProfileTestGame game) =>
        game.Cloud.Updates[^1].Attributes.ToDictionary(a => a.Key, a => a.Value);

    [Fact]
    public void A_spend_updates_total_counter_event_cloud_and_file()
    {
        using var game = new ProfileTestGame();
        var events = new List<(GameDataType, int)>();
        UserProfile.OnGameDataUpdatedEvent += (t, v) => events.Add((t, v));
        game.Profile.UpdateTotalCoin(-30, CoinType.spentCoins);

        // The total equals free plus purchased minus spent coins: 100 + 0 - 30 = 70. A spend
        // raises the spent counter and leaves the free counter alone.
        Assert.Equal((70, 30, 100), (game.Data._TotalCoins, game.Data._SpentCoins, game.Data._FreeCoins));
        Assert.Equal(new[] { (GameDataType.Coin, 70) }, events);
        Assert.Equal(new Dictionary<string, string> { ["SpentCoins"] = "30", ["CoinBalance"] = "70" }, Sent(game));
        Assert.Equal("Tolv_UserProfile", game.Cloud.Updates[^1].Table);
        game.Restart();
        Assert.Equal(70, game.Profile.GetTotalCoin());
    }

    [Fact]
    public void Coins_and_powers_never_go_below_zero()
    {
        using var game = new ProfileTestGame();
        game.Profile.UpdateTotalCoin(-250, CoinType.spentCoins);
        // Only the coins that were there count as spent: a request for 250 against 100 records
        // 100, which keeps the total and the counters in step.
        Assert.Equal((0, 100), (game.Data._TotalCoins, game.Data._SpentCoins));
        game.Data.SetTotalSwapPowerCount(-1);
        game.Data.SetTotalSwapPowerCount(-1);
        Assert.Equal(0, game.Data.GetTotalSwapPowerCount());
        // The argument is an amount to add, not a new total: a new record has 5 hints, and 5 + 3
        // sends 8. The swap calls above work the same way, starting from 1.
        game.Data.SetTotalHint(3);
        Assert.Equal("8", Sent(game)["HintPower"]);
    }

    private sealed class ConfirmingCloud : ICloudProfile
    {
        public int Calls;
        public void UpdateProfileRow(string table, IReadOnlyList<CloudAttribute> attributes, Action<bool>? completed = null)
        {
            Calls++;
            // Confirms before the call returns, so the caller's completion work is done by the
            // time a test makes its next call.
            completed?.Invoke(true);
        }
        public DateTime ServerTimeUtc => DateTime.UtcNow;
    }

    [Fact]
    public void A_cloud_grant_is_paid_once_until_its_reset_is_confirmed()
    {
        using var game = new ProfileTestGame();
        game.Data.UpdateFromCoinsToAddData(50);
        Assert.Equal((150, 150), (game.Data._TotalCoins, game.Data._FreeCoins));
        Assert.Equal(new Dictionary<string, string> { ["FreeCoins"] = "150", ["CoinBalance"] = "150", ["CoinsToAdd"] = "0" }, Sent(game));

        // Offline: the reset was not confirmed, so the next pull showing the same grant pays nothing but resends the reset.
        game.Restart();
        game.Data.UpdateFromCoinsToAddData(50);
        Assert.Equal(150, game.Data._TotalCoins);
        Assert.Equal("0", Sent(game)["CoinsToAdd"]);

        // Once the cloud confirms the reset, a later grant is paid again.
        var cloud = new ConfirmingCloud();
        ProfileServices.Cloud = cloud;
        game.Data.UpdateFromCoinsToAddData(50);
        // This pull still belongs to the unconfirmed grant, so it pays nothing, but its resent
        // reset is now confirmed. That is why the same amount pays on the next call, 150 + 50 =
        // 200.
        Assert.Equal(150, game.Data._TotalCoins);
        game.Data.UpdateFromCoinsToAddData(50);
        Assert.Equal(200, game.Data._TotalCoins);
        // Adds up both clouds because the service was switched midway; a grant of zero must send
        // nothing to either.
        int before = game.Cloud.Updates.Count + cloud.Calls;
        game.Data.UpdateFromCoinsToAddData(0);
        Assert.Equal((200, before), (game.Data._TotalCoins, game.Cloud.Updates.Count + cloud.Calls));
    }

    [Fact]
    public void Match_results_move_rank_and_streak()
    {
        using var game = new ProfileTestGame();
        var d = game.Data;
        d._WinStrike = 3;
        // Each row gives the result, then the rank, streak and previous rank after it. A loss
        // takes the rank down by one but not below 0, and ends a winning streak at 0 before a
        // further loss makes it -1. A win from -1 goes straight to 1. The previous rank is the
        // rank just before the result, so the last loss shows 2 while the rank becomes 1.
        var steps = new (int result, int rank, int streak, int pre)[] { (-1, 0, 0, 0), (-1, 0, -1, 0), (1, 1, 1, 0), (1, 2, 2, 1), (-1, 1, 0, 2) };
        foreach (var (result, rank, streak, pre) in steps)
        {
            d.setMultiplayerMatchResult(result);
            Assert.Equal((rank, streak, pre), (d._UserRank, d._WinStrike, game.Profile.PreUserRank));
        }
        // The last result was a loss, so the update carries the rank and the lost count, 3 over
        // the five matches, and leaves out the streak.
        Assert.Equal(new Dictionary<string, string> { ["UserRank"] = "1", ["TotalMultiplayerLost"] = "3" }, Sent(game));
        d.setMultiplayerMatchResult(0);
        Assert.Equal((1, 0, 1), (d._TotalMultiplayerTied, d._WinStrike, d._UserRank));
    }

    [Fact]
    public void Only_the_unlocked_level_update_carries_the_common_block()
    {
        using var game = new ProfileTestGame();
        game.Profile.SetDisplaLevelNumber(4);
        Assert.Equal(new[] { "DisplayLastUnlockLevel" }, Sent(game).Keys);
        game.Profile.SetLastUnlockedLevel(5);
        // Read as a list because position matters here: the common block opens with the play time,
        // and the changed level comes last.
        var sent = game.Cloud.Updates[^1].Attributes;
        Assert.Equal("LastPlayedTime", sent[0].Key);
        Assert.Equal(game.Data._LastPlayedTime, sent[0].Value);
        Assert.Equal(("LastUnlockLevel", "5"), (sent[^1].Key, sent[^1].Value));
        Assert.Contains(sent, a => a.Key == "TotalPlayingDays" && a.Value == "1");
        Assert.Contains(sent, a => a.Key == "Platform" && a.Value == "Google");
        Assert.Equal(5, game.Profile.GetLastUnlockedLevel());
        Assert.Equal(1, game.Profile.LastUnlockLevel); // the working copy is the caller's
    }

    [Fact]
    public void An_owned_item_is_neither_saved_nor_sent_again()
    {
        using var game = new ProfileTestGame();
        game.Data.AddToEnabledThemes(7);
        Assert.Equal("7", Sent(game)["Themes"]);
        // The write time and the update count are both taken after the first add, so a repeated
        // save or a repeated send would show up separately.
        var stamp = File.GetLastWriteTimeUtc(game.ProfilePath);
        int count = game.Cloud.Updates.Count;
        game.Data.AddToEnabledThemes(7);
        Assert.Equal(count, game.Cloud.Updates.Count);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(game.ProfilePath));
        game.Data.setCompletedAchievementID("3_1_0", false);
        game.Data.setCompletedAchievementID("3_2_1", false);
        // The first id replaces the "NA" a new record holds, and later ids are joined with a
        // semicolon.
        Assert.Equal("3_1_0;3_2_1", game.Data._CompletedAchievementIds);
    }
}
