/*
 * Checks the sums behind the timed modes: the coin badge and its drops, the whole seconds left on
 * a ring, the gift earned by a bar, and the countdown lengths. Each TimerRules call takes its
 * inputs as arguments, so the cases need no game or clock. The badge tests share Defaults, where
 * the position in the array is the number of pictures already closed.
 */
using Tolvane.Play.Rules;

namespace Tolvane.Tests.Play.Rules;

public class TimerRulesTests
{
    private static readonly int[] Defaults = { 10, 7, 5, 3 };

    [Fact]
    public void Badges_and_drops_follow_the_coin_list_and_read_zero_without_reward()
    {
        // expert: 4, 3, 2, 1 pictures open; the drops as each closes leaving 3, 2, 1, 0 open
        Assert.Equal(new[] { "10", "7", "5", "3" }, new[] { 4, 3, 2, 1 }.Select(n => TimerRules.ExpertLabel(Defaults, n, true)));
        // The first three drops are the gaps between neighbours in the list: 10-7, 7-5 and 5-3.
        // The last differs by mode: 2 here, but the whole remaining 3 in the intermediate case
        // below.
        Assert.Equal(new[] { 3, 2, 2, 2 }, new[] { 3, 2, 1, 0 }.Select(n => TimerRules.ExpertDrop(Defaults, n, true)));
        // intermediate: 0 to 3 pictures closed before the ring's picture
        Assert.Equal(new[] { "10", "7", "5", "3" }, Enumerable.Range(0, 4).Select(c => TimerRules.IntermediateLabel(Defaults, c, true)));
        Assert.Equal(new[] { 3, 2, 2, 3 }, Enumerable.Range(0, 4).Select(c => TimerRules.IntermediateDrop(Defaults, c, true)));
        Assert.Equal("0", TimerRules.ExpertLabel(Defaults, 4, false));
        Assert.Equal("0", TimerRules.IntermediateLabel(Defaults, 2, false));
        Assert.Equal(0, TimerRules.ExpertDrop(Defaults, 1, false));
        Assert.Equal(0, TimerRules.IntermediateDrop(Defaults, 3, false));
    }

    /// <summary>
    /// The fill is multiplied by the total, cut to whole seconds and held to the total: 0.01 of 15
    /// is 0.15 and gives 0, while 1.5 of 15 gives 15. As 0.9f lies just under 0.9, its product with
    /// 20 reaches 18 only through float rounding; the same product cut in double precision would
    /// give 17.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 15, 6)]      // + 20 s bonus gives the 26 s ring
    [InlineData(0.9f, 20, 18)]
    [InlineData(0.01f, 15, 0)]
    [InlineData(1.5f, 15, 15)]
    public void Seconds_left_are_truncated(float fill, int total, int left) => Assert.Equal(left, TimerRules.RemainingSeconds(fill, total));

    /// <summary>
    /// Both thresholds are inclusive, and a bar below zero gives -1, which is distinct from gift 0
    /// for an empty bar.
    /// </summary>
    [Theory]
    [InlineData(0.27f, 0)]
    [InlineData(0.28f, 1)]
    [InlineData(0.59f, 1)]
    [InlineData(0.6f, 2)]
    [InlineData(0f, 0)]
    [InlineData(-0.1f, -1)]
    public void The_gift_follows_the_stored_bar(float fill, int gift) => Assert.Equal(gift, TimerRules.GiftIndex(fill, 0.28f, 0.6f));

    [Fact]
    public void Gift_countdown_and_ring_lengths()
    {
        Assert.Equal(30, TimerRules.GiftCountdown(30, false));
        Assert.Equal(37, TimerRules.GiftCountdown(30, true));
        Assert.Equal(15, TimerRules.RingLength(0, 15));
        // A length of zero or less falls back to the default, while 1 is already accepted.
        Assert.Equal(15, TimerRules.RingLength(-4, 15));
        Assert.Equal(1, TimerRules.RingLength(1, 15));
    }
}
