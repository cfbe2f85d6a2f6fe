using Tolvane.Engine.Hosting;

namespace Tolvane.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        using var host = new HeadlessHost(new HostOptions());
        Tolvane.GameEntry.Start();
        host.Advance(1);
        return 0;
    }
}
