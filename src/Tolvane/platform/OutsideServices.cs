using Tolvane.Engine;
using Tolvane.Foundation;

namespace Tolvane.Platform;

/// <summary>
/// Services of subsystems this build does not have yet (Facebook, ads, sharing, the cloud id).
/// Each starts as a fallback that answers as an offline device would; the game wiring sets each to a named stand-in
/// from this folder until its subsystem replaces it.
/// </summary>
public static class OutsideServices
{
    public static Func<bool> IsFacebookLoggedIn = Seams.Fallback<Func<bool>>(() => false);
    public static Action FacebookLogin = Seams.Fallback<Action>(() => { Log.Info("Facebook : login is not available offline"); RaiseFacebookLogin(false); });
    public static event Action<bool>? OnFacebookLoginResponse;
    public static void RaiseFacebookLogin(bool success) => OnFacebookLoginResponse?.Invoke(success);


    /// <summary>Shares a text with a picture of the board; the desktop writes it into Shared/.</summary>
    public static Action<string> ShareWithImage = Seams.Fallback<Action<string>>(message => Log.Info($"Share : {message}"));

    /// <summary>The cloud identity id ("region:guid"), empty while there is none.</summary>
    public static Func<string> UniqueId = Seams.Fallback<Func<string>>(() => "");
    public static Func<string> ShortUniqueId = Seams.Fallback<Func<string>>(() => "");
    /// <summary>True in the test cloud environment (shows the support button).</summary>
    public static Func<bool> IsTestEnvironment = Seams.Fallback<Func<bool>>(() => false);
    public static Action OnRateUs = Seams.Fallback<Action>(() => Log.Info("Review : store page is not available offline"));

    /// <summary>Leaves a two-player match room, dropping buffered remote calls.</summary>
    public static Action LeaveMatchRoom = Seams.Fallback<Action>(() => Log.Info("Multiplayer : no room to leave"));

    /// <summary>Rewarded videos: whether one can show, and showing one for a placement.</summary>
    public static Func<bool> IsRewardedAdAvailable = Seams.Fallback<Func<bool>>(() => false);
    public static Action<int> ShowRewardedAd = Seams.Fallback<Action<int>>(placement => { Log.Info($"Ads : no rewarded video for placement {placement}"); RaiseVideo(placement, false); });
    public static event Action<int>? OnAdVideoCompleted;
    public static event Action<int>? OnAdVideoFailed;
    public static void RaiseVideo(int placement, bool completed)
    {
        if (completed) OnAdVideoCompleted?.Invoke(placement);
        else OnAdVideoFailed?.Invoke(placement);
    }

    public const string RemoveAdsProduct = "com.brambleworks.tolvane.quiz.game.removeads";
}
