/*
 * Drives the board with typed characters through a real menu start and checks that they act like
 * taps on the letter keys. LevelOne brings each test to an open first level in the wanted
 * language, Type then sends keystrokes through the game host, and Placed reads the boxes back as a
 * string to compare. Game time moves only when a test advances it, so each action is followed by a
 * wait before the check.
 */
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Play;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Play;

/// <summary>On the desktop a player may type the answer: keystrokes are taps on the board's keys.</summary>
public class TypedLettersTests
{
    /// <summary>
    /// The preferences go in through the start-up callback, and the language is changed while the
    /// menu is still up, before btnClassic is tapped. The level therefore opens with the answer of
    /// that language. The caller disposes the returned game.
    /// </summary>
    private static TestGame LevelOne(string language)
    {
        var g = TestGame.Fresh(() =>
        {
            PlayerPrefs.SetInt("GDPRShow", 1);
            PlayerPrefs.SetInt("GDPRPopup", 1);
            PlayerPrefs.SetInt("PersonalizeOfferAcceptSet", 1);
        }, realMenu: true);
        g.Advance(1);
        Tolvane.Foundation.LocaleManager.Instance!.ChangeLocale(language);
        g.Advance(2);
        Assert.True(g.Host.Tap(g.Find("MainMenu")!.Descendants().First(d => d.name == "btnClassic")));
        g.Advance(4);
        Assert.Equal("Gameplay", g.TopWindow);
        return g;
    }

    /// <summary>
    /// One character per box, with an underscore for an empty one, so "C__" gives the letter, its
    /// position and the length of the board.
    /// </summary>
    private static string Placed(Gameplay gp) => string.Concat(gp.AnswerKeyboardList.Select(b => b.IsEmpty ? "_" : b.PutLetter));

    /// <summary>Types as a keyboard does: a character a frame, a few frames apart.</summary>
    private static void Type(TestGame g, string text)
    {
        foreach (var ch in text)
        {
            // Backspace has to go in as a key press, because it is not text; every other character
            // goes through the text input path.
            if (ch == '\b') g.Host.PressKey(Key.Backspace);
            else g.Host.Type(ch.ToString());
            g.Frames(2);
        }
        g.Advance(1);
    }

    [Theory]
    [InlineData("English", "cat", "CAT")]
    [InlineData("German", "katze", "KATZE")]
    [InlineData("Russian", "кошка", "КОШКА")]
    [InlineData("Czech", "kočka", "KOČKA")]
    public void Typing_the_answer_solves_level_one(string language, string typed, string answer)
    {
        using var g = LevelOne(language);
        // The answer is upper case while the typed word is lower case, so solving the level also
        // shows that case is ignored, for Cyrillic and accented letters too.
        Assert.Equal(answer, Gameplay.Instance!.CurrentLevelAnswer);
        Type(g, typed);
        g.Advance(4);
        Assert.Equal("LevelCompletedPopup", g.TopWindow);
    }

    [Fact]
    public void Backspace_takes_back_the_last_letter_and_letters_not_on_the_keyboard_do_nothing()
    {
        using var g = LevelOne("English");
        var gp = Gameplay.Instance!;
        Type(g, "cq");                       // no Q among the keys
        Assert.Equal("C__", Placed(gp));
        Type(g, "\b");
        Assert.Equal("___", Placed(gp));
        // Taking the letter back must also return its key to the keyboard; an empty box alone
        // would not prove that.
        Assert.True(gp.KeyboardDataList.Where(k => k.Letter == "C").All(k => k.IsVisible));
        Type(g, "\b");                       // nothing placed: nothing happens
        Assert.Equal("___", Placed(gp));
        Type(g, "ca\b");
        Assert.Equal("C__", Placed(gp));
    }

    [Fact]
    public void Keystrokes_under_a_popup_tap_nothing_and_are_not_kept_for_later()
    {
        using var g = LevelOne("English");
        var gp = Gameplay.Instance!;
        g.PressBack();
        g.Advance(1);
        Assert.Equal("PausePopup", g.TopWindow);
        Type(g, "cat");
        Assert.Equal("___", Placed(gp));
        g.PressBack();
        g.Advance(1.5f);
        Assert.Equal("Gameplay", g.TopWindow);
        g.Advance(1);
        Assert.Equal("___", Placed(gp));
        // A letter typed now still lands, which shows that the popup only held typing off and that
        // the empty board above is not the result of dead input.
        Type(g, "c");
        Assert.Equal("C__", Placed(gp));
    }
}
