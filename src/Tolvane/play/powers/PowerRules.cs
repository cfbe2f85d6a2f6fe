using System.Globalization;

namespace Tolvane.Play.Rules;

/// <summary>The kind of a power, as the shops number them.</summary>
public enum PowerKind { Hint = 1, Swap = 2, Delete = 3, Speak = 4 }

public enum PowerDecision { Use, PowerShop, CoinShop }

/// <summary>How one power use is paid: from the owned count, with coins, or not at all.</summary>
public enum PowerPayment { Nothing, Count, Coins }

/// <summary>The power bar's money rules: who may use a power, what opens instead and what it costs.</summary>
public static class PowerRules
{
    public const int DefaultHintPrice = 100, DefaultSwapPrice = 150, DefaultDeletePrice = 300, DefaultSpeakPrice = 30;

    /// <summary>
    /// A power may be used when one is owned, when the power shop is off and the coins cover its price, or always
    /// when the combo or a reminder asked for it. Otherwise the power shop opens (or the coin shop when that shop is off).
    /// </summary>
    public static PowerDecision Decide(int owned, bool powerShopOn, int coins, int price, bool free)
    {
        if (free || owned >= 1) return PowerDecision.Use;
        if (!powerShopOn && coins >= price) return PowerDecision.Use;
        return powerShopOn ? PowerDecision.PowerShop : PowerDecision.CoinShop;
    }

    /// <summary>What a power that took effect costs.</summary>
    public static PowerPayment Payment(int owned, bool free) =>
        free ? PowerPayment.Nothing : owned >= 1 ? PowerPayment.Count : PowerPayment.Coins;

