using System.Globalization;

namespace Tolvane.Play.Rules;

/// <summary>The numbers of the picture rings: badge labels, coin drops, video extensions and the gift bar.</summary>
public static class TimerRules
{
    public const string DefaultCoinList = "10,7,5,3";

    /// <summary>Expert badge: the level's coins while <paramref name="open"/> pictures are open ("0" without reward).</summary>
    public static string ExpertLabel(IReadOnlyList<int> v, int open, bool reward) =>
        reward ? v[Math.Clamp(4 - open, 0, v.Count - 1)].ToString(CultureInfo.InvariantCulture) : "0";

    /// <summary>Intermediate badge: the level's coins while <paramref name="closed"/> pictures are closed.</summary>
    public static string IntermediateLabel(IReadOnlyList<int> v, int closed, bool reward) =>
        reward ? v[Math.Clamp(closed, 0, v.Count - 1)].ToString(CultureInfo.InvariantCulture) : "0";

    /// <summary>Coins lost when an expert picture closes and <paramref name="open"/> stay open.</summary>
    public static int ExpertDrop(IReadOnlyList<int> v, int open, bool reward)
    {
        if (!reward) return 0;
        int n = Math.Clamp(open, 0, 3);
        return n == 0 ? v[2] - v[3] : v[3 - n] - v[4 - n];
    }

    /// <summary>Coins lost when the intermediate picture after <paramref name="closed"/> closed ones closes.</summary>
    public static int IntermediateDrop(IReadOnlyList<int> v, int closed, bool reward)
    {
        if (!reward) return 0;
        int c = Math.Clamp(closed, 0, v.Count - 1);
        return c + 1 < v.Count ? v[c] - v[c + 1] : v[c];
    }

    /// <summary>Whole seconds left on a ring at this fill.</summary>
    public static int RemainingSeconds(float fill, int total) => (int)(Math.Clamp(fill, 0f, 1f) * total);

    /// <summary>A ring length from remote configuration: under one second is not a ring, the built-in length is used.</summary>
    public static int RingLength(int remote, int builtIn) => remote < 1 ? builtIn : remote;

    /// <summary>Which of the three gifts the stored level-complete bar heads for (-1: none changes).</summary>
    public static int GiftIndex(float fill, float level1, float level2) =>
        fill < 0 ? -1 : fill < level1 ? 0 : fill < level2 ? 1 : 2;

    /// <summary>The gift bar's countdown: a video gives a quarter more (whole seconds).</summary>
    public static int GiftCountdown(int seconds, bool afterVideo) => afterVideo ? seconds + seconds / 4 : seconds;
}
