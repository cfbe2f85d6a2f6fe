using System.Globalization;

namespace Tolvane.MatchCore;

/// <summary>
/// A round report: "round;wins;True|False;serverSeconds;solveSeconds". Parsing is strict: five fields, whole
/// non-negative numbers, "True" or "False".
/// </summary>
public readonly record struct ZrnInfo(int Round, int Wins, bool Solved, long ServerTime, int SolveTime)
{
    public override string ToString() =>
        string.Join(';', Round.ToString(CultureInfo.InvariantCulture), Wins.ToString(CultureInfo.InvariantCulture),
            Solved ? "True" : "False", ServerTime.ToString(CultureInfo.InvariantCulture), SolveTime.ToString(CultureInfo.InvariantCulture));

    public static bool TryParse(string? text, out ZrnInfo info)
    {
        info = default;
        if (text == null || text.Length > 80) return false;
        var f = text.Split(';');
        if (f.Length != 5) return false;
        if (!Whole(f[0], out var round) || !Whole(f[1], out var wins) || !Whole(f[3], out var server) || !Whole(f[4], out var solve)) return false;
        if (f[2] is not ("True" or "False")) return false;
        if (round > int.MaxValue || wins > int.MaxValue || solve > int.MaxValue) return false;
        info = new ZrnInfo((int)round, (int)wins, f[2] == "True", server, (int)solve);
        return true;
    }

    private static bool Whole(string s, out long value)
    {
        value = 0;
        return s.Length is > 0 and <= 18 && s.All(c => c is >= '0' and <= '9')
            && long.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>True when the report fits a match of that many rounds (index, wins, and a solve time within a round of that length).</summary>
    public bool FitsMatch(int rounds, int roundSeconds) =>
        Round >= 0 && Round < rounds && Wins <= rounds && SolveTime >= 0 && SolveTime <= roundSeconds && (Solved || SolveTime == 0);
}