    /// <summary>A remote price: unreadable or negative values fall back to the built-in price.</summary>
    public static int Price(string? remote, int builtIn) =>
        int.TryParse(remote?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= 0 ? v : builtIn;

    /// <summary>The "everything is free" switch: on for any value other than 0.</summary>
    public static bool MiscFree(string? remote) =>
        int.TryParse(remote?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v != 0;
}

/// <summary>What a hint, delete or swap button shows.</summary>
public readonly record struct PowerFace(bool CountShown, bool CoinShown, bool PlusShown, float IconY);

/// <summary>What the speak button shows.</summary>
public readonly record struct SpeakFace(bool CountShown, bool CountTextShown, bool InfiniteShown, bool WatchVideoShown, bool CoinShown,
    bool PlusShown, bool DisabledCountShown, bool DisabledInfiniteShown, float IconY);

public static class PowerFaces
{
    public static PowerFace For(int count, bool powerShopOn) =>
        count >= 1 ? new PowerFace(true, false, false, 0)
        : powerShopOn ? new PowerFace(false, false, true, 0)
        : new PowerFace(false, true, false, 11);

    public static SpeakFace Speak(int count, bool miscFree, bool powerShopOn, bool videoAvailable, bool inMatch, bool freeForSession)
    {
        if (miscFree) return new SpeakFace(true, false, true, false, false, false, true, true, 0);
        if (count >= 1) return new SpeakFace(true, true, false, false, false, false, true, false, 0);
        if (!powerShopOn) return new SpeakFace(false, false, false, false, true, false, false, false, 11);
        var f = videoAvailable
            ? new SpeakFace(false, false, false, true, false, false, false, false, 15)
            : new SpeakFace(false, false, false, false, false, true, false, false, 0);
        if (inMatch) f = new SpeakFace(false, false, false, false, true, false, false, false, 15);
        if (freeForSession) f = f with { IconY = 0, CountShown = true, CountTextShown = false, InfiniteShown = true, WatchVideoShown = false, CoinShown = false };
        return f;
    }
}

/// <summary>The hint's choices: which box is wrong on a full board and which empty box gets the letter.</summary>
public static class HintRules
{
    private static bool Same(string a, string b) => string.Equals(a.Trim(), b.Trim(), StringComparison.OrdinalIgnoreCase);

    /// <summary>The first box whose placed letter differs from its answer letter, or null.</summary>
    public static AnswerKeyboardData? WrongBox(IReadOnlyList<AnswerKeyboardData> boxes) =>
        boxes.FirstOrDefault(b => !b.IsEmpty && !Same(b.PutLetter, b.AnswerLetter));

    /// <summary>Another wrong box that holds the wrong box's answer letter, or null.</summary>
    public static AnswerKeyboardData? HolderOfNeeded(IReadOnlyList<AnswerKeyboardData> boxes, AnswerKeyboardData wrong) =>
        boxes.FirstOrDefault(b => b != wrong && !b.IsEmpty && b.IsRemovable && !Same(b.PutLetter, b.AnswerLetter) && Same(b.PutLetter, wrong.AnswerLetter));

    /// <summary>
    /// The box to fill: from a reminder the box it names; the first hint of an install the leftmost empty box,
    /// later hints a random empty one. Null when there is none.
    /// </summary>
    public static AnswerKeyboardData? Target(IReadOnlyList<AnswerKeyboardData> boxes, bool hintUsedBefore, int revealId, bool fromNotification, System.Random rng)
    {
        var empty = boxes.Where(b => b.IsEmpty).ToList();
        if (fromNotification) return empty.FirstOrDefault(b => b.Id == revealId);
        if (empty.Count == 0) return null;
        return hintUsedBefore ? empty[rng.Next(empty.Count)] : empty[0];
    }

    /// <summary>The keyboard letter that goes into the box, or null when the letter sits in a box.</summary>
    public static KeyboardData? Source(IReadOnlyList<KeyboardData> keys, AnswerKeyboardData target) =>
        keys.FirstOrDefault(k => k.IsVisible && Same(k.Letter, target.AnswerLetter));

    /// <summary>A removable box holding the needed letter (that gives it back first), or null.</summary>
    public static AnswerKeyboardData? BoxHolding(IReadOnlyList<AnswerKeyboardData> boxes, string letter) =>
        boxes.FirstOrDefault(b => !b.IsEmpty && b.IsRemovable && Same(b.PutLetter, letter));
}

/// <summary>The delete power removes every letter the answer does not use; answer letters always stay.</summary>
public static class DeleteRules
{
    private static bool InAnswer(string letter, string answer) =>
        letter.Length > 0 && answer.ToUpperInvariant().Contains(letter.ToUpperInvariant(), StringComparison.Ordinal);

    public static List<AnswerKeyboardData> Boxes(IReadOnlyList<AnswerKeyboardData> boxes, string answer) =>
        boxes.Where(b => b.PutLetter.Length > 0 && !InAnswer(b.PutLetter, answer)).ToList();

    public static List<KeyboardData> Keys(IReadOnlyList<KeyboardData> keys, string answer) =>
        keys.Where(k => k.Letter.Length > 0 && !InAnswer(k.Letter, answer)).ToList();
}

/// <summary>The combo's hint count: boxes not holding their answer letter (empty ones count), capped.</summary>
public static class ComboRules
{
    public static int Hints(IReadOnlyList<AnswerKeyboardData> boxes, int cap) =>
        Math.Min(Math.Max(0, cap), boxes.Count(b => b.PutLetter.Trim() != b.AnswerLetter.Trim()));
}

/// <summary>The speech power's answer test.</summary>
public static class SpeechRules
{
    /// <summary>The heard text without blanks, upper case.</summary>
    public static string Clean(string heard) =>
        string.Concat((heard ?? "").Where(c => !char.IsWhiteSpace(c))).ToUpper(CultureInfo.InvariantCulture);

    /// <summary>Equal to the answer, or (longer than one character) equal once its last character is dropped.</summary>
    public static bool Matches(string heard, string answer)
    {
        var c = Clean(heard);
        var a = answer.ToUpper(CultureInfo.InvariantCulture);
        if (c.Length == 0 || a.Length == 0) return false;
        return c == a || (c.Length > 1 && c[..^1] == a);
    }

    private static readonly Dictionary<string, string> languages = new()
    {
        ["EN"] = "en-US", ["ES"] = "es-ES", ["DE"] = "de-DE", ["FR"] = "fr-FR", ["NL"] = "nl-NL",
        ["DA"] = "da-DK", ["IT"] = "it-IT", ["PT"] = "pt-PT", ["CS"] = "cs-CZ", ["RU"] = "ru-RU",
    };

    /// <summary>The recogniser language for a game language: listed ones only when supported (else null: keep the old).</summary>
    public static string? Language(string gameLanguage, IReadOnlyCollection<string> supported)
    {
        if (!languages.TryGetValue(gameLanguage.ToUpperInvariant(), out var code)) return "en-US";
        return supported.Contains(code) ? code : null;
    }
}
