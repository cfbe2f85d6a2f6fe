using System.Globalization;

namespace Tolvane.MatchCore;

/// <summary>
/// The server's word on a relayed call: unknown calls, wrong argument types and out-of-range values are refused;
/// round reports get the server's clock and its own count of the sender's solved rounds; a forged solve time or a
/// round-clock start far from the server clock is caught here.
/// </summary>
public static class CallAuthority
{
    /// <summary>The longest round a solve time may claim.</summary>
    public const int MaxRoundSeconds = 600;

    /// <summary>
    /// Checks a call from <paramref name="sender"/> at server time <paramref name="now"/>. Answers the argument to
    /// relay (possibly rewritten) or null with the reason in <paramref name="error"/>. Updates the sender's clock
    /// start and solved rounds when the call is accepted.
    /// </summary>
    public static WireValue? Check(RoomState room, PlayerState sender, string? name, WireValue? arg, double now, out string? error)
    {
        error = null;
        if (name == null || !MatchCall.All.TryGetValue(name, out var call)) { error = "unknown call"; return null; }
        if (arg == null || !arg.IsWellFormed || arg.Kind != call.Argument) { error = $"{name} takes {call.Argument}"; return null; }
        if (arg.Size > MatchLimits.CallBytes) { error = $"{name} is too large"; return null; }
        switch (name)
        {
            case MatchCall.ZRNInfo: return CheckRoundReport(room, sender, arg.Text!, now, out error);
            case MatchCall.GetSpeedModeTimer:
                if (arg.Number == 0) return arg;
                double start = arg.Number < 0 || Math.Abs(arg.Number - now) > MatchLimits.ClockStartTolerance ? now : arg.Number;
                sender.ClockStart = start;
                return WireValue.OfDouble(start);
            case MatchCall.ChatMessage:
                if (!IsWhole(arg.Text!, out var emoji) || emoji is < MatchLimits.MinEmoji or > MatchLimits.MaxEmoji) { error = "ChatMessage must be 1 to 15"; return null; }
                return arg;
            case MatchCall.RematchMessage:
                if (arg.Text != "txtPlayAgain") { error = "RematchMessage must be txtPlayAgain"; return null; }
                return arg;
            case MatchCall.GameCompleteInfo:
                if (arg.Int is < -1 or > 1) { error = "GameCompleteInfo must be -1, 0 or 1"; return null; }
                return arg;
            default: return arg;
        }
    }

    private static WireValue? CheckRoundReport(RoomState room, PlayerState sender, string text, double now, out string? error)
    {
        error = null;
        if (!ZrnInfo.TryParse(text, out var info)) { error = "ZRNInfo is malformed"; return null; }
        if (!room.Properties.TryGetValue(MatchKeys.CurrentRoundNo, out var rounds) || rounds.Kind != WireKind.Int32) { error = "the room has no currentRoundNo"; return null; }
        if (!(info with { Wins = 0 }).FitsMatch((int)rounds.Int, MaxRoundSeconds)) { error = "ZRNInfo is out of range"; return null; }
        // only the room's current round: the sender's next one, or one the other player has reached (a report of
        // the sender's lost with a dropped link may be missing); a round already reported is relayed, never counted
        int roomRound = room.Players.Max(p => p.CurrentRound);
        if (info.Round > Math.Max(sender.CurrentRound, roomRound)) { error = "ZRNInfo is for a round that is not being played"; return null; }
        bool current = info.Round >= sender.CurrentRound;
        if (info.Solved && current)
        {
            if (sender.ClockStart <= 0) { error = "ZRNInfo solves a round whose clock never started"; return null; }
            double measured = now - sender.ClockStart;
            if (info.SolveTime < measured - MatchLimits.SolveTimeTolerance) { error = "ZRNInfo claims a solve time below the server's measure"; return null; }
            if (!sender.SolvedRounds.Contains(info.Round)) sender.SolvedRounds.Add(info.Round);
        }
        if (current) sender.CurrentRound = info.Round + 1;
        var stamped = info with { Wins = sender.SolvedRounds.Count, ServerTime = (long)Math.Floor(now) };
        return WireValue.OfText(stamped.ToString());
    }

    private static bool IsWhole(string s, out int value)
    {
        value = 0;
        return s.Length is > 0 and <= 3 && s.All(c => c is >= '0' and <= '9') && int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }
}
