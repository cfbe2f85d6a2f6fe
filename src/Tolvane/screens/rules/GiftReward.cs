using System.Globalization;
using Tolvane.Profile;
using Tolvane.Screens.Seams;

namespace Tolvane.Screens;

/// <summary>Which gift a full gift bar owes, and what a gift list pays.</summary>
public static class GiftReward
{
    public const string BarIdPrefix = "giftbar-";

    /// <summary>The id of the gift of the bar that the completed level filled.</summary>
    public static string BarId(int completedLevel) => BarIdPrefix + completedLevel.ToString(CultureInfo.InvariantCulture);

    /// <summary>The completed level in a bar gift's id, or -1.</summary>
    public static int LevelOf(string id) =>
        id.StartsWith(BarIdPrefix, StringComparison.Ordinal)
        && int.TryParse(id.AsSpan(BarIdPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1;

    /// <summary>A single-player gift: the bigger box and the second list from level 7 on (the level to play next).</summary>
    public static (string Gifts, int Look) ForLevel(int lastUnlockLevel, MenuConfig config) =>
        lastUnlockLevel >= 7 ? (config.GiftReward_Gift2, 1) : (config.GiftReward_Gift1, 0);

    /// <summary>What a gift list pays: coins (and any unknown name, as coins), hints, swaps and lives.</summary>
    public static HeldReward Contents(string gifts, int look)
    {
        var r = new HeldReward { Gifts = gifts, Look = look };
        foreach (var (name, count) in GiftList.Parse(gifts))
        {
            if (count <= 0) continue;
            switch (name)
            {
                case "SwapPower": r.Swaps += count; break;
                case "HintPower": r.Hints += count; break;
                case "Energy": r.Lives += count; break;
                default: r.Coins += count; break;
            }
        }
        return r;
    }
}
