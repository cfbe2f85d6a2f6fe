namespace Tolvane.Play.Rules;

/// <summary>One picture slot at the level's end: open or still closed, its coin label, whether it shows a gift.</summary>
public readonly record struct SlotState(bool IsOpen, int CoinLabel, bool HasGift = false);

/// <summary>The coins a solved level pays (credited later by the level-complete screen).</summary>
public static class LevelCoins
{
    public const string DefaultTimedList = "10,7,5,3";
    public const int ExpertBase = 7;

    /// <summary>A coin-paying level still pays per picture (or was rescued) and is not an easy or medium classic level.</summary>
    public static bool IsCoinPaying(PlayMode mode, bool rewardAvailable, bool fromRescue, bool storedDifficultyHard) =>
        (rewardAvailable || fromRescue) && (mode != PlayMode.Classic || storedDifficultyHard);

    /// <summary>
    /// Picture coins: classic and daily add the labels of the pictures still closed (when the level pays);
    /// expert and intermediate take entry 4 − open of their list (when the level pays), and entry 0 after a rescue.
    /// </summary>
    public static int PictureCoins(PlayMode mode, IReadOnlyList<SlotState> slots, bool rewardAvailable, bool fromRescue, int[] expertList, int[] intermediateList)
    {
        int open = slots.Count(s => s.IsOpen);
        switch (mode)
        {
            case PlayMode.Classic:
            case PlayMode.Daily:
                return rewardAvailable ? slots.Where(s => !s.IsOpen).Sum(s => s.CoinLabel) : 0;
            case PlayMode.Expert:
            case PlayMode.Intermediate:
            {
                var list = mode == PlayMode.Expert ? expertList : intermediateList;
                int coins = 0;
                if (open >= 1)
                {
                    if (rewardAvailable) coins = list[Math.Clamp(4 - open, 0, list.Length - 1)];
                    if (fromRescue) coins = list[0];
                }
                else if (mode == PlayMode.Expert && fromRescue) coins = list[0];
                return coins;
            }
            default:
                return 0;
        }
    }

    /// <summary>Base coins: 7 in expert, the default elsewhere; none in a daily puzzle that already paid picture coins.</summary>
    public static int BaseCoins(PlayMode mode, int pictureCoins, int defaultCoin)
    {
        if (mode == PlayMode.Daily && pictureCoins > 0) return 0;
        return mode == PlayMode.Expert ? ExpertBase : defaultCoin;
    }

    /// <summary>Everything the level pays.</summary>
    public static int Total(PlayMode mode, IReadOnlyList<SlotState> slots, bool rewardAvailable, bool fromRescue, int[] expertList, int[] intermediateList, int defaultCoin)
    {
        int pictures = PictureCoins(mode, slots, rewardAvailable, fromRescue, expertList, intermediateList);
        return pictures + BaseCoins(mode, pictures, defaultCoin);
    }
}
