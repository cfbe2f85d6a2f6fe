namespace Tolvane.Platform;

/// <summary>
/// What the player profile needs of the cloud layer: one SET of a group of attributes on the player's row.
/// Fire and forget: the result is not reported; the next full sync reconciles the row.
/// </summary>
public interface ICloudProfile
{
    /// <summary>
    /// Sets the attributes on the row of <paramref name="table"/> keyed by the player's identity; the optional
    /// callback hears whether the row was written.
    /// </summary>
    void UpdateProfileRow(string table, IReadOnlyList<CloudAttribute> attributes, Action<bool>? completed = null);

    /// <summary>The trusted server time, in universal time.</summary>
    DateTime ServerTimeUtc { get; }
}
