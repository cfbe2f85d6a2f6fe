using Tolvane.Engine.Storage;
using Tolvane.Profile;
using Tolvane.Screens.Seams;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Screens.Rewards;

/// <summary>The shipped game with a hand-driven trusted clock and a video stand-in that the test answers.</summary>
public sealed class RewardTestKit : IDisposable
{
    public TestGame Game { get; }
    public DateTime Device = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);
    public double Mono;
    public NoAds Ads { get; } = new() { VideoReady = true };
    public bool Online = true;

    public RewardTestKit(Action<RewardTestKit>? prefs = null, bool realMenu = false)
    {
        Game = TestGame.Fresh(realMenu: realMenu, registerExtra: () =>
        {
            PlayerPrefs.SetInt("GDPRShow", 1);
            PlayerPrefs.SetInt("PersonalizeOfferAcceptSet", 1);
            TrustedClock.Current = new TrustedClock(() => Device, () => Mono);
            ScreenServices.Ads = Ads;
            ProfileServices.IsNetworkReachable = () => Online;
            prefs?.Invoke(this);
        });
    }

    /// <summary>Time passes for the game and its trusted clock alike.</summary>
    public void Advance(float seconds)
    {
        Mono += seconds;
        Game.Advance(seconds);
    }

    /// <summary>The app is away for a while: the clock moves without frames, then the app returns.</summary>
    public void Away(double seconds)
    {
        Game.Host.SetPaused(true);
        Game.Frames(1);
        Mono += seconds;
        Game.Host.SetPaused(false);
        Game.Frames(1);
    }

    public void PressBackAndSettle() { Advance(1); Game.PressBack(); Advance(1); }

    public DateTime Now => TrustedClock.Current.UtcNow;
    public string Top => Game.TopWindow;
    public int Coins => UserProfile.Instance.GetTotalCoin();

    public void SetCoins(int total) => UserProfile.Instance.UpdateTotalCoin(total - Coins, Tolvane.Profile.CoinType.freeCoins, false);

    public void Open(string name) { Game.Stack.SpawnUIScreen(name, false, true); Game.Advance(0.5f); }

    /// <summary>Taps a button of the top window by its path below the window.</summary>
    public void Tap(string path, float settle = 1f)
    {
        var top = Game.Stack.PeekScreen() ?? throw new Xunit.Sdk.XunitException("no window");
        var go = top.Find(path) ?? throw new Xunit.Sdk.XunitException($"nothing at {top.name}/{path}");
        Assert.True(Game.Host.Tap(go), $"{top.name}/{path} cannot be tapped");
        Advance(settle);
    }

    /// <summary>Taps the first active object of that name in the top window.</summary>
    public void TapNamed(string name, float settle = 1f)
    {
        var top = Game.Stack.PeekScreen() ?? throw new Xunit.Sdk.XunitException("no window");
        var go = top.Descendants().FirstOrDefault(d => d.name == name && d.activeInHierarchy) ?? throw new Xunit.Sdk.XunitException($"no {name} in {top.name}");
        Assert.True(Game.Host.Tap(go), $"{top.name}/{name} cannot be tapped");
        Advance(settle);
    }

    public string TextAt(string path) =>
        Tolvane.Screens.PopupFrame.TextOf(Game.Stack.PeekScreen()!.Find(path) ?? throw new Xunit.Sdk.XunitException($"nothing at {path}")).text;

    public void Dispose()
    {
        ProfileServices.IsNetworkReachable = () => true;
        TrustedClock.Restart();
        Tolvane.Foundation.Constants.IsEpisodeAvailable = false;
        Game.Dispose();
    }
}
