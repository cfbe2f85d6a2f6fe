/*
 * Fixes which calls may be relayed and the argument kind each takes. CallAuthority.Check looks the
 * name up in All and compares kinds before its switch, so each case there can read Text, Number or
 * Int without testing the kind again.
 */
namespace Tolvane.MatchCore;

/// <summary>One of the seven remote calls: its argument type and whether the room keeps it for a player who (re)joins.</summary>
public sealed record MatchCall(string Name, WireKind Argument, bool Kept)
{
    public const string ZRNInfo = "ZRNInfo";
    public const string ChatMessage = "ChatMessage";
    public const string GetSpeedModeTimer = "GetSpeedModeTimer";
    public const string RematchMessage = "RematchMessage";
    public const string RematchStartMessage = "RematchStartMessage";
    public const string PauseGame = "PauseGame";
    public const string GameCompleteInfo = "GameCompleteInfo";

    /// <summary>
    /// ToDictionary throws on a duplicate name. PauseGame and RematchStartMessage have no case in
    /// Check, so kind, form and size are their only tests.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, MatchCall> All = new[]
    {
        new MatchCall(ZRNInfo, WireKind.Text, true),
        new MatchCall(ChatMessage, WireKind.Text, false),
        new MatchCall(GetSpeedModeTimer, WireKind.Double, true),
        new MatchCall(RematchMessage, WireKind.Text, true),
        new MatchCall(RematchStartMessage, WireKind.Bool, true),
        new MatchCall(PauseGame, WireKind.Bool, true),
        new MatchCall(GameCompleteInfo, WireKind.Int32, true),
    }.ToDictionary(c => c.Name);
}
