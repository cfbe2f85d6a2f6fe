/*
 * Advances a headless host by one second over a fresh data folder and expects exactly 60 frames
 * and a clock near 1.
 */
using Tolvane.Engine;
using Tolvane.Engine.Hosting;

namespace Tolvane.Tests.Engine;

public class SmokeTests
{
    [Fact]
    public void Headless_host_runs_frames_on_the_manual_clock()
    {
        var dir = Directory.CreateTempSubdirectory("tolvane-test-").FullName;
        using var host = new HeadlessHost(new HostOptions { DataDir = dir });
        host.Advance(1f);
        Assert.Equal(60, Time.frameCount);
        Assert.InRange(Time.time, 0.99f, 1.01f);
    }
}
