/*
 * Checks how a level's keyboard is made: the alphabet of a language, the number of keys, and the
 * letters on them. A test passes a request, an alphabet and a random source to
 * KeyboardGenerator.Generate and reads the keys back. Generate also works on what it is given: it
 * removes used letters from the alphabet list and writes key ids into the saved letters. That is
 * why several tests look at those lists afterwards, and why each run needs a fresh alphabet. Fixed
 * seeds or scripted draws keep the results repeatable.
 */
using Tolvane.Play;
using Tolvane.Play.Rules;

namespace Tolvane.Tests.Play.Rules;

public class KeyboardRulesTests
{
    /// <summary>
    /// The unknown code XX gives the same 26 letters as EN. The first and last letters pin the
    /// order of each list, so French starts with an accented letter and German ends with one.
    /// </summary>
    [Theory]
    [InlineData("EN", 26, "A", "Z")]
    [InlineData("NL", 26, "A", "Z")]
    [InlineData("XX", 26, "A", "Z")]
    [InlineData("ES", 27, "A", "Z")]
    [InlineData("DE", 32, "A", "Ü")]
    [InlineData("FR", 39, "À", "Z")]
    [InlineData("DA", 29, "A", "Å")]
    [InlineData("PT", 38, "A", "Ú")]
    [InlineData("CS", 38, "A", "Ž")]
    [InlineData("RU", 33, "А", "Я")]
    public void Alphabet_per_language(string code, int count, string first, string last)
    {
        var a = Alphabets.For(code);
        Assert.Equal(count, a.Count);
        Assert.Equal(first, a[0]);
        Assert.Equal(last, a[^1]);
        if (code == "CS") Assert.DoesNotContain("Q", a);
        // The doubled letter is expected; the last test of this class depends on it.
        if (code == "DE") Assert.Equal(2, a.Count(l => l == "Ä"));
    }

    [Fact]
    public void Russian_alphabet_comes_from_the_screens_text()
    {
        // The text is cut at commas, blanks around a letter go, and the empty piece between two
        // commas is dropped, leaving three letters out of four pieces.
        Assert.Equal(new[] { "А", "Б", "В" }, Alphabets.For("RU", "А, Б,,В"));
    }

    /// <summary>
    /// English takes the table length as it is. Otherwise the length is the answer plus r, made
    /// even, at least 6 and at most 16: 5 + 4 = 9 gives 10, and 12 + 11 = 23 gives 16. Difficulty
    /// and the two-player flag set the range of r.
    /// </summary>
    [Theory]
    // english, table length, answer length, difficulty, two-player, scripted r, expected length, expected r range
    [InlineData(true, 12, 5, Difficulty.Hard, false, 0, 12, 0, 0)]
    [InlineData(false, 10, 2, Difficulty.Easy, false, 2, 6, 2, 3)]   // 4 becomes 6
    [InlineData(false, 10, 2, Difficulty.Easy, false, 3, 6, 2, 3)]   // 5 rounds up to 6
    [InlineData(false, 10, 5, Difficulty.Medium, false, 4, 10, 4, 5)]
    [InlineData(false, 10, 11, Difficulty.Hard, false, 4, 16, 4, 11)] // 15 -> 16
    [InlineData(false, 10, 12, Difficulty.Hard, false, 11, 16, 4, 11)] // capped
    [InlineData(false, 10, 20, Difficulty.Hard, false, 4, 16, 4, 11)] // the cap may be below a long answer
    [InlineData(false, 10, 3, Difficulty.Easy, true, 5, 8, 2, 5)]
    [InlineData(false, 10, 3, Difficulty.Medium, true, 6, 10, 4, 6)]
    [InlineData(false, 10, 3, Difficulty.Hard, true, 15, 16, 4, 15)]
    public void Keyboard_length(bool english, int table, int answer, int difficulty, bool twoPlayer, int r, int expected, int lo, int hi)
    {
        var rng = new ScriptedRandom(r);
        Assert.Equal(expected, KeyboardLength.Compute(english, table, answer, difficulty, twoPlayer, rng));
        // Asked holds the bounds of the draw with the upper one exclusive, hence hi + 1. Single
        // also proves that there was just one draw.
        if (!english) Assert.Equal((lo, hi + 1), rng.Asked.Single());
    }

