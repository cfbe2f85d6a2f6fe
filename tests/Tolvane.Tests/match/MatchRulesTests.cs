/*
 * Tests the match server's rules without a network: the lobby filter, the checks on room and
 * player properties, the authority over players' calls, the seats of a room, the room store and
 * the flood gate. Time is passed in as a number of seconds, so that limits can be hit exactly and
 * nothing waits. The checks answer null or an error text, while CallAuthority returns the value to
 * relay, or null with an error. Room and player objects are changed in place, so the longer tests
 * depend on the order of their steps.
 */
using Tolvane.MatchCore;
using Tolvane.MatchServer;

namespace Tolvane.Tests.Matches;

public class MatchRulesTests
{
    /// <summary>
    /// The accepted form is key=whole number, joined by " AND " in capitals with no spaces around
    /// the equals sign. An empty filter is valid. A key given twice is refused, and so is a number
    /// too large to hold, without an exception.
    /// </summary>
    [Theory]
    [InlineData("C0=0 AND C1=2", true)]
    [InlineData("C0=0", true)]
    [InlineData("", true)]
    [InlineData("C0=-3 AND C1=2", true)]
    [InlineData("C0=0 and C1=2", false)]
    [InlineData("C0=0 OR C1=2", false)]
    [InlineData("C0 = 0", false)]
    [InlineData("C0=0; DROP TABLE rooms", false)]
    [InlineData("C0='0'", false)]
    [InlineData("C0=0 AND C0=0", false)]
    [InlineData("C0=1.5", false)]
    [InlineData("C0=99999999999999999999", false)]
    [InlineData("C0=0 AND ", false)]
    [InlineData("=0", false)]
    public void Filter_is_parsed_strictly(string text, bool ok) => Assert.Equal(ok, LobbyFilter.Parse(text) != null);

    [Fact]
    public void Filter_matches_only_whole_number_lobby_properties()
    {
        // The shared filter asks for C0 = 0 and C1 = 2. Int and byte values both count as whole
        // numbers, but a text "0" doesn't, and a missing property never matches.
        var f = LobbyFilter.Parse(MatchKeys.JoinFilter)!;
        Assert.True(f.Matches(new Dictionary<string, WireValue> { ["C0"] = WireValue.OfInt(0), ["C1"] = WireValue.OfByte(2) }));
        Assert.False(f.Matches(new Dictionary<string, WireValue> { ["C0"] = WireValue.OfInt(0), ["C1"] = WireValue.OfByte(3) }));
        Assert.False(f.Matches(new Dictionary<string, WireValue> { ["C0"] = WireValue.OfInt(0) }));
        Assert.False(f.Matches(new Dictionary<string, WireValue> { ["C0"] = WireValue.OfText("0"), ["C1"] = WireValue.OfByte(2) }));
    }

    /// <summary>
    /// The accepted and refused rows sit side by side at the limits: 2048 bytes per record, record
    /// numbers 0 to 9 without a leading zero, and a start time at most 30 s ahead. NaN needs its
    /// own refusal, since each ordered comparison with it is false. The last row carries 300 in a
    /// value marked as a byte.
    /// </summary>
    public static TheoryData<string, WireValue, bool> RoomProperties => new()
    {
        { "MultiPlayerCsvFileParameter0", WireValue.OfBytes(new byte[2048]), true },
        { "MultiPlayerCsvFileParameter9", WireValue.OfBytes(new byte[] { 1 }), true },
        { "MultiPlayerCsvFileParameter0", WireValue.OfBytes(new byte[2049]), false },
        { "MultiPlayerCsvFileParameter10", WireValue.OfBytes(new byte[] { 1 }), false },
        { "MultiPlayerCsvFileParameter01", WireValue.OfBytes(new byte[] { 1 }), false },
        { "MultiPlayerCsvFileParameter0", WireValue.OfText("x"), false },
        { "currentRoundNo", WireValue.OfInt(5), true },
        { "currentRoundNo", WireValue.OfInt(0), false },
        { "currentRoundNo", WireValue.OfInt(11), false },
        { "currentRoundNo", WireValue.OfDouble(5), false },
        { "StartTime", WireValue.OfDouble(1000 + 30), true },
        { "StartTime", WireValue.OfDouble(1000 + 31), false },
        { "StartTime", WireValue.OfDouble(double.NaN), false },
        { "currentMode", WireValue.OfText("RegularMode"), true },
        { "currentMode", WireValue.OfText(new string('x', 41)), false },
        { "Secret", WireValue.OfInt(1), false },
        { "C1", WireValue.OfByte(2), true },
        { "C1", new WireValue { Kind = WireKind.Byte, Int = 300 }, false },
    };

