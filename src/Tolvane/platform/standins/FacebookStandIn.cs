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
}
