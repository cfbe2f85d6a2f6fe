using Tolvane.Engine;

namespace Tolvane.Platform;

/// <summary>Service starters for a game with none of the outside services wired: each start only logs.</summary>
public sealed class OfflineServiceStarters : IServiceStarters
{
    public void InitFacebook() => Log.Info("Plugins Initialize : Facebook offline, nothing to start");
    public void InitAWS() => Log.Info("Plugins Initialize : cloud offline, nothing to start");
    public void InitAdmob() => Log.Info("Plugins Initialize : ad network offline, nothing to start");
}