    /// <summary>
    /// Null means accepted. The fixed now of 1000 is what the StartTime rows are measured from.
    /// </summary>
    [Theory, MemberData(nameof(RoomProperties))]
    public void Room_properties_are_checked_by_key_type_and_size(string key, WireValue value, bool ok) =>
        Assert.Equal(ok, RoomRules.CheckRoomProperties(new Dictionary<string, WireValue> { [key] = value }, now: 1000) == null);

    /// <summary>
    /// The limits are inclusive: 65536 picture bytes and 40 characters pass, one more fails. An
    /// unknown key is refused whatever its value.
    /// </summary>
    public static TheoryData<string, WireValue, bool> PlayerProperties => new()
    {
        { "PlayerDP", WireValue.OfBytes(new byte[64 * 1024]), true },
        { "PlayerDP", WireValue.OfBytes(new byte[64 * 1024 + 1]), false },
        { "UserNickName", WireValue.OfText(new string('n', 40)), true },
        { "UserNickName", WireValue.OfText(new string('n', 41)), false },
        { "UserRank", WireValue.OfText("3"), false },
        { "UserLeauge", WireValue.OfInt(3), true },
        { "IsAdmin", WireValue.OfBool(true), false },
    };

    [Theory, MemberData(nameof(PlayerProperties))]
    public void Player_properties_are_checked_by_key_type_and_size(string key, WireValue value, bool ok) =>
        Assert.Equal(ok, RoomRules.CheckPlayerProperties(new Dictionary<string, WireValue> { [key] = value }) == null);

    /// <summary>
    /// Seats both players in a new room. The first one seated becomes the master, and both begin at
    /// round index 0. The time-to-live of 60000 ms is the 60 s that the drop and rejoin test counts
    /// with.
    /// </summary>
    private static (RoomState room, PlayerState a, PlayerState b) Match(int rounds = 5)
    {
        var room = RoomRules.Create(new RoomOptions { Name = "Room_12345", PlayerTtlMs = 60000 });
        room.Properties[MatchKeys.CurrentRoundNo] = WireValue.OfInt(rounds);
        var a = RoomRules.Seat(room, new JoiningPlayer("a", "Ann"))!;
        var b = RoomRules.Seat(room, new JoiningPlayer("b", "Bob"))!;
        return (room, a, b);
    }