    /// <summary>
    /// Level one differs in two settings at once: a filler comes first, and the keys stay
    /// unshuffled.
    /// </summary>
    private static KeyboardRequest Level(string answer, int length, bool levelOne = false, string include = "", string exclude = "", string lang = "EN") =>
        new() { Answer = answer, Language = lang, Length = length, FirstLevelFiller = levelOne, KeepOrder = levelOne, IncludeLetters = include, ExcludeLetters = exclude };

    [Fact]
    public void Level_one_is_a_filler_not_in_the_answer_then_the_answer_then_fillers_in_order()
    {
        var alphabet = Alphabets.For("EN");
        // Ten keys less the four letters of BALL leave six fillers, one in front and five behind,
        // so six draws are scripted.
        var keys = KeyboardGenerator.Generate(Level("BALL", 10, levelOne: true), alphabet, new ScriptedRandom(0, 0, 0, 0, 0, 0));
        Assert.Equal(10, keys.Count);
        Assert.Equal(Enumerable.Range(1, 10), keys.Select(k => k.LetterId));
        Assert.DoesNotContain(keys[0].Letter, "BALL");
        Assert.Equal("BALL", string.Concat(keys.Skip(1).Take(4).Select(k => k.Letter)));
        Assert.True(keys.All(k => k.IsVisible));
        Assert.Equal(26 - 9, alphabet.Count); // the second L finds no L left to remove
    }

    [Fact]
    public void Other_levels_are_shuffled_and_keep_every_answer_letter()
    {
        var keys = KeyboardGenerator.Generate(Level("APPLE", 12), Alphabets.For("EN"), new Random(7));
        Assert.Equal(12, keys.Count);
        Assert.Equal(12, keys.Select(k => k.LetterId).Distinct().Count());
        Assert.Equal(2, keys.Count(k => k.Letter == "P"));
        foreach (var ch in "APPLE") Assert.Contains(keys, k => k.Letter == ch.ToString());
        var again = KeyboardGenerator.Generate(Level("APPLE", 12), Alphabets.For("EN"), new Random(7));
        Assert.Equal(keys.Select(k => k.Letter), again.Select(k => k.Letter)); // same seed, same board

        // the same draws with the order kept: the same letters, but the shuffled board is another order
        var keepOrder = Level("APPLE", 12);
        keepOrder.KeepOrder = true;
        // The same seed gives the same fillers, so the sorted letters agree with the shuffled
        // board. That would break if the shuffle drew random numbers before the fillers did.
        var kept = KeyboardGenerator.Generate(keepOrder, Alphabets.For("EN"), new Random(7));
        Assert.Equal("APPLE", string.Concat(kept.Take(5).Select(k => k.Letter)));
        Assert.Equal(kept.Select(k => k.Letter).Order(), keys.Select(k => k.Letter).Order());
        Assert.NotEqual(kept.Select(k => k.LetterId), keys.Select(k => k.LetterId));
        Assert.NotEqual("APPLE", string.Concat(keys.Take(5).Select(k => k.Letter)));
    }

    [Fact]
    public void Saved_letters_take_a_carrier_or_add_a_hidden_letter()
    {
        // LetterIndex counts boxes from 0, so these letters belong to the second and third boxes
        // of CAT.
        var saved = new[]
        {
            new CurrentLevelAnswerData { LetterIndex = 1, Letter = "A", IsRemovable = false },
            new CurrentLevelAnswerData { LetterIndex = 2, Letter = "A", IsRemovable = false }, // the only A is taken already
        };
        var req = Level("CAT", 8);
        req.KeepOrder = true;
        req.Saved = saved;
        var keys = KeyboardGenerator.Generate(req, Alphabets.For("EN"), new Random(1));
        // The keys start as C 1, A 2, T 3. The first saved A takes key 2 and hides it; the second
        // finds no free A, so a hidden key 4 is added, which counts towards the length of 8.
        Assert.Equal(2, saved[0].KeyBoardIndex);
        Assert.False(keys.Single(k => k.LetterId == 2).IsVisible);
        Assert.Equal(4, saved[1].KeyBoardIndex);
        Assert.Equal(new KeyboardData(4, "A", false).ToString(), keys[3].ToString());
        Assert.Equal(8, keys.Count);

        // Has to follow Generate, since the boxes take their letter ids from the KeyBoardIndex
        // values written there.
        var boxes = KeyboardGenerator.AnswerListDataFill("CAT", saved);
        Assert.Equal(new[] { -1, 2, 4 }, boxes.Select(b => b.PutLetterIndex));
        // The third box keeps its saved A although its answer letter is T: saved letters come back
        // as they were, right or wrong.
        Assert.Equal(new[] { "", "A", "A" }, boxes.Select(b => b.PutLetter));
        Assert.Equal(new[] { true, false, false }, boxes.Select(b => b.IsRemovable));
        Assert.Equal(new[] { "C", "A", "T" }, boxes.Select(b => b.AnswerLetter));
    }

