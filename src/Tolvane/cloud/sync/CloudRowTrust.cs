using System.Globalization;
using Amazon.DynamoDBv2.Model;
using Tolvane.Engine;
using Tolvane.Profile;

namespace Tolvane.Cloud;

/// <summary>
/// How far a cloud profile row is believed: no level past the content the game can have, coins, powers and grants
/// within the caps of the settings (section "cloudRow"), no time stamp in the future beyond the server clock's skew.
/// </summary>
public sealed record CloudRowLimits(int MaxLevel, int MaxCoins, int MaxGrant, int MaxPowers, TimeSpan ClockSkew)
{
    /// <summary>The caps of the settings, the level cap from the content (the last level, plus the "next" one past it).</summary>
    public static CloudRowLimits From(Settings s, int totalLevels) => new(
        Math.Max(1, totalLevels) + 1,
        Math.Max(0, s.GetInt("cloudRow", "maxCoins", 10_000_000)),
        Math.Max(0, s.GetInt("cloudRow", "maxGrant", 100_000)),
        Math.Max(0, s.GetInt("cloudRow", "maxPowers", 100_000)),
        TimeSpan.FromSeconds(Math.Max(0, s.GetInt("cloudRow", "clockSkewSeconds", 300))));
}

public static class CloudRowTrust
{
    private static readonly string[] Levels = { "LastUnlockLevel", "DisplayLastUnlockLevel" };
    private static readonly string[] Coins = { "CoinBalance", "PurchasedCoins", "FreeCoins", "SpentCoins" };
    private static readonly string[] Powers = { "HintPower", "SwapPower", "DeletePower", "SpeakPower" };
    private static readonly string[] Times = { "LastPlayedTime", "UpdatedDateTime", "ConsentTimeStamp", "ads_personalized_timeStamp" };
    // a time written in a device's own zone may run this far ahead of the server's UTC
    private static readonly TimeSpan LargestZoneOffset = TimeSpan.FromHours(14);

    /// <summary>
    /// The row without the attributes the game could not have made; each one left out is logged, and the device's own
    /// value stays. <paramref name="serverUtc"/> is the server clock's time.
    /// </summary>
    public static Dictionary<string, AttributeValue> Trusted(IReadOnlyDictionary<string, AttributeValue> row, CloudRowLimits limits, DateTime serverUtc)
    {
        var kept = new Dictionary<string, AttributeValue>(row);
        void Refuse(string name, string why)
        {
            kept.Remove(name);
            Log.Warn($"AWS : the cloud row's {name} is {why}; ignored, the device keeps its own");
        }
        void Range(string name, long min, long max)
        {
            if (!row.TryGetValue(name, out var v)) return;
            var text = v.N ?? v.S;
            if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) Refuse(name, $"\"{Short(text)}\", not a whole number");
            else if (n < min || n > max) Refuse(name, $"{n}, outside {min} to {max}");
        }
        foreach (var name in Levels) Range(name, 1, limits.MaxLevel);
        foreach (var name in Coins) Range(name, 0, limits.MaxCoins);
        foreach (var name in Powers) Range(name, 0, limits.MaxPowers);
        Range("CoinsToAdd", 0, limits.MaxGrant);
        foreach (var name in Times)
        {
            if (!row.TryGetValue(name, out var v) || v.S is not { Length: > 0 } text || text == "NULL") continue;
            if (TimeOf(text) is { } when && when > serverUtc + limits.ClockSkew) Refuse(name, $"{text}, later than the server's clock");
        }
        return kept;
    }

    /// <summary>A stamp's time in UTC: Unix seconds, or a date text (of some device's zone, so read at its latest); null when neither.</summary>
    public static DateTime? TimeOf(string text)
    {
        if (long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var seconds))
            return seconds > 253402300799 ? DateTime.MaxValue : DateTimeOffset.FromUnixTimeSeconds(seconds).UtcDateTime;
        if (!DateText.TryParse(text, out var t)) return null;
        return t.Kind == DateTimeKind.Utc ? t : DateTime.SpecifyKind(t, DateTimeKind.Utc) - LargestZoneOffset;
    }

    private static string Short(string? text) => text == null ? "" : text.Length <= 24 ? text : text[..24] + "...";
}
