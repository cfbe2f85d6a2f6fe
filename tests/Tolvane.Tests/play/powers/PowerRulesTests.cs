/*
 * Checks the rules behind the powers as plain function calls, without opening a screen: how a
 * power is paid for, what its button shows, which box a hint picks, which letters a delete removes
 * and which heard words count as the answer. Tests that need a board build one with Board from two
 * short strings. The hint rules get a seeded random generator, so each run gives the same picks.
 */
using Tolvane.Play;
using Tolvane.Play.Rules;

namespace Tolvane.Tests.Play.Powers;

public class PowerRulesTests
{
    /// <summary>
    /// The rows fix the order of the checks. Free wins over everything, then an owned power, then
    /// the shop if it is on, even with 5000 coins in hand. Coins count only with the shop off: 100
    /// coins cover a price of 100, while 99 lead to the coin shop.
    /// </summary>
    [Theory]
    // owned, shop on, coins, price, free (combo or reminder) -> decision
    [InlineData(1, true, 0, 100, false, PowerDecision.Use)]
    [InlineData(0, true, 5000, 100, false, PowerDecision.PowerShop)]
    [InlineData(0, false, 100, 100, false, PowerDecision.Use)]
    [InlineData(0, false, 99, 100, false, PowerDecision.CoinShop)]
    [InlineData(0, true, 0, 100, true, PowerDecision.Use)]
    [InlineData(0, false, 0, 100, true, PowerDecision.Use)]
    public void Paying_decision(int owned, bool shopOn, int coins, int price, bool free, PowerDecision expected) =>
        Assert.Equal(expected, PowerRules.Decide(owned, shopOn, coins, price, free));

    /// <summary>
    /// Free is looked at first: with three owned and free set, nothing is taken, so the stock stays
    /// at three.
    /// </summary>
    [Theory]
    [InlineData(2, false, PowerPayment.Count)]
    [InlineData(0, false, PowerPayment.Coins)]
    [InlineData(3, true, PowerPayment.Nothing)]
    public void Payment_takes_an_owned_power_before_coins(int owned, bool free, PowerPayment expected) =>
        Assert.Equal(expected, PowerRules.Payment(owned, free));

    /// <summary>
    /// Zero is a valid price and is kept. Only a negative, unreadable or null value gives way to
    /// the built-in one, as "-5" does to 100.
    /// </summary>
    [Theory]
    [InlineData("120", 100, 120)]
    [InlineData("0", 100, 0)]
    [InlineData("-5", 100, 100)]
    [InlineData("lots", 150, 150)]
    [InlineData(null, 30, 30)]
    public void Remote_prices_below_zero_or_unreadable_fall_back(string? remote, int builtIn, int expected) =>
        Assert.Equal(expected, PowerRules.Price(remote, builtIn));

    /// <summary>
    /// An empty value counts as off, just like "0".
    /// </summary>
    [Theory]
    [InlineData("0", false)]
    [InlineData("1", true)]
    [InlineData("2", true)]
    [InlineData("", false)]
    public void Misc_free_is_on_for_any_value_but_zero(string remote, bool expected) =>
        Assert.Equal(expected, PowerRules.MiscFree(remote));

    [Fact]
    public void Power_faces_show_count_plus_or_price()
    {
        Assert.Equal(new PowerFace(true, false, false, 0), PowerFaces.For(3, true));
        Assert.Equal(new PowerFace(false, false, true, 0), PowerFaces.For(0, true));
        // The price face is the only one of the three with 11 as its last value, the same number
        // that the speak face below has as IconY when it shows the coin.
        Assert.Equal(new PowerFace(false, true, false, 11), PowerFaces.For(0, false));
    }

    [Fact]
    public void Speak_faces_follow_the_first_rule_that_applies()
    {
        // The video call further down is the base case, and each of the other calls differs from
        // it in exactly one argument. Whatever changes in the face is therefore due to that
        // argument. Keep this when adding a case, or a failure no longer points to one rule.
        var free = PowerFaces.Speak(0, miscFree: true, true, true, false, false);
        Assert.True(free.InfiniteShown && free.DisabledInfiniteShown && !free.WatchVideoShown && !free.CoinShown);
        var owned = PowerFaces.Speak(4, false, true, true, false, false);
        Assert.True(owned.CountTextShown && !owned.WatchVideoShown);
        var shopOff = PowerFaces.Speak(0, false, false, true, false, false);
        Assert.True(shopOff.CoinShown && shopOff.IconY == 11);
        var video = PowerFaces.Speak(0, false, true, true, false, false);
        Assert.True(video.WatchVideoShown && video.IconY == 15);
        var plus = PowerFaces.Speak(0, false, true, false, false, false);
        Assert.True(plus.PlusShown && !plus.WatchVideoShown);
        var match = PowerFaces.Speak(0, false, true, true, true, false);
        Assert.True(match.CoinShown && !match.WatchVideoShown);
        var session = PowerFaces.Speak(0, false, true, true, false, true);
        Assert.True(session.InfiniteShown && !session.WatchVideoShown && !session.CoinShown && session.IconY == 0);
    }

