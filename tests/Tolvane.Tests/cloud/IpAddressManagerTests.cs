/*
 * Checks how IpAddressManager keeps its server clock and the game's time scale through pauses, and
 * how it recognises test devices. Two replaceable time sources drive it: a fixed UTC time read at
 * activation, and a count of real seconds that the tests move by hand.
 */
using Tolvane.Cloud;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Cloud;

/// <summary>The environment, the test-device tag and the pause clock.</summary>
[Collection("CloudStatics")]
public sealed class IpAddressManagerTests : IDisposable
{
    private float realSeconds = 1000.4f;
    private readonly TestGame game;

    public IpAddressManagerTests()
    {
        // The manager reads this clock while the game starts, so it has to be replaced during
        // registration; after Fresh it would be too late.
        game = TestGame.Fresh(registerExtra: () => IpAddressManager.UtcNow = () => new DateTime(2024, 3, 5, 12, 0, 0, DateTimeKind.Utc));
        IpAddressManager.RealSeconds = () => realSeconds;
    }

    public void Dispose()
    {
        // The time scale is static and a paused test may leave it at 0, which would freeze later
        // games.
        Time.timeScale = 1;
        game.Dispose();
    }

    private static IpAddressManager Ip => IpAddressManager.Instance;

    [Fact]
    public void Only_live_is_settled_and_the_clock_starts_at_activation()
    {
        Assert.Equal(GameUser.Live, Ip.gameUserType);
        Assert.Equal(new DateTime(2024, 3, 5, 12, 0, 0, DateTimeKind.Utc), Ip.GetCurrentServerTime());
    }

    [Fact]
    public void One_step_per_pause_and_return_whatever_signals_arrive_and_the_pause_length_moves_the_clock()
    {
        var start = Ip.newServerTime;
        Ip.PauseSignal(true);
        Ip.PauseSignal(true);                       // pause then loss of focus: one step
        Assert.Equal(0, Time.timeScale);
        realSeconds += 90;
        Ip.PauseSignal(false);
        Ip.PauseSignal(false);                      // focus then resume: one step
        Assert.Equal(1, Time.timeScale);
        Assert.Equal(start.AddSeconds(90), Ip.newServerTime);
        // An hour without a pause leaves the value alone: only the length of a pause moves it.
        realSeconds += 3600;
        Assert.Equal(start.AddSeconds(90), Ip.newServerTime);
    }

    [Fact]
    public void With_time_scale_switched_off_the_game_clock_runs_in_the_background()
    {
        // With 0 stored here, a pause leaves the time scale at 1.
        PlayerPrefs.SetInt("ab_time_scale", 0);
        Ip.PauseSignal(true);
        Assert.Equal(1, Time.timeScale);
        Ip.PauseSignal(false);
        Assert.Equal(1, Time.timeScale);
    }

    /// <summary>
    /// An empty tag must match nothing. Every string contains the empty one, so a plain search
    /// would make each device a test device.
    /// </summary>
    [Theory]
    [InlineData("TLVQA2024", "Pixel of tlvqa2024 lab", true)]
    [InlineData("TLVQA2024", "", false)]
    [InlineData("", "anything", false)]
    public void A_device_name_holding_the_tag_in_any_case_is_a_test_device(string tag, string bluetooth, bool expected) =>
        Assert.Equal(expected, IpAddressManager.IsTestDeviceName(tag, "desk", "", bluetooth));
}
