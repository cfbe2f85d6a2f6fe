namespace Tolvane.Platform;

/// <summary>No social login on this device: nobody is ever logged in, and a login answers "failed" at once.</summary>
public sealed class FacebookStandIn
{
    private static void Say() => StandInLog.Once("Facebook", "social login is not in this build; the player stays logged out");

    public bool IsLoggedIn() { Say(); return false; }

    public void Login()
    {
        Say();
        OutsideServices.RaiseFacebookLogin(false);
    }

    public void Logout() => Say();

    /// <summary>The Facebook user's id: "1", the id of no user.</summary>
    public string MeId() => "1";

    /// <summary>A cloud row naming a Facebook user changes nothing here: there is no Facebook layer to log in to.</summary>
    public void SetMeId(string id)
    {
        if (id != "1") StandInLog.Once("Facebook", "a cloud row names a Facebook user; social login is not in this build");
    }
}
