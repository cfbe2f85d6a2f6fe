using System.Globalization;

namespace Tolvane.MatchCore;

/// <summary>
/// A lobby join filter of the only form rooms are matched by: KEY=int terms joined by " AND ". Anything else is
/// refused; the text never reaches a query engine.
/// </summary>
public sealed class LobbyFilter
{
    public IReadOnlyList<KeyValuePair<string, long>> Terms { get; }

    private LobbyFilter(List<KeyValuePair<string, long>> terms) => Terms = terms;

    /// <summary>The parsed filter, or null when the text is not KEY=int (AND KEY=int)*; an empty text matches every room.</summary>
    public static LobbyFilter? Parse(string? text)
    {
        if (text == null || text.Length > 200) return null;
        var terms = new List<KeyValuePair<string, long>>();
        if (text.Length == 0) return new LobbyFilter(terms);
        foreach (var part in text.Split(" AND "))
        {
            int eq = part.IndexOf('=');
            if (eq <= 0 || eq != part.LastIndexOf('=')) return null;
            var key = part[..eq];
            var number = part[(eq + 1)..];
            if (!IsKey(key) || number.Length == 0 || number.Length > 19) return null;
            if (number.Any(c => c is not (>= '0' and <= '9' or '-'))) return null;
            if (!long.TryParse(number, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)) return null;
            if (terms.Any(t => t.Key == key)) return null;
            terms.Add(new(key, value));
        }
        return new LobbyFilter(terms);
    }

    private static bool IsKey(string key) =>
        key.Length is > 0 and <= 32 && key.All(c => c is (>= 'A' and <= 'Z') or (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_');

    /// <summary>True when every term names a lobby property of the room holding that whole number.</summary>
    public bool Matches(IReadOnlyDictionary<string, WireValue> lobbyProperties)
    {
        foreach (var (key, value) in Terms)
        {
            if (!lobbyProperties.TryGetValue(key, out var v)) return false;
            if (v.Kind is not (WireKind.Int32 or WireKind.Byte) || v.Int != value) return false;
        }
        return true;
    }
}
