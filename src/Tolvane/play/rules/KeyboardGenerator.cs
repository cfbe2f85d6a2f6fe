using System.Globalization;
using Tolvane.Engine;
using Random = System.Random;

namespace Tolvane.Play.Rules;

/// <summary>What the keyboard of one level is built from.</summary>
public sealed class KeyboardRequest
{
    /// <summary>The answer in the current language, upper case.</summary>
    public string Answer = "";
    public string Language = "EN";
    /// <summary>Letters the keyboard asks for (<see cref="KeyboardLength"/>).</summary>
    public int Length;
    /// <summary>Level 1 of single play in English: one filler that is not in the answer comes first.</summary>
    public bool FirstLevelFiller;
    /// <summary>Level 1 of single play outside the daily challenge: the order is kept, not shuffled.</summary>
    public bool KeepOrder;
    public string IncludeLetters = "";
    public string ExcludeLetters = "";
    /// <summary>Saved fixed letters; each gets the id of the keyboard letter that carries it.</summary>
    public IReadOnlyList<CurrentLevelAnswerData> Saved = Array.Empty<CurrentLevelAnswerData>();
}

/// <summary>Builds a level's keyboard letters and answer boxes from plain inputs and a random source.</summary>
public static class KeyboardGenerator
{
    private static string Upper(string s) => s.ToUpper(CultureInfo.InvariantCulture);

    /// <summary>
    /// The keyboard letters: the level-1 filler, the answer's letters, carriers for saved letters, the include letters
    /// (English only), then fillers up to the length; shuffled unless the order is kept. Letters used leave the alphabet.
    /// The list may be longer than the length when the answer (plus fixed letters) needs it.
    /// </summary>
    public static List<KeyboardData> Generate(KeyboardRequest request, List<string> alphabet, Random random)
    {
        var list = new List<KeyboardData>();
        int nextId = 1;
        bool english = request.Language == "EN";

        if (request.FirstLevelFiller)
        {
            var filler = GenerateRandomLetter(request, alphabet, isAnswerRemove: true, random);
            if (filler != null)
            {
                list.Add(new KeyboardData(nextId++, filler));
                RemoveCharFromAlphabetsList(alphabet, filler);
            }
        }

        foreach (var ch in request.Answer)
        {
            var letter = ch.ToString();
            list.Add(new KeyboardData(nextId++, letter));
            RemoveCharFromAlphabetsList(alphabet, letter);
        }

        foreach (var saved in request.Saved)
        {
            var carrier = list.FirstOrDefault(k => k.IsVisible && k.Letter == saved.Letter);
            if (carrier != null)
            {
                saved.KeyBoardIndex = carrier.LetterId;
                carrier.IsVisible = false;
            }
            else
            {
                var extra = new KeyboardData(nextId++, saved.Letter, isVisible: false);
                list.Add(extra);
                saved.KeyBoardIndex = extra.LetterId;
                RemoveCharFromAlphabetsList(alphabet, saved.Letter);
            }
        }

        if (english && !string.IsNullOrEmpty(request.IncludeLetters))
        {
            foreach (var ch in request.IncludeLetters)
            {
                if (list.Count >= request.Length - 1) break;
                var letter = Upper(ch.ToString());
                if (string.IsNullOrWhiteSpace(letter)) continue;
                if (!list.Any(k => k.Letter == letter)) list.Add(new KeyboardData(nextId++, letter));
                RemoveCharFromAlphabetsList(alphabet, letter);
            }
        }

        while (list.Count < request.Length)
        {
            var filler = GenerateRandomLetter(request, alphabet, isAnswerRemove: false, random);
            if (filler == null)
            {
                Log.Warn($"Gameplay : no filler letter left for \"{request.Answer}\"; keyboard holds {list.Count} of {request.Length}");
                break;
            }
            list.Add(new KeyboardData(nextId++, filler));
            RemoveCharFromAlphabetsList(alphabet, filler);
        }

        if (!request.KeepOrder) Shuffle(list, random);
        return list;
    }

    /// <summary>
    /// One filler drawn uniformly from the alphabet's entries. In English with include letters, excluded letters are
    /// refused; for the level-1 filler, the answer's letters too. When nothing acceptable is left any remaining entry
    /// is taken; null only for an empty alphabet (so the draw always ends).
    /// </summary>
    public static string? GenerateRandomLetter(KeyboardRequest request, IReadOnlyList<string> alphabet, bool isAnswerRemove, Random random)
    {
        if (alphabet.Count == 0) return null;
        bool checkExclude = request.Language == "EN" && !string.IsNullOrEmpty(request.IncludeLetters);
        var exclude = Upper(request.ExcludeLetters ?? "");
        var answer = Upper(request.Answer);
        var acceptable = alphabet.Where(l =>
            !(checkExclude && exclude.Contains(Upper(l), StringComparison.Ordinal)) &&
            !(isAnswerRemove && answer.Contains(Upper(l), StringComparison.Ordinal))).ToList();
        var pool = acceptable.Count > 0 ? acceptable : alphabet;
        return Upper(pool[random.Next(pool.Count)]);
    }

    /// <summary>Removes the first entry equal to the upper-cased letter.</summary>
    public static void RemoveCharFromAlphabetsList(List<string> alphabet, string letter)
    {
        var u = Upper(letter);
        int i = alphabet.IndexOf(u);
        if (i >= 0) alphabet.RemoveAt(i);
    }

    /// <summary>One box per answer letter, pre-filled from the saved letter of its index.</summary>
    public static List<AnswerKeyboardData> AnswerListDataFill(string answer, IReadOnlyList<CurrentLevelAnswerData> saved)
    {
        var boxes = new List<AnswerKeyboardData>(answer.Length);
        for (int i = 0; i < answer.Length; i++)
        {
            var box = new AnswerKeyboardData { Id = i, AnswerLetter = answer[i].ToString() };
            var s = saved.FirstOrDefault(x => x.LetterIndex == i);
            if (s != null)
            {
                box.PutLetter = s.Letter;
                box.PutLetterIndex = s.KeyBoardIndex;
                box.IsRemovable = s.IsRemovable;
            }
            boxes.Add(box);
        }
        return boxes;
    }

    /// <summary>In-place Fisher–Yates shuffle.</summary>
    public static void Shuffle<T>(IList<T> list, Random random)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