    /// <summary>
    /// Box ids count from 0. An underscore in placed, or a placed string shorter than the answer,
    /// leaves the box empty with index -1; a filled box i gets index 100 + i. Board("APPLE", "XQ")
    /// thus has two filled and three empty boxes.
    /// </summary>
    private static List<AnswerKeyboardData> Board(string answer, string placed)
    {
        var boxes = new List<AnswerKeyboardData>();
        for (int i = 0; i < answer.Length; i++)
        {
            var p = i < placed.Length && placed[i] != '_' ? placed[i].ToString() : "";
            boxes.Add(new AnswerKeyboardData { Id = i, AnswerLetter = answer[i].ToString(), PutLetter = p, PutLetterIndex = p == "" ? -1 : 100 + i });
        }
        return boxes;
    }

    [Fact]
    public void Hint_target_first_ever_is_leftmost_empty_later_random_reminder_by_id()
    {
        var board = Board("APPLE", "A__L_");
        Assert.Equal(1, HintRules.Target(board, false, -1, false, new System.Random(1))!.Id);
        // Boxes 1, 2 and 4 are empty here. One seed would show only one pick, so 40 fixed seeds
        // are tried, and together they must reach all three boxes and no filled one.
        var seen = Enumerable.Range(0, 40).Select(s => HintRules.Target(board, true, -1, false, new System.Random(s))!.Id).ToHashSet();
        Assert.Equal(new HashSet<int> { 1, 2, 4 }, seen);
        Assert.Equal(4, HintRules.Target(board, false, 4, true, new System.Random(1))!.Id);
        // Box 3 already holds its L, so a reminder for it finds no target and does not move on to
        // another box. A full board gives null as well.
        Assert.Null(HintRules.Target(board, false, 3, true, new System.Random(1)));
        Assert.Null(HintRules.Target(Board("AB", "AB"), false, -1, false, new System.Random(1)));
    }

    [Fact]
    public void Hint_on_a_full_board_finds_the_wrong_box_and_a_box_holding_its_letter()
    {
        var swapped = Board("LAMP", "ALMP");
        // With ALMP placed for LAMP, boxes 0 and 1 are both wrong and the first is returned. It
        // needs an L, which sits in box 1. In LAMX the missing P is in no box, so there is no
        // holder.
        var wrong = HintRules.WrongBox(swapped)!;
        Assert.Equal(0, wrong.Id);
        Assert.Equal(1, HintRules.HolderOfNeeded(swapped, wrong)!.Id);
        var oneWrong = Board("LAMP", "LAMX");
        Assert.Equal(3, HintRules.WrongBox(oneWrong)!.Id);
        Assert.Null(HintRules.HolderOfNeeded(oneWrong, HintRules.WrongBox(oneWrong)!));
        // Lower-case letters in the right places are not wrong: the comparison ignores case.
        Assert.Null(HintRules.WrongBox(Board("LAMP", "lamp")));
    }

    [Fact]
    public void Delete_selects_only_letters_outside_the_answer()
    {
        var keys = "APPLEXQP".Select((c, i) => new KeyboardData(i + 1, c.ToString())).ToList();
        // Letters are judged by whether the answer contains them, not by how often. The third P is
        // more than APPLE needs, yet it is not selected.
        Assert.Equal("XQ", string.Concat(DeleteRules.Keys(keys, "APPLE").Select(k => k.Letter)));
        var boxes = Board("APPLE", "XPPQE");
        Assert.Equal(new[] { 0, 3 }, DeleteRules.Boxes(boxes, "APPLE").Select(b => b.Id));
    }

    [Fact]
    public void Combo_hint_count_is_capped()
    {
        Assert.Equal(3, ComboRules.Hints(Board("APPLE", "XQ___"), 3));
        // One empty box gives one hint although the cap is 3, and a solved board gives none.
        Assert.Equal(1, ComboRules.Hints(Board("APPLE", "APPL_"), 3));
        Assert.Equal(0, ComboRules.Hints(Board("APPLE", "APPLE"), 3));
    }

    /// <summary>
    /// Case, a space inside the word and a final dot do not matter, and "Apple s" passes. APPLESS
    /// and the incomplete APPL do not, and silence is not a match.
    /// </summary>
    [Theory]
    [InlineData("apple", true)]
    [InlineData("Apple s", true)]
    [InlineData("app le", true)]
    [InlineData("APPLE.", true)]
    [InlineData("APPLESS", false)]
    [InlineData("APPL", false)]
    [InlineData("", false)]
    public void Speech_match(string heard, bool expected) => Assert.Equal(expected, SpeechRules.Matches(heard, "APPLE"));

    [Fact]
    public void Speech_language_follows_the_table_and_the_supported_list()
    {
        var all = new[] { "en-US", "de-DE" };
        Assert.Equal("de-DE", SpeechRules.Language("DE", all));
        // A language missing from a filled list gives null, but an empty list is no refusal: JA
        // then gets en-US.
        Assert.Null(SpeechRules.Language("FR", all));
        Assert.Equal("en-US", SpeechRules.Language("JA", Array.Empty<string>()));
    }

    /// <summary>
    /// Level 16 is the lowest result. The result is not simply the larger of 16 and the unlock
    /// level, since 17 gives 18.
    /// </summary>
    [Theory]
    [InlineData(1, 16)]
    [InlineData(16, 16)]
    [InlineData(17, 18)]
    public void Speech_tutorial_level(int miscUnlock, int expected) => Assert.Equal(expected, Gameplay.SpeakHelpLevel(miscUnlock));
}
