using Tolvane.Profile;

namespace Tolvane.Cloud;

/// <summary>Everything the full profile row is built from, gathered once so the row itself is a pure function.</summary>
public sealed record ProfileRowSource(
    UserProfileData Record,
    GDPR_Data Consent,
    string UniqueId,
    string MeId,
    string PrivacyPolicyVersion,
    int TotalAdsSeen,
    int TotalInApps,
    int TotalPlayingDays,
    string Platform);