    /// <summary>(call, argument, round-clock start of the sender or 0, relayed argument or null when refused)</summary>
    public static TheoryData<string, WireValue, double, string?> Calls => new()
    {
        // the server writes its clock (field 3) and its own count of solved rounds (field 1)
        { "ZRNInfo", WireValue.OfText("0;4;True;1;7"), 993, "0;1;True;1000;7" },
        { "ZRNInfo", WireValue.OfText("0;0;False;9;0"), 993, "0;0;False;1000;0" },
        // only the round the sender is on: a report for a later round is refused
        { "ZRNInfo", WireValue.OfText("2;1;True;1000;7"), 993, null },
        { "ZRNInfo", WireValue.OfText("1;0;False;1000;0"), 993, null },
        // a solve time more than 2 s under the server's measure from the sender's clock start is forged
        { "ZRNInfo", WireValue.OfText("0;1;True;1000;4"), 993, null },
        { "ZRNInfo", WireValue.OfText("0;1;True;1000;5"), 993, null },
        { "ZRNInfo", WireValue.OfText("0;1;True;1000;6"), 993, "0;1;True;1000;6" },
        { "ZRNInfo", WireValue.OfText("0;1;True;1000;5"), 0, null },
        { "ZRNInfo", WireValue.OfText("5;1;True;1000;7"), 993, null },
        { "ZRNInfo", WireValue.OfText("-1;1;True;1000;7"), 993, null },
        { "ZRNInfo", WireValue.OfText("0;1;Yes;1000;7"), 993, null },
        { "ZRNInfo", WireValue.OfText("0;1;True;1000"), 993, null },
        { "ZRNInfo", WireValue.OfText("0;0;False;1000;3"), 993, null },
        { "ZRNInfo", WireValue.OfInt(0), 993, null },
        { "ChatMessage", WireValue.OfText("15"), 0, "15" },
        { "ChatMessage", WireValue.OfText("16"), 0, null },
        { "ChatMessage", WireValue.OfText("0"), 0, null },
        { "ChatMessage", WireValue.OfText("../x"), 0, null },
        { "RematchMessage", WireValue.OfText("txtPlayAgain"), 0, "txtPlayAgain" },
        { "RematchMessage", WireValue.OfText("hello"), 0, null },
        { "GameCompleteInfo", WireValue.OfInt(7), 0, null },
        { "Teleport", WireValue.OfInt(1), 0, null },
    };

    /// <summary>
    /// A report reads round;solved count;solved;server time;solve time. With the clock started at
    /// 993 and now at 1000.4 the server measures 7.4 s. Less the 2 s allowed that is 5.4, so a
    /// claimed 5 is refused and 6 passes. With no clock start a solved round can't be checked and
    /// is refused.
    /// </summary>
    [Theory, MemberData(nameof(Calls))]
    public void Calls_are_checked_and_stamped(string name, WireValue arg, double clockStart, string? relayed)
    {
        var (room, a, _) = Match();
        a.ClockStart = clockStart;
        var result = CallAuthority.Check(room, a, name, arg, now: 1000.4, out var error);
        Assert.Equal(relayed, result?.Text);
        // An error must come exactly when nothing is relayed. This also keeps a result without
        // text from passing as a refusal.
        Assert.Equal(relayed == null, error != null);
    }

    /// <summary>
    /// The distance from the server's 1000.4 decides: 1003.4 is 3.0 s away and is kept, while
    /// 1003.6 is 3.2 s away and is replaced.
    /// </summary>
    [Theory]
    [InlineData(1001.0, 1001.0)]
    [InlineData(1003.4, 1003.4)]
    [InlineData(1003.6, 1000.4)]
    [InlineData(5.0, 1000.4)]
    [InlineData(-2.0, 1000.4)]
    public void A_round_clock_start_far_from_the_server_clock_becomes_the_server_clock(double sent, double relayed)
    {
        var (room, a, _) = Match();
        var result = CallAuthority.Check(room, a, MatchCall.GetSpeedModeTimer, WireValue.OfDouble(sent), now: 1000.4, out _)!;
        Assert.Equal(relayed, result.Number, 6);
        // The sender's clock start is stored as relayed and not as sent, because later solve times
        // are measured from it.
        Assert.Equal(relayed, a.ClockStart, 6);
        // A 0 is passed on unchanged and leaves the stored clock start alone, as the next line
        // checks.
        Assert.Equal(0, CallAuthority.Check(room, a, MatchCall.GetSpeedModeTimer, WireValue.OfDouble(0), 1000.4, out _)!.Number);
        Assert.Equal(relayed, a.ClockStart, 6);
    }

