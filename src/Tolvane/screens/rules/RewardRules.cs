using System.Globalization;
using Tolvane.Screens.Seams;

namespace Tolvane.Screens;

/// <summary>The lives keeper's arithmetic: refills earned over an absence and the countdown text.</summary>
public static class LifeRules
{
    /// <summary>The outcome of an absence: the new count, the seconds to the next refill, and the base to store (null keeps it).</summary>
    public readonly record struct Absence(int Count, int RefillTime, bool Earned, DateTime? NewBase);

    public static Absence Recompute(int stored, int max, int interval, DateTime baseTime, DateTime now)
    {
        interval = Math.Max(1, interval);
        // a clock that went back earns nothing
        double elapsed = Math.Max(0, (now - baseTime).TotalSeconds);
        long earned = (long)Math.Floor(elapsed / interval);
        int remainder = (int)Math.Round(elapsed - (double)earned * interval);
        if (remainder >= interval) { earned++; remainder = 0; }
        int count = (int)Math.Clamp(stored + earned, 0, Math.Max(0, max));
        if (count >= max) remainder = 0;
        int refill = Math.Clamp(interval - remainder, 0, interval);
        // credited lives move the base on, keeping the part of an interval already waited
        DateTime? newBase = count >= max ? now : earned >= 1 ? now.AddSeconds(-remainder) : null;
        return new Absence(count, refill, earned >= 1 && count < max, newBase);
    }

    /// <summary>Minutes (at least two digits) and seconds: 1800 gives "30:00", 59 gives "00:59".</summary>
    public static string Countdown(int seconds)
    {
        seconds = Math.Max(0, seconds);
        return (seconds / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>How many of <paramref name="added"/> lives fit below the maximum.</summary>
    public static int Fits(int count, int added, int max) => Math.Max(0, Math.Min(added, max - count));
}

/// <summary>The daily reward's once-a-day rule and its draw table.</summary>
public static class DailyRewardRules
{
    /// <summary>Due when nothing was collected yet, or today's date is later than the stored one (year first, then day).</summary>
    public static bool IsDue(bool collectedBefore, int storedDay, int storedYear, DateTime today) =>
        !collectedBefore || today.Year > storedYear || (today.Year == storedYear && today.DayOfYear > storedDay);

    /// <summary>The reward of a draw from 1 to 100.</summary>
    public static (string Type, int Value) Reward(int draw) => draw switch
    {
        <= 20 => ("Coin", 100),
        <= 45 => ("Coin", 75),
        <= 75 => ("Coin", 50),
        <= 90 => ("HintPower", 1),
        _ => ("HintPower", 2),
    };
}

/// <summary>The daily challenge's rewards, period countdown, price label and preview indexes.</summary>
public static class DailyChallengeRules
{
    public const double PeriodSeconds = 86400;

    /// <summary>The sum of a comma list of coin values ("5,7,10" gives 22); items that are not numbers count 0.</summary>
    public static int RewardSum(string list) =>
        (list ?? "").Split(',').Sum(s => int.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0);

    /// <summary>Seconds left in the period started at <paramref name="start"/> (none: a full period).</summary>
    public static double Remaining(DateTime? start, DateTime now) => PeriodSeconds - (now - (start ?? now)).TotalSeconds;

    /// <summary>Hours, minutes and seconds, two digits each.</summary>
    public static string Clock(double seconds)
    {
        int s = (int)Math.Max(0, Math.Floor(seconds));
        return $"{s / 3600:00}:{s / 60 % 60:00}:{s % 60:00}";
    }

    /// <summary>The coin price on a label: a whole number above 0, else the last good price.</summary>
    public static int Price(string? label, int lastGood) =>
        int.TryParse((label ?? "").Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : lastGood;

    /// <summary>
    /// The list index of a preview: English counts from the pointer; other languages skip to the next puzzle with an
    /// answer (<paramref name="skip"/> from a start, inside the list). Indexes outside the list become 0.
    /// </summary>
    public static int PreviewIndex(bool english, string mode, int pointer, int pass, int previous, int size, Func<int, int, int> skip)
    {
        if (size <= 0) return 0;
        int index = pointer - (mode == "Classic" ? 2 : 1) + pass;
        if (index < 0) index += size; // a pointer that wrapped to 1: the last puzzle
        if (!english)
        {
            int start = pass == 0 ? index : previous + 1;
            if (start >= size || start < 0) start = 0;
            index = skip(start, size);
        }
        return index < 0 || index >= size ? 0 : index;
    }

    /// <summary>The preview picture: the first primary picture, else the first of the pattern's difficulties that has one.</summary>
    public static string PictureId(IReadOnlyList<string> primary, IReadOnlyList<(string Id, int Difficulty)> pictures, string pattern)
    {
        if (primary.Count > 0) return primary[0];
        foreach (var p in pattern.Split(','))
        {
            if (!int.TryParse(p.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var d)) continue;
            foreach (var pic in pictures)
                if (pic.Difficulty == d) return pic.Id;
        }
        return "";
    }
}

/// <summary>The chest screen's panel sizes and the chest a fill has reached.</summary>
public static class ChestRules
{
    public const float Green = 0.28f, Blue = 0.6f, Red = 1f;

    public static float BgValue(int items) => items <= 1 ? 118 : items == 2 ? 224 : 314;
    public static float ContainerValue(int items) => items <= 1 ? 100 : items == 2 ? 200 : 300;

    /// <summary>A fill of 1.1 or more shows as a full bar.</summary>
    public static float Shown(float fill) => fill >= 1.1f ? Red : fill;
    public static bool CanClaim(float fill) => fill >= 1.1f || fill >= Green;

    /// <summary>"green", "blue" or "red" for the chest reached; null below the first.</summary>
    public static string? Colour(float fill) => fill >= Red ? "red" : fill >= Blue ? "blue" : fill >= Green ? "green" : null;
}

/// <summary>The rescue popup's offer by play mode, and the level-failed screen's extra seconds.</summary>
public static class RescueRules
{
    public readonly record struct Offer(bool Gift, int Seconds, int Coins, string VideoCaption, string CoinCaption);

    public static Offer For(LevelType mode, ResultConfig c) => mode switch
    {
        LevelType.NORMAl => new Offer(true, 30, 250, "txtClaimFreecaps", "txtClaimForOnly"),
        LevelType.INTERMEDIATE => new Offer(false, c.Rescue_Time_IntermediateMode, c.Rescue_Coin_IntemediateMode, "txtGetFree", "txt_playOn"),
        _ => new Offer(false, c.Rescue_Time_ExpertMode, c.Rescue_Coin_ExpertMode, "txtGetFree", "txt_playOn"),
    };

    /// <summary>A stored fill of 1.1 or more shows as a full bar.</summary>
    public static float ShownFill(float stored) => stored >= 1.1f ? 1f : stored;

    /// <summary>Seconds an extra-time retry adds in a mode (0 outside the timed modes).</summary>
    public static int RetrySeconds(LevelType mode, ResultConfig c) => mode switch
    {
        LevelType.EXPERT => c.LevelFail_ExtraTime_WatchVideo_ExpertMode,
        LevelType.INTERMEDIATE => c.LevelFail_ExtraTime_WatchVideo_IntermediateMode,
        _ => 0,
    };
}
