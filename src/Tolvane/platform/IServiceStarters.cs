namespace Tolvane.Platform;

/// <summary>Starts the outside services that come up after consent: social login, the cloud layer and the ad network.</summary>
public interface IServiceStarters
{
    void InitFacebook();
    void InitAWS();
    void InitAdmob();
}
