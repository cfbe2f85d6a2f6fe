/*
 * Builds the pool of filler letters for a language code. For picks one branch by code, several of
 * them joining the AtoZ range with accented letters, and returns a new list on each call, so a
 * caller may change it freely. Codes are compared exactly, so a lower-case "es" falls through to
 * plain A to Z.
 */
namespace Tolvane.Play.Rules;

/// <summary>The filler letters of each language, in list order (duplicates make a letter more likely).</summary>
public static class Alphabets
{
    /// <summary>Used when the screen has no Russian alphabet text of its own.</summary>
    public const string DefaultRussian = "А,Б,В,Г,Д,Е,Ё,Ж,З,И,Й,К,Л,М,Н,О,П,Р,С,Т,У,Ф,Х,Ц,Ч,Ш,Щ,Ъ,Ы,Ь,Э,Ю,Я";

    /// <summary>
    /// Both ends are included: 'A' to 'N' gives 14 letters.
    /// </summary>
    private static IEnumerable<string> AtoZ(char from = 'A', char to = 'Z')
    {
        for (char c = from; c <= to; c++) yield return c.ToString();
    }

    /// <summary>A fresh list of the language's letters; unknown codes get A to Z.</summary>
    public static List<string> For(string languageCode, string? russianAlphabet = null)
    {
        var list = new List<string>();
        switch (languageCode)
        {
            case "ES":
                list.AddRange(AtoZ('A', 'N'));
                list.Add("Ñ");
                list.AddRange(AtoZ('O', 'Z'));
                break;
            case "DE":
                list.AddRange(AtoZ());
                // Each umlaut is listed twice: of the 32 entries Ä takes 2 and A takes 1.
                list.AddRange(new[] { "Ä", "Ä", "Ö", "Ö", "Ü", "Ü" });
                break;
            case "FR":
                list.AddRange(new[] { "À", "Â", "Ç", "É", "Ê", "È", "Ë", "Î", "Ï", "Ô", "Ü", "Û", "Ù" });
                list.AddRange(AtoZ());
                break;
            case "DA":
                list.AddRange(AtoZ());
                list.AddRange(new[] { "Æ", "Ø", "Å" });
                break;
            case "PT":
                list.AddRange(AtoZ());
                list.AddRange(new[] { "Á", "Â", "Ã", "À", "Ç", "É", "Ê", "Í", "Ó", "Ô", "Õ", "Ú" });
                break;
            case "CS":
                // Q, W and X are not in this list, so AtoZ cannot supply it.
                list.AddRange(new[]
                {
                    "A", "Á", "B", "C", "Č", "D", "Ď", "E", "É", "Ě", "F", "G", "H", "I", "Í", "J", "K", "L", "M", "N", "Ň",
                    "O", "Ó", "P", "R", "Ř", "S", "Š", "T", "Ť", "U", "Ú", "Ů", "V", "Y", "Ý", "Z", "Ž",
                });
                break;
            case "RU":
                // A blank text gives the default; spaces and empty entries are dropped, so "А, ,Б"
                // yields А and Б.
                list.AddRange((string.IsNullOrWhiteSpace(russianAlphabet) ? DefaultRussian : russianAlphabet)
                    .Split(',').Select(s => s.Trim()).Where(s => s.Length > 0));
                break;
            default:
                list.AddRange(AtoZ());
                break;
        }
        return list;
    }
}
