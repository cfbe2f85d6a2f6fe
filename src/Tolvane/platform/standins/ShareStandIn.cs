namespace Tolvane.Platform;

/// <summary>No share sheet on this device: the text to share is written to the log and goes nowhere else.</summary>
public sealed class ShareStandIn
{
    public void ShareWithImage(string message)
    {
        StandInLog.Once("Share", "no share sheet in this build; shared texts only reach the log");
        Tolvane.Engine.Log.Info("Share : " + message);
    }
}
