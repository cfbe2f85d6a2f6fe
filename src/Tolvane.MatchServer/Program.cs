namespace Tolvane.MatchServer;

/// <summary>Starts the match server; the address comes from --urls, Redis from --redis.</summary>
public static class ServerProgram
{
    public static void Main(string[] args) => MatchServerApp.Build(args).Run();
}
