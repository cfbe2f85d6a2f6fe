using Tolvane.Engine;
namespace Tolvane.Profile;

/// <summary>Which answer column a language reads, and the language-skip searches over the answer lists.</summary>
public static class LevelAnswerRules
{
    /// <summary>The nine languages with their own answer column.</summary>
    public static readonly IReadOnlyList<string> TranslatedLanguages = new[] { "ES", "DE", "FR", "NL", "DA", "IT", "PT", "CS", "RU" };

    public static bool IsTranslated(string code) => TranslatedLanguages.Contains(code);

    public static string ColumnOf(string code) => code switch
    {
        "ES" => "Spanish_Ans",
        "DA" => "Danish_Ans",
        "DE" => "German_Ans",
        "PT" => "Portuguese_Ans",
        "NL" => "Dutch_Ans",
        "CS" => "Czech_Ans",
        "IT" => "Italian_Ans",
        "RU" => "Russian_Ans",
        "FR" => "French_Ans",
        _ => "English_Ans",
    };

    public static readonly IReadOnlyList<string> TranslatedColumns = new[]
    {
        "Spanish_Ans", "German_Ans", "French_Ans", "Dutch_Ans", "Danish_Ans", "Italian_Ans", "Portuguese_Ans", "Czech_Ans", "Russian_Ans",
    };

    /// <summary>The answer of entry <paramref name="index"/> in the language; the Russian daily answer is trimmed.</summary>
    public static string? Answer(IAnswerList list, int index, string code, bool trimRussian = false)
    {
        var answer = list.Answer(index, ColumnOf(code));
        return trimRussian && code == "RU" ? answer?.Trim() : answer;
    }

    /// <summary>The first level from <paramref name="lastUnlock"/> up to <paramref name="levelNo"/> that has an answer in the language.</summary>
    public static int SkipClassic(IAnswerList list, string code, int lastUnlock, int levelNo)
    {
        if (!IsTranslated(code)) return lastUnlock;
        var column = ColumnOf(code);
        while (levelNo >= lastUnlock)
        {
            bool found = false, listed = false;
            string? unusable = null;
            for (int i = 0; i < list.Count && !found; i++)
            {
                if (list.LevelNo(i) != lastUnlock) continue;
                listed = true;
                var answer = list.Answer(i, column);
                found = IsUsableAnswer(answer);
                if (!found) unusable = answer;
            }
            if (found) break;
            if (listed) Log.Warn($"UserProfile : level {lastUnlock} skipped: its answer in {code} (\"{Shorten(unusable)}\") cannot be played");
            lastUnlock++;
        }
        return lastUnlock;
    }

    /// <summary>An answer the board can take: letters only, at most as many as the keyboard holds.</summary>
    public static bool IsUsableAnswer(string? answer)
    {
        if (string.IsNullOrWhiteSpace(answer)) return false;
        var letters = answer.Trim().Normalize(System.Text.NormalizationForm.FormC);
        return letters.Length <= Tolvane.Play.Rules.KeyboardLength.Max && letters.All(char.IsLetter);
    }

    private static string Shorten(string? text) => text == null ? "" : text.Length > 20 ? text[..20] + "..." : text;

    private static bool HasDailyAnswer(IAnswerList list, int position, string code) =>
        position >= 0 && position < list.Count && !string.IsNullOrEmpty(Answer(list, position, code, trimRussian: true));

    /// <summary>
    /// The daily-challenge level (counted from 1) to play next from <paramref name="current"/>: levels without an
    /// answer are passed, wrapping to the first once past <paramref name="levelNo"/>. Null when a full pass finds none.
    /// </summary>
    public static int? SkipDaily(IAnswerList list, string code, int current, int levelNo)
    {
        if (!IsTranslated(code)) return current;
        int d = current;
        bool wrapped = false;
        while (true)
        {
            if (d > levelNo)
            {
                if (wrapped) return null;
                wrapped = true;
                d = 1;
                continue;
            }
            if (HasDailyAnswer(list, d - 1, code)) return d;
            d++;
        }
    }

    /// <summary>The first position from <paramref name="current"/> to <paramref name="levelNo"/> with an answer; past the last examined when none.</summary>
    public static int SkipDailyPosition(IAnswerList list, string code, int current, int levelNo)
    {
        if (!IsTranslated(code)) return current;
        int p = current;
        for (; p <= levelNo && p < list.Count; p++)
            if (HasDailyAnswer(list, p, code)) return p;
        return p;
    }

    public static string GetLanugageFullName(string language)
    {
        var code = (language ?? "").ToUpperInvariant();
        string name =
            code.Contains("CS") ? "CZECH" :
            code.Contains("DA") ? "Danish" :
            code.Contains("DE") ? "German" :
            code.Contains("EN") ? "English" :
            code.Contains("ES") ? "Spanish" :
            code.Contains("FR") ? "French" :
            code.Contains("IT") ? "Italian" :
            code.Contains("NL") ? "Dutch" :
            code.Contains("PT") ? "PORTUGESE" :
            code.Contains("RU") ? "Russian" : "ENGLISH";
        return name.ToUpperInvariant();
    }
}