    [Fact]
    public void Solved_rounds_count_once_each_in_order_and_restart_with_a_new_start_time()
    {
        var (room, a, _) = Match();
        // With now fixed at 1000 the server measures 10 s, which matches the solve time of 10 in
        // the reports below.
        a.ClockStart = 990;
        // Gives the relayed text, or null for a refusal. The reports below share one player, so
        // each depends on those before it.
        string? Send(string t) => CallAuthority.Check(room, a, MatchCall.ZRNInfo, WireValue.OfText(t), 1000, out _)?.Text;
        Assert.StartsWith("0;1;", Send("0;9;True;0;10"));
        // a repeat is relayed, never counted
        Assert.StartsWith("0;1;", Send("0;9;True;0;10"));
        // After round 0 the sender is on round 1, so round 2 would skip one.
        Assert.Null(Send("2;0;True;0;10"));
        Assert.StartsWith("1;1;", Send("1;0;False;0;0"));
        // The first report settles a round. Round 1 was reported unsolved, so a later claim that
        // it was solved is relayed with the count still at 1.
        Assert.StartsWith("1;1;", Send("1;0;True;0;10"));
        Assert.StartsWith("2;2;", Send("2;0;True;0;10"));
        Assert.Null(Send("4;0;True;0;10"));
        Assert.StartsWith("3;2;", Send("3;0;False;0;0"));

        // the sender may report a round the other player has reached (its own earlier report lost with its link)
        var (room2, c, d) = Match();
        c.ClockStart = 990;
        // The other player's progress widens what the sender may report to round 2 at most, so
        // round 1 passes and round 3 is refused.
        d.CurrentRound = 2;
        Assert.StartsWith("1;1;", CallAuthority.Check(room2, c, MatchCall.ZRNInfo, WireValue.OfText("1;0;True;0;10"), 1000, out _)!.Text);
        Assert.Null(CallAuthority.Check(room2, c, MatchCall.ZRNInfo, WireValue.OfText("3;0;True;0;10"), 1000, out _));
        // An accepted report for round 1 moves the sender on to round 2.
        Assert.Equal(2, c.CurrentRound);
        // A new start time begins a new match: round 0 is open again and the solved count
        // restarts, so the next report gives 1 and not 3.
        RoomRules.ApplyRoomProperties(room, new Dictionary<string, WireValue> { [MatchKeys.StartTime] = WireValue.OfDouble(1010) });
        Assert.StartsWith("0;1;", Send("0;0;True;0;10"));
    }

    [Fact]
    public void Seats_master_hand_over_time_to_live_and_rejoin()
    {
        var (room, a, b) = Match();
        Assert.Equal(a.Actor, room.MasterActor);
        Assert.False(RoomRules.HasSeat(room));
        Assert.Null(RoomRules.Seat(room, new JoiningPlayer("c", "Cid")));

        // the master drops: it stays, inactive, and the master moves to the other player
        Assert.Equal(b.Actor, RoomRules.Drop(room, a.Actor, now: 100));
        Assert.True(room.Player(a.Actor)!.Inactive);
        // An inactive player still holds the seat, so nobody else can take it during the
        // time-to-live.
        Assert.False(RoomRules.HasSeat(room));
        // Dropped at 100 and asked at 159.9, the player has been away for 59.9 s, just under the
        // limit.
        Assert.Empty(RoomRules.Expire(room, now: 159.9));

        // a wrong token proves nothing; the right one takes the seat back within the time-to-live
        Assert.Null(RoomRules.Rejoin(room, "00", now: 120));
        // The same player object comes back, with what it holds. The master role doesn't return
        // with it.
        Assert.Same(room.Player(a.Actor), RoomRules.Rejoin(room, a.RejoinToken, now: 120));
        Assert.False(room.Player(a.Actor)!.Inactive);
        Assert.Equal(b.Actor, room.MasterActor);

        // dropped again and not back in time: the seat is given up; a late rejoin fails
        RoomRules.Drop(room, a.Actor, now: 130);
        // Dropped at 130 and asked at 190, exactly 60 s later: the limit itself already counts as
        // too late.
        Assert.Equal(new[] { a.Actor }, RoomRules.Expire(room, now: 190));
        Assert.Null(RoomRules.Rejoin(room, a.RejoinToken, now: 191));
        Assert.True(RoomRules.HasSeat(room));

        // Leave also returns the next master, and 0 when no one is left.
        Assert.Equal(0, RoomRules.Leave(room, b.Actor));
        Assert.True(RoomRules.IsEmpty(room));
    }