    [Theory]
    // include, exclude, language, letters that must not be fillers
    [InlineData("xyz", "", "EN", "")]
    [InlineData("Q", "bdefghijklmnoprsuvwy", "EN", "BDEFGHIJKLMNOPRSUVWY")] // honoured with include letters: only X, Z left
    [InlineData("", "bdefghijklmnoprsuvwy", "EN", "")]                       // ignored without them
    public void Include_and_exclude_letters(string include, string exclude, string lang, string neverFiller)
    {
        for (int seed = 0; seed < 20; seed++)
        {
            var req = Level("CAT", 6, include: include, exclude: exclude, lang: lang);
            req.KeepOrder = true;
            var keys = KeyboardGenerator.Generate(req, Alphabets.For(lang), new Random(seed));
            Assert.Equal(6, keys.Count);
            var extra = keys.Skip(3).Select(k => k.Letter).ToList();
            // Of six keys, CAT takes three and include letters may go up to the fifth, so at most
            // two fit. From "xyz" that is X and Y, in upper case.
            if (include.Length > 0)
                Assert.Equal(include.ToUpperInvariant().Take(2).Select(c => c.ToString()), extra.Take(Math.Min(include.Length, 2)));
            var fillers = extra.Skip(include.Length);
            // In the Q row, 26 letters less C, A, T, Q and the 20 excluded ones leave just X and Z
            // for the two filler keys. Twenty seeds make a lucky pass unlikely.
            Assert.DoesNotContain(fillers, f => neverFiller.Contains(f));
        }
    }

    [Fact]
    public void Include_letters_stop_one_short_of_the_length_and_skip_letters_already_there()
    {
        // A and T are skipped as CAT already has them, then B and D bring the keyboard to five.
        // The sixth key is left for a random filler.
        var req = Level("CAT", 6, include: "atbdefg");
        req.KeepOrder = true;
        var keys = KeyboardGenerator.Generate(req, Alphabets.For("EN"), new Random(3));
        Assert.Equal("CATBD", string.Concat(keys.Take(5).Select(k => k.Letter)));
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, keys.Select(k => k.LetterId));
    }

    [Fact]
    public void Filler_drawing_always_ends()
    {
        // every remaining letter excluded: a remaining letter is still taken
        var req = Level("CAT", 8, include: "Q", exclude: "ABCDEFGHIJKLMNOPQRSTUVWXYZ");
        // CAT and Q give four keys, so the other four must come from letters that are all
        // excluded.
        var keys = KeyboardGenerator.Generate(req, Alphabets.For("EN"), new Random(5));
        Assert.Equal(8, keys.Count);

        // an alphabet used up: the keyboard stays shorter instead of looping
        var small = new List<string> { "X" };
        var few = KeyboardGenerator.Generate(Level("CAT", 8), small, new Random(5));
        // Three answer letters plus the single X make four keys, and then there is nothing left to
        // draw.
        Assert.Equal(4, few.Count);
        Assert.Empty(small);
    }

    [Fact]
    public void A_long_answer_keeps_every_letter_beyond_the_length()
    {
        var keys = KeyboardGenerator.Generate(Level("ABCDEFGHIJKLMNOPQR", 16), Alphabets.For("EN"), new Random(2));
        // The requested length is 16, but the answer has 18 letters and none may be lost, or the
        // level couldn't be solved.
        Assert.Equal(18, keys.Count);
        var layout = BoardLayout.Keyboard(keys.Count, speakHidden: true, speakShownForBig: false, isAndroidOS30: false);
        // The keyboard has to fit in two rows, so 18 keys need at least nine columns.
        Assert.True(layout.Columns * 2 >= keys.Count);
    }

    [Fact]
    public void German_umlaut_in_the_answer_can_still_be_a_filler()
    {
        var alphabet = Alphabets.For("DE");
        // Length 0 leaves no room for fillers, so just the answer's letters leave the alphabet.
        // One of the two Ä entries goes with them and the other stays available.
        KeyboardGenerator.Generate(Level("ÄRA", 0, lang: "DE"), alphabet, new Random(0));
        Assert.Single(alphabet, "Ä");
    }
}
