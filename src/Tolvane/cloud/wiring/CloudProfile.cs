using Tolvane.Platform;
using Tolvane.Profile;

namespace Tolvane.Cloud;

/// <summary>The profile's partial row updates through the cloud layer (sent only once it has started and is online).</summary>
public sealed class CloudProfile : ICloudProfile
{
    public void UpdateProfileRow(string table, IReadOnlyList<CloudAttribute> attributes, Action<bool>? completed = null)
    {
        var aws = AWSManager.Instance;
        if (aws == null) return;
        aws.UpdateDataInAWS(table, new List<AttributeField> { new("UniqueId", aws.UniqueId, DataType.String) },
            attributes.Select(a => new AttributeField(a.Key, a.Value, (DataType)(int)a.Type)).ToList(), UpdateExpressionType.SET, completed);
    }

    /// <summary>The server-time keeper's clock (the start time moved forward by every pause).</summary>
    public DateTime ServerTimeUtc => IpAddressManager.HasInstance ? IpAddressManager.Instance.GetCurrentServerTime() : TrustedClock.Current.UtcNow;
}