    [Fact]
    public void Without_time_to_live_a_drop_is_a_leave()
    {
        var room = RoomRules.Create(new RoomOptions { Name = "Room_10000", PlayerTtlMs = 0 });
        var a = RoomRules.Seat(room, new JoiningPlayer("a", "Ann"))!;
        // With a time-to-live of 0 there is no inactive phase. The seat is gone at once, without a
        // call to Expire.
        RoomRules.Drop(room, a.Actor, 5);
        Assert.True(RoomRules.IsEmpty(room));
    }

    /// <summary>
    /// The expected error is only a part of the message, enough to prove which option was refused.
    /// A room may not outlive its players, so an empty-room time of 5 fails.
    /// </summary>
    [Theory]
    [InlineData("Room_12345", 60000, 0, 2, null)]
    [InlineData("Room 1", 60000, 0, 2, "name")]
    [InlineData("Room_1", 60000, 5, 2, "empty")]
    [InlineData("Room_1", 600000, 0, 2, "time-to-live")]
    [InlineData("Room_1", 60000, 0, 3, "max players")]
    public void Room_options_are_checked(string name, int ttl, int emptyTtl, int max, string? error)
    {
        var why = RoomRules.CheckOptions(new RoomOptions { Name = name, PlayerTtlMs = ttl, EmptyRoomTtlMs = emptyTtl, MaxPlayers = max }, 0);
        if (error == null) Assert.Null(why); else Assert.Contains(error, why);
    }

    [Fact]
    public async Task Kept_log_keeps_order_removes_per_player_is_bounded_and_goes_with_the_room()
    {
        var store = new MemoryRoomStore();
        var room = RoomRules.Create(new RoomOptions { Name = "Room_20000", PlayerTtlMs = 60000 });
        Assert.True(await store.TryAdd(room));
        Assert.False(await store.TryAdd(room));
        // The first player seated gets actor number 1, which the kept calls and the final Leave
        // refer to.
        await store.Update("Room_20000", r => RoomRules.Seat(r, new JoiningPlayer("a", "A")));
        await store.AppendKept("Room_20000", new KeptCall(1, "PauseGame", WireValue.OfBool(true)));
        await store.AppendKept("Room_20000", new KeptCall(2, "PauseGame", WireValue.OfBool(false)));
        await store.AppendKept("Room_20000", new KeptCall(1, "RematchMessage", WireValue.OfText("txtPlayAgain")));
        Assert.Equal(new[] { 1, 2, 1 }, (await store.Kept("Room_20000")).Select(c => c.Sender));
        await store.RemoveKept("Room_20000", 1);
        Assert.Equal(new[] { 2 }, (await store.Kept("Room_20000")).Select(c => c.Sender));
        // One call of sender 2 is still in the log, so the loop starts at 1 and fills it exactly
        // to the limit. The next append returns null and drops nothing older.
        for (int i = 1; i < MatchLimits.MaxKeptCalls; i++) Assert.NotNull(await store.AppendKept("Room_20000", new KeptCall(2, "PauseGame", WireValue.OfBool(true))));
        Assert.Null(await store.AppendKept("Room_20000", new KeptCall(2, "PauseGame", WireValue.OfBool(true))));
        // Actor 1 is the only player, so leaving empties the room. Update then returns null for
        // it, and its kept calls go too.
        var (after, _) = await store.Update("Room_20000", r => RoomRules.Leave(r, 1));
        Assert.Null(after);
        Assert.Empty(await store.Kept("Room_20000"));
    }

    [Fact]
    public void Flood_gate_allows_the_rate_and_cuts_off_repeat_offenders()
    {
        // Five calls pass at once from the burst and the sixth is refused. After 0.1 s at a rate
        // of 10 per second, one more is allowed.
        var gate = new FloodGate(rate: 10, burst: 5, maxOffences: 3);
        for (int i = 0; i < 5; i++) Assert.True(gate.Allow(0));
        Assert.False(gate.Allow(0));
        Assert.True(gate.Allow(0.1));
        Assert.False(gate.CutOff);
        // The refusal above already counted as one offence, so these two bring the total to the
        // limit of three.
        gate.Offend(); gate.Offend();
        Assert.True(gate.CutOff);
    }
}
