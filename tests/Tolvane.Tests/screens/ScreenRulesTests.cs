/*
 * Checks the small rules behind the screens as plain function calls, without starting a game: gift
 * bar growth, reward option parsing, mode banner levels, the coin count-up and the choice of menu
 * picture. The inputs are literals, so the tests share no state and can run in any order.
 */
using Tolvane.Screens;
using Tolvane.Screens.Seams;
using Xunit;

namespace Tolvane.Tests.Screens;

public sealed class ScreenRulesTests
{
    /// <summary>
    /// A step adds one level's share to the stored fill: 0.8 + 1/5 reaches 1 and is full, while 0 +
    /// 1/5 gives 0.2. NaN is treated as an empty bar, so it also gives 0.2.
    /// </summary>
    [Theory]
    [InlineData(0f, 5, 1, 0.2f, false)]
    [InlineData(0.8f, 5, 5, 1f, true)]        // fifth level of the first bar
    [InlineData(29f / 30, 30, 40, 1f, true)]
    [InlineData(1f, 30, 40, 1f, true)]         // full but unpaid: offered again, no growth
    [InlineData(1.2f, 30, 40, 1f, true)]       // never above full
    [InlineData(0f, 0, 3, 1f, true)]           // a bar length of 0 counts as one level
    [InlineData(float.NaN, 5, 3, 0.2f, false)]
    public void Gift_bar_step(float stored, int perBar, int level, float fill, bool full)
    {
        var step = GiftBarRule.Next(stored, perBar, level, startLevel: 1);
        Assert.Equal(fill, step.Fill, 3);
        Assert.Equal(full, step.Full);
    }

    [Fact]
    public void Gift_bar_takes_exactly_n_levels_up_to_a_hundred()
    {
        foreach (var n in new[] { 5, 30, 100 })
        {
            float fill = 0;
            int levels = 0;
            GiftBarRule.Step step;
            // Each fill is fed back as the next stored value, so rounding errors add up over as
            // many as 100 steps. The count must still be exactly n, neither a level early nor a
            // level late.
            do { step = GiftBarRule.Next(fill, n, 10, 1); fill = step.Fill; levels++; } while (!step.Full);
            Assert.Equal(n, levels);
        }
    }

    /// <summary>
    /// Underscores part the rewards and a dash parts name from count. Gold-5 has a valid count and
    /// is still dropped, so the name has to be a known one too.
    /// </summary>
    [Theory]
    [InlineData("Coin-50_Energy-1", "Coin:50,Energy:1")]
    [InlineData("Hint-2", "Hint:2")]
    [InlineData("Coin_Delete-1", "Delete:1")]   // a part without a count is left out
    [InlineData("Gold-5_Swap-x", "")]
    public void Extra_reward_options(string option, string expected)
    {
        var parts = string.Join(",", LevelCompleteReward.ParseOption(option).Select(p => p.Name + ":" + p.Count));
        Assert.Equal(expected, parts);
    }

    /// <summary>
    /// 5, 8, 11 and 15 are the listed levels, and the final 5 is a repeat distance counted on from
    /// 15: 20 and 35 qualify, 21 does not. Level 10 fails because the repeat starts after the list.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(8, true)]
    [InlineData(10, false)]
    [InlineData(15, true)]
    [InlineData(20, true)]
    [InlineData(21, false)]
    [InlineData(35, true)]
    public void Mode_banner_levels(int level, bool qualifies) =>
        Assert.Equal(qualifies, ModeBannerSchedule.Qualifies("5,8,11,15,5", level));

    [Fact]
    public void Coin_count_up_ends_on_the_exact_total()
    {
        var eighty = GiftList.CountUp(1000, 80);
        // The first step adds 3. Steps of 3 from 1000 would pass 1078 and 1081, so the last entry
        // has to be set to the total itself.
        Assert.Equal(1003, eighty[0]);
        Assert.Equal(1080, eighty[^1]);
        var seventyFive = GiftList.CountUp(0, 75);
        Assert.Equal(25, seventyFive.Count);
        Assert.Empty(GiftList.CountUp(0, 0));
    }

    [Fact]
    public void Menu_picture_follows_the_difficulty_pattern()
    {
        var row = new MenuLevelRow(3, "SUN", 1, Array.Empty<string>(), new[] { ("a", 0), ("b", 1), ("c", 1) });
        // Two pictures carry the number 1, and the earlier one, b, is taken. A primary image wins
        // even with empty patterns, and a row with no pictures gives an empty string.
        Assert.Equal("b", MenuPictureChoice.Choose(row, "0,1,2", "2,1,0", "2,1,0"));
        Assert.Equal("p", MenuPictureChoice.Choose(row with { PrimaryImages = new[] { "p" } }, "", "", ""));
        Assert.Equal("", MenuPictureChoice.Choose(row with { Pictures = Array.Empty<(string, int)>() }, "0", "0", "0"));
    }
}
