/*
 * Checks that rewards survive a restart and are paid once, by comparing the totals in memory with
 * the profile file on disk. Held coins are written together with the level unlock and paid later
 * by a recovery step, while rewards with an id are refused once that id has been recorded. Each
 * test restarts the game partway, so what follows depends on what was saved.
 */
using Tolvane.Foundation;
using Tolvane.Profile;
using Tolvane.Tests.Profile;

namespace Tolvane.Tests.Durable;

public sealed class RewardsTests
{
    /// <summary>
    /// Parses the file anew on each call, so the result shows what was written and not what the
    /// running game holds.
    /// </summary>
    private static UserProfileData OnDisk(ProfileTestGame game) =>
        XmlToClass.FromFileText<UserProfileData>(File.ReadAllText(game.ProfilePath), out _);

    [Fact]
    public void Held_coins_reach_the_file_with_the_unlock_and_are_paid_once_after_a_restart()
    {
        using var game = new ProfileTestGame();
        int coins = game.Profile.GetTotalCoin(), hints = game.Data.GetTotalHint();
        using (UserProfileData.OneWrite())
        {
            PendingLevelCoins.Hold(5, 1);
            game.Profile.SetLastUnlockedLevel(2);
            // nothing reaches the disk before the scope ends
            Assert.Equal(1, OnDisk(game)._LastUnlockLevel);
        }
        Assert.Equal((2, 5), (OnDisk(game)._LastUnlockLevel, OnDisk(game)._HeldRewards.Single().Coins));
        using (UserProfileData.OneWrite())
        {
            // a result screen's bonus: a power now, coins with the level's
            game.Data.SetTotalHint(1);
            PendingLevelCoins.Raise(10);
        }

        game.Restart(); // closed before the result screen paid
        _ = game.Profile;
        PendingLevelCoins.Recover(game.Profile);
        PendingLevelCoins.Recover(game.Profile);
        // 5 coins held and 10 raised make 15, added once although Recover ran twice. The hint was
        // credited outside the held coins and counts once too.
        Assert.Equal((coins + 15, hints + 1), (game.Profile.GetTotalCoin(), game.Data.GetTotalHint()));
        Assert.Empty(OnDisk(game)._HeldRewards);
        Assert.False(PendingLevelCoins.Pay(15)); // nothing left to pay twice
    }

    [Fact]
    public void A_reward_with_an_id_is_paid_once_and_its_id_is_written_with_it()
    {
        using var game = new ProfileTestGame();
        int coins = game.Profile.GetTotalCoin();
        Assert.True(Rewards.Credit("daily-2026-12-27", new HeldReward { Coins = 30, Swaps = 1 }));
        Assert.False(Rewards.Credit("daily-2026-12-27", new HeldReward { Coins = 30, Swaps = 1 }));
        game.Restart();
        _ = game.Profile;
        Assert.False(Rewards.Credit("daily-2026-12-27", new HeldReward { Coins = 30 }));
        Assert.Null(Rewards.BeginPayment("daily-2026-12-27"));
        Assert.Equal(coins + 30, game.Profile.GetTotalCoin());
        Assert.Contains("daily-2026-12-27", OnDisk(game)._PaidRewardIds);

        using (Rewards.BeginPayment("gift-7")) game.Profile.UpdateTotalCoin(75, CoinType.freeCoins);
        // 30 from the first reward and 75 paid inside the gift-7 scope make 105.
        Assert.Equal((coins + 105, true), (OnDisk(game)._TotalCoins, OnDisk(game)._PaidRewardIds.Contains("gift-7")));
    }
}
