namespace Tolvane.Cloud;

/// <summary>The player's consent record: consent, personalised-ads choice and the pending erasure.</summary>
public sealed class GDPR_Data
{
    public bool ConsentReceived;
    public string ConsentTimeStamp = "NULL";
    public string PrivacyPolicyVersion = "NULL";
    public bool GDPR_user;
    public bool ads_personalized_status = true;
    public bool ads_personalized_modified;
    public string ads_personalized_timeStamp = "NULL";
    public string DeleteReqTime = "NULL";
    public bool DeleteReqStatus;
    public string DeleteReqCurretTimeStamp = "NULL";
}

/// <summary>The consent and erasure fields of a cloud profile record.</summary>
public interface IConsentFields
{
    bool ads_personalized_status { get; }
    bool ads_personalized_modified { get; }
    string ads_personalized_timeStamp { get; }
    bool delete_request_status { get; }
    string delete_request_timestamp { get; }
    string delete_request_current_timestamp { get; }
}
