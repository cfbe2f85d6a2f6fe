/*
 * Turns the text of a remote setting into a number, a flag or bytes, using invariant-culture
 * parsing and reporting text of the wrong form through a false return rather than an exception.
 */
using System.Globalization;

namespace Tolvane.Platform;

/// <summary>An active remote value as the service holds it (text); conversions fail on text of the wrong form.</summary>
public readonly record struct RemoteConfigValue(string StringValue)
{
    /// <summary>
    /// Whole numbers in float notation also pass: "1e3" fails the first parse but gives 1000, while
    /// "2.5" fails both.
    /// </summary>
    public bool TryLong(out long value) =>
        long.TryParse(StringValue.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value)
        || (double.TryParse(StringValue.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
            && d == Math.Floor(d) && d >= long.MinValue && d <= long.MaxValue && (value = (long)d) == value);

    public bool TryDouble(out double value) =>
        double.TryParse(StringValue.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    public bool TryBool(out bool value)
    {
        var s = StringValue.Trim().ToLowerInvariant();
        // The flag is false for "off" and for unknown text alike; the return value tells them
        // apart.
        value = s is "true" or "1" or "yes" or "on";
        return value || s is "false" or "0" or "no" or "off";
    }

    public byte[] ByteArrayValue => System.Text.Encoding.UTF8.GetBytes(StringValue);
}
