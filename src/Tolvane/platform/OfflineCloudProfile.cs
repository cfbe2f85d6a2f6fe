using Tolvane.Engine;
using Tolvane.Profile;

namespace Tolvane.Platform;

/// <summary>The cloud profile when no cloud is configured: records every update it was asked to send, sends nothing.</summary>
public sealed class OfflineCloudProfile : ICloudProfile
{
    private bool said;
    public List<(string Table, IReadOnlyList<CloudAttribute> Attributes)> Updates { get; } = new();

    public void UpdateProfileRow(string table, IReadOnlyList<CloudAttribute> attributes, Action<bool>? completed = null)
    {
        if (!said) { Log.Info("AWS : offline, profile updates stay on this device"); said = true; }
        Updates.Add((table, attributes.ToList()));
        completed?.Invoke(false);
    }

    public DateTime ServerTimeUtc => TrustedClock.Current.UtcNow;
}
