namespace Tolvane.MatchCore;

/// <summary>Sizes and rates the server enforces and the client respects.</summary>
public static class MatchLimits
{
    public const int PictureBytes = 64 * 1024;
    public const int RoundBytes = 2 * 1024;
    public const int NameChars = 40;
    public const int CallBytes = 96 * 1024;
    /// <summary>Largest SignalR message the server reads: a call of the largest size in base64 with room to spare.</summary>
    public const int HubMessageBytes = 160 * 1024;
    public const int MaxRounds = 10;
    public const int MaxPlayers = 2;
    public const int MaxKeptCalls = 256;
    public const int MaxPlayerTtlMs = 5 * 60 * 1000;
    /// <summary>Messages a connection may send per second on average, and in one burst.</summary>
    public const double MessagesPerSecond = 30;
    public const double MessageBurst = 60;
    /// <summary>Refused messages after which a connection is cut off.</summary>
    public const int OffencesBeforeCutOff = 20;
    /// <summary>How far a round-clock start may be from the server clock before the server writes its own.</summary>
    public const double ClockStartTolerance = 3;
    /// <summary>How far a solve time may fall below the server's own measure.</summary>
    public const double SolveTimeTolerance = 2;
    /// <summary>How far ahead "StartTime" may lie.</summary>
    public const double StartTimeAhead = 30;
    public const int MinEmoji = 1, MaxEmoji = 15;
}
