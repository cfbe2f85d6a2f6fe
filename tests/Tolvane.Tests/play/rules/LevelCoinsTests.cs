/*
 * Checks how many coins a finished level pays, whether it pays at all, and how a coin list is read
 * from text. Total gets the four picture slots, the reward and rescue flags, the timed coin lists
 * and a default amount. Timed modes pay by the number of open pictures, while classic and daily
 * pay by the labels on the closed ones.
 */
using Tolvane.Play.Rules;

namespace Tolvane.Tests.Play.Rules;

public class LevelCoinsTests
{
    /// <summary>
    /// Indexed by open pictures: one to four open pay 3, 5, 7 and 10.
    /// </summary>
    private static readonly int[] Timed = { 10, 7, 5, 3 };

    /// <summary>
    /// Open slots come first with label 0, then the labelled closed ones, and unlabelled closed
    /// slots pad the array to four.
    /// </summary>
    private static SlotState[] Open(int open, params int[] closedLabels)
    {
        var slots = new List<SlotState>();
        for (int i = 0; i < open; i++) slots.Add(new SlotState(true, 0));
        foreach (var l in closedLabels) slots.Add(new SlotState(false, l));
        while (slots.Count < 4) slots.Add(new SlotState(false, 0));
        return slots.ToArray();
    }

    /// <summary>
    /// Expert starts from 7 and Intermediate from 5. Three open pictures in Expert give 7 + 7 = 14,
    /// and none open adds nothing. A rescue in Expert pays the top 17 whatever is open or rewarded,
    /// but adds nothing in Intermediate.
    /// </summary>
    [Theory]
    // mode, open pictures, reward, rescue, expected total
    [InlineData(PlayMode.Expert, 4, true, false, 17)]
    [InlineData(PlayMode.Expert, 3, true, false, 14)]
    [InlineData(PlayMode.Expert, 2, true, false, 12)]
    [InlineData(PlayMode.Expert, 1, true, false, 10)]
    [InlineData(PlayMode.Expert, 0, true, false, 7)]
    [InlineData(PlayMode.Expert, 1, true, true, 17)]
    [InlineData(PlayMode.Expert, 0, false, true, 17)]
    [InlineData(PlayMode.Expert, 4, false, false, 7)]
    [InlineData(PlayMode.Intermediate, 2, true, false, 10)]
    [InlineData(PlayMode.Intermediate, 0, true, true, 5)]
    [InlineData(PlayMode.Intermediate, 3, false, false, 5)]
    public void Timed_modes(PlayMode mode, int open, bool reward, bool rescue, int expected)
    {
        Assert.Equal(expected, LevelCoins.Total(mode, Open(open), reward, rescue, Timed, Timed, 5));
    }

    /// <summary>
    /// Classic adds the closed labels to the default, 5 + 5 + 5 + 5 = 20. Daily pays the labels
    /// alone, 5 + 7 + 10 = 22, and falls back to 5 when none are closed.
    /// </summary>
    [Theory]
    // mode, open, closed labels, reward, expected
    [InlineData(PlayMode.Classic, 1, new[] { 5, 5, 5 }, true, 20)]  // pictures still closed, then the default
    [InlineData(PlayMode.Classic, 3, new[] { 5 }, true, 10)]
    [InlineData(PlayMode.Classic, 1, new[] { 5, 5, 5 }, false, 5)]
    [InlineData(PlayMode.Classic, 4, new int[0], true, 5)]
    [InlineData(PlayMode.Daily, 1, new[] { 5, 7, 10 }, true, 22)]  // picture coins replace the base coins
    [InlineData(PlayMode.Daily, 4, new int[0], true, 5)]
    [InlineData(PlayMode.Daily, 1, new[] { 5, 7, 10 }, false, 5)]
    public void Classic_and_daily(PlayMode mode, int open, int[] closed, bool reward, int expected)
    {
        Assert.Equal(expected, LevelCoins.Total(mode, Open(open, closed), reward, false, Timed, Timed, 5));
    }

    /// <summary>
    /// For classic the reward flag isn't enough, the level must be hard too; for Expert a rescue is
    /// enough.
    /// </summary>
    [Theory]
    [InlineData(PlayMode.Classic, true, false, false, false)]
    [InlineData(PlayMode.Classic, true, false, true, true)]
    [InlineData(PlayMode.Expert, false, true, false, true)]
    [InlineData(PlayMode.Daily, false, false, true, false)]
    public void Coin_paying(PlayMode mode, bool reward, bool rescue, bool hard, bool expected)
    {
        Assert.Equal(expected, LevelCoins.IsCoinPaying(mode, reward, rescue, hard));
    }

    /// <summary>
    /// At least four numbers are needed, and a longer list is kept whole. Short, unreadable or null
    /// text gives the built-in list.
    /// </summary>
    [Theory]
    [InlineData("10,7,5,3", new[] { 10, 7, 5, 3 })]
    [InlineData("20, 9,1,0,4", new[] { 20, 9, 1, 0, 4 })]
    [InlineData("10,7", new[] { 1, 2, 3, 4 })]   // too short for four pictures: built-in list
    [InlineData("a,b,c,d", new[] { 1, 2, 3, 4 })]
    [InlineData(null, new[] { 1, 2, 3, 4 })]
    public void Remote_coin_lists_fall_back_when_short(string? text, int[] expected)
    {
        Assert.Equal(expected, CoinList.Parse(text, "1,2,3,4", 4));
    }
}
