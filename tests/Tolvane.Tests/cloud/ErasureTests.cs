/*
 * Runs a player's erasure request end to end, from the taps on the legal screens to the rows in
 * the cloud tables. ServerTimeFixture is a small HTTP listener on the loopback address that plays
 * the server-time service, and both test classes point the game at it through a setting. Each
 * constructor starts a fresh game and waits until the profile row has been inserted, because the
 * requests mark that row. The tests then tap through the screens, step the game's frames and
 * compare the stored preferences, the profile row and the erase row. The first class covers the
 * ordinary build, the second the development build.
 */
using System.Net;
using Amazon.DynamoDBv2.Model;
using Tolvane.Cloud;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Cloud;

/// <summary>The maker's server-time service, scriptable: a fixed answer, an error, or silence until released.</summary>
public sealed class ServerTimeFixture : IDisposable
{
    private readonly HttpListener listener = new();
    /// <summary>
    /// Holds back a silent answer until Release completes it. Continuations run asynchronously so
    /// that Release returns at once instead of running the rest of Serve on the test's thread.
    /// </summary>
    private TaskCompletionSource<string?> gate = new(TaskCreationOptions.RunContinuationsAsynchronously);
    public string Host { get; }
    public string Answer = "05/01/2024 08:15:00";
    /// <summary>
    /// Read after a request has come in, so it must be set before the game asks for the time.
    /// </summary>
    public bool Silent;
    /// <summary>
    /// Counted before the gate is awaited, so a test can see that a request arrived while its
    /// answer is still held.
    /// </summary>
    public int Requests;

    public ServerTimeFixture()
    {
        // Port 0 makes the system pick a free port. HttpListener needs a concrete number in its
        // prefix, so the probe finds one and must stop before the listener can bind it.
        var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        Host = $"http://127.0.0.1:{port}";
        // Started after listener.Start, because the loop in Serve ends as soon as IsListening is
        // false.
        _ = Task.Run(Serve);
    }

    /// <summary>Lets a silent answer go out (null: an HTTP error).</summary>
    public void Release(string? text) => gate.TrySetResult(text);

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            // Closing the listener makes the pending call throw, which is how the loop ends on
            // Dispose.
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            Interlocked.Increment(ref Requests);
            string? text = Answer;
            if (Silent)
            {
                text = await gate.Task;
                // A gate completes only once. Without a new one, the next silent request would be
                // answered at once with the old text.
                gate = new(TaskCreationOptions.RunContinuationsAsynchronously);
            }
            // Both a null text and any other path give status 500 with the body "error".
            var ok = text != null && ctx.Request.Url!.AbsolutePath.EndsWith("/fvp_api/GetServerTime.php", StringComparison.Ordinal);
            var bytes = System.Text.Encoding.UTF8.GetBytes(ok ? text! : "error");
            ctx.Response.StatusCode = ok ? 200 : 500;
            try { await ctx.Response.OutputStream.WriteAsync(bytes); ctx.Response.Close(); }
            catch (Exception) { }
        }
    }

    public void Dispose()
    {
        // Releases first, so that a Serve loop still waiting on the gate wakes up and can finish.
        Release(null);
        listener.Close();
    }
}

/// <summary>Data erasure of the shipped game against moto and a scriptable server time.</summary>
[Collection("CloudStatics")]
public sealed class ErasureTests : IClassFixture<MotoWithoutChecks>, IDisposable
{
    private readonly LocalCloud cloud;
    private readonly ServerTimeFixture time = new();
    private readonly TestGame game;
    /// <summary>
    /// Expected end in an ordinary build: the server's day plus seven, at 23:59:00. The server says
    /// 1 May 2024 08:15, so the end is 8 May 2024 23:59:00, or 1715212740 in Unix seconds.
    /// </summary>
    private static readonly string End = ((long)(new DateTime(2024, 5, 8, 23, 59, 0) - DateTime.UnixEpoch).TotalSeconds).ToString();

    public ErasureTests(MotoWithoutChecks moto)
    {
        cloud = moto.Cloud;
        // Works on a copy, since the cloud fixture is shared by the tests of this class and its
        // settings must keep their own values.
        var settings = new Dictionary<string, string>(cloud.Settings) { ["cloud:serverTimeHost"] = time.Host };
        game = TestGame.Fresh(settings: settings);
        // The device clock stands one minute ahead of the server's 08:15:00, so the two sources
        // can be told apart.
        GDPRController.UtcNow = () => new DateTime(2024, 5, 1, 8, 16, 0);
        PlayerPrefs.SetInt(ConsentGate.ConsentPopupKey, 1);
        PlayerPrefs.SetInt(ConsentGate.PersonalizeOfferKey, 1);
        game.Advance(3.5f);
        // The id is checked first because ProfileRow needs it. The row must exist in the table and
        // the device must have noted the insert before a test may start.
        Assert.True(Wait(() => Aws.UniqueId.Length > 0 && cloud.ProfileRow(Aws.UniqueId) != null && PlayerPrefs.GetInt("UserProfileDataInserted", 0) == 1), "no row");
        game.Advance(1);
    }

    public void Dispose()
    {
        game.Dispose();
        time.Dispose();
    }

    private static AWSManager Aws => AWSManager.Instance!;
    /// <summary>
    /// Steps one frame at a time until the condition holds or the limit runs out, and returns
    /// whether it held. Callers assert the result, otherwise a timeout would pass unnoticed.
    /// </summary>
    private bool Wait(Func<bool> done, double seconds = 20) => Pump.Until(() => game.Frames(1), done, seconds);

    /// <summary>
    /// Reads the player's row in the erase table straight from the database. A null item and an
    /// empty one both count as no row.
    /// </summary>
    private Dictionary<string, AttributeValue>? EraseRow()
    {
        using var db = cloud.Tables();
        var r = db.GetItemAsync(new GetItemRequest { TableName = AWSManager.TABLE_DeleteReq, Key = new() { ["Unique_Id"] = new AttributeValue { S = Aws.UniqueId } } }).GetAwaiter().GetResult();
        return r.Item is { Count: > 0 } item ? item : null;
    }

    private T Open<T>(string name) where T : Component => game.Stack.SpawnUIScreen(name, false, true)!.GetComponent<T>()!;

    /// <summary>
    /// Takes the player's way to an erasure. It expects that none is pending, because a pending one
    /// opens the info screen instead of the request window.
    /// </summary>
    private void Request()
    {
        Open<PersonalizeLegal>("PersonalizeOfferLegal").DataRequest();
        Assert.Equal("PersonalizeDataDeleteRequest", game.TopWindow);
        game.Stack.PeekScreen()!.GetComponent<PersonalizeDataDeleteRequest>()!.OnEraseMyDataClick();
    }

    [Fact]
    public void A_request_becomes_pending_shows_its_end_and_the_notice_allows_only_cancelling_or_quitting()
    {
        Request();
        Assert.True(Wait(() => game.TopWindow == "PersonalizeDataDeleteInfo"), "no info screen");
        // The info screen opens only once the end is known, so the preference can be read without
        // another wait.
        Assert.Equal(End, PlayerPrefs.GetString("DataEraseEndDate"));
        Assert.False(InputController.isLoading);
        var info = game.Stack.PeekScreen()!.GetComponent<PersonalizeDataDeleteInfo>()!;
        Assert.Equal("May 8, 2024 11:59 PM UTC", info.EraseTimeText!.text);
        Assert.Equal(info.EraseTimeText.text, info.EraseTimeText_L!.text);
        // The same end is kept in two forms: readable text in the erase table, Unix seconds in the
        // profile row and in the preferences.
        var erase = EraseRow()!;
        Assert.Equal(("2024-05-08 23:59:00", "tolv"), (erase["Delete_Time"].S, erase["GameName"].S));
        var row = cloud.ProfileRow(Aws.UniqueId)!;
        Assert.True(row["delete_request_status"].BOOL);
        Assert.Equal(End, row["delete_request_timestamp"].S);

        // a second data request while pending leads to the info screen again
        game.Stack.OnBackButtonPressed(true);
        Open<PersonalizeLegal>("PersonalizeOfferLegal").DataRequest();
        Assert.Equal("PersonalizeDataDeleteInfo", game.TopWindow);
        game.Stack.OnBackButtonPressed(true);

        // the notice: the back key opens the quit popup and the notice stays
        var notice = Open<PersonalizeDeleteNotice>("PersonalizeDeleteNotice");
        Assert.Equal("May 8, 2024 11:59 PM UTC", notice.EraseDate!.text);
        game.Advance(1);
        game.PressBack();
        game.Advance(1);
        Assert.Equal("QuitGamePopup", game.TopWindow);
        game.Stack.OnBackButtonPressed(true);
        Assert.Equal("PersonalizeDeleteNotice", game.TopWindow);

        notice.OnEraseCancelButtonClick();
        // Cancelling goes through the cloud. The notice closing marks the end of that work, which
        // is why the rows below are read without a further wait.
        Assert.True(Wait(() => !game.WindowNames.Contains("PersonalizeDeleteNotice")), "the notice did not close");
        Assert.True(notice.OnCancelErase);
        Assert.False(PlayerPrefs.HasKey("DataEraseEndDate"));
        Assert.Null(EraseRow());
        row = cloud.ProfileRow(Aws.UniqueId)!;
        Assert.False(row["delete_request_status"].BOOL);
        // A cleared time is the text "NULL", not a missing attribute.
        Assert.Equal("NULL", row["delete_request_timestamp"].S);

        // the device mirrors the row, so the next full push does not mark the erasure again
        Assert.Equal(0, PlayerPrefs.GetInt("DeleteReqStatus", 1));
        Assert.Equal(row["delete_request_current_timestamp"].S, GDPRController.UserGDPR_Data.DeleteReqCurretTimeStamp);
        DataBaseManager.Instance!.UpdateUserProfileData();
        // The condition can never hold, so this simply runs frames for 1.5 seconds and gives the
        // push time to reach the table. Its result is ignored on purpose.
        Wait(() => false, 1.5);
        Assert.False(cloud.ProfileRow(Aws.UniqueId)!["delete_request_status"].BOOL);
    }

    [Fact]
    public void Closing_the_request_window_as_its_overlay_rises_brings_the_overlay_down_and_input_back()
    {
        // The server must stay silent, or the answer could finish the request before the window is
        // closed.
        time.Silent = true;
        Open<PersonalizeLegal>("PersonalizeOfferLegal").DataRequest();
        game.Advance(1);
        var window = game.Stack.PeekScreen()!;
        var request = window.GetComponent<PersonalizeDataDeleteRequest>()!;
        request.OnEraseMyDataClick();
        // Counted from the erase tap: the close tap comes at 0.1 s, the overlay is checked at 0.35
        // s, and the close work is due at 0.4 s.
        game.Advance(0.1f);
        // the close tap's work runs 0.3 s later, after the overlay rose
        request.OnCloseButtonClick();
        Assert.True(request.IsInvoking(nameof(PersonalizeDataDeleteRequest.OnClose)), "the close tap was taken");
        game.Advance(0.25f);
        Assert.True(InputController.isLoading, "the overlay rose before the window closed");
        game.Advance(2);
        Assert.False(EngineObject.IsAlive(window) && window.activeInHierarchy);
        Assert.False(InputController.isLoading);
        Assert.True(InputController.canInput);
        Assert.False(DataBaseManager.Instance!.CommonSync!.activeSelf);
        // Runs past the 45 s limit of the abandoned request, which must not block input again.
        game.Advance(50);
        Assert.True(InputController.canInput);
    }

    [Fact]
    public void A_silent_server_times_out_at_45_s_and_a_late_answer_still_completes_the_request()
    {
        time.Silent = true;
        Request();
        Assert.True(Wait(() => time.Requests == 1));
        Assert.True(InputController.isLoading);
        // At 44 s the error must not show yet; the next 1.5 s carry the clock over the 45 s limit.
        game.Advance(44);
        Assert.NotEqual("GDPRConnectionError", game.TopWindow);
        game.Advance(1.5f);
        Assert.Equal("GDPRConnectionError", game.TopWindow);
        Assert.False(InputController.isLoading);
        Assert.False(PlayerPrefs.HasKey("DataEraseEndDate"));

        time.Release("05/01/2024 08:15:00");
        Assert.True(Wait(() => PlayerPrefs.GetString("DataEraseEndDate", "") == End), "the late answer did not complete the request");
        // Looks through the open windows rather than at the top one, since the error window was
        // already up when the answer came.
        Assert.Contains("PersonalizeDataDeleteInfo", game.WindowNames);
    }

    [Fact]
    public void A_failed_second_write_sets_the_profile_rows_erase_fields_back()
    {
        // With the erase table gone, the write to the profile row succeeds and the one after it
        // fails, which forces the roll-back.
        using (var db = cloud.Tables()) db.DeleteTableAsync(AWSManager.TABLE_DeleteReq).GetAwaiter().GetResult();
        try
        {
            Request();
            // The mark has to be seen as set first, otherwise a row that was never touched would
            // look like one set back. The attribute may be absent until that write, hence
            // TryGetValue.
            Assert.True(Wait(() => cloud.ProfileRow(Aws.UniqueId)!.TryGetValue("delete_request_status", out var s) && s.BOOL == true), "the first write did not land");
            Assert.True(Wait(() => cloud.ProfileRow(Aws.UniqueId)!["delete_request_status"].BOOL == false), "the erase fields were not set back");
            Assert.Equal("NULL", cloud.ProfileRow(Aws.UniqueId)!["delete_request_timestamp"].S);
            game.Advance(46);
            Assert.Equal("GDPRConnectionError", game.TopWindow);
            Assert.False(PlayerPrefs.HasKey("DataEraseEndDate"));
        }
        finally
        {
            // The next tests of the class use the same cloud, so the table is put back with the
            // same key even when an assertion fails.
            using var db = cloud.Tables();
            db.CreateTableAsync(new CreateTableRequest
            {
                TableName = AWSManager.TABLE_DeleteReq, BillingMode = Amazon.DynamoDBv2.BillingMode.PAY_PER_REQUEST,
                AttributeDefinitions = new() { new("Unique_Id", Amazon.DynamoDBv2.ScalarAttributeType.S) },
                KeySchema = new() { new("Unique_Id", Amazon.DynamoDBv2.KeyType.HASH) },
            }).GetAwaiter().GetResult();
        }
    }

    [Fact]
    public void An_unusable_server_answer_changes_nothing_and_reports_at_45_s()
    {
        time.Answer = "not a date";
        Request();
        Assert.True(Wait(() => time.Requests == 1));
        game.Advance(46);
        Assert.Equal("GDPRConnectionError", game.TopWindow);
        Assert.False(PlayerPrefs.HasKey("DataEraseEndDate"));
        // The attribute may be missing or false; either shows that the row was not marked.
        Assert.False(cloud.ProfileRow(Aws.UniqueId)!.TryGetValue("delete_request_status", out var s) && s.BOOL == true);
    }
}

/// <summary>In a development build (the "build:development" setting) an erasure ends exactly a week after the server time.</summary>
[Collection("CloudStatics")]
public sealed class DevelopmentBuildErasureTests : IClassFixture<MotoWithoutChecks>, IDisposable
{
    private readonly LocalCloud cloud;
    private readonly ServerTimeFixture time = new();
    private readonly TestGame game;

    public DevelopmentBuildErasureTests(MotoWithoutChecks moto)
    {
        cloud = moto.Cloud;
        var settings = new Dictionary<string, string>(cloud.Settings) { ["cloud:serverTimeHost"] = time.Host, ["build:development"] = "true" };
        game = TestGame.Fresh(settings: settings);
        GDPRController.UtcNow = () => new DateTime(2024, 5, 1, 8, 16, 0);
        PlayerPrefs.SetInt(ConsentGate.ConsentPopupKey, 1);
        PlayerPrefs.SetInt(ConsentGate.PersonalizeOfferKey, 1);
        game.Advance(3.5f);
        Assert.True(Pump.Until(() => game.Frames(1), () => AWSManager.Instance!.UniqueId.Length > 0 && PlayerPrefs.GetInt("UserProfileDataInserted", 0) == 1, 20), "no row");
        game.Advance(1);
    }

    public void Dispose()
    {
        game.Dispose();
        time.Dispose();
        // The flag is static and outlives this game, so tests that run later would otherwise see a
        // development build.
        Application.isDebugBuild = GameWiring.DevelopmentBuildDefault;
    }

    [Fact]
    public void A_request_ends_seven_days_after_the_server_time_to_the_second()
    {
        // Confirms that the setting reached the flag, since the expected end below depends on it.
        Assert.True(Application.isDebugBuild);
        game.Stack.SpawnUIScreen("PersonalizeOfferLegal", false, true)!.GetComponent<PersonalizeLegal>()!.DataRequest();
        game.Stack.PeekScreen()!.GetComponent<PersonalizeDataDeleteRequest>()!.OnEraseMyDataClick();
        Assert.True(Pump.Until(() => game.Frames(1), () => game.TopWindow == "PersonalizeDataDeleteInfo", 20), "no info screen");
        // Server time 1 May 08:15:00 plus seven days is 8 May 08:15:00, or 1715156100. The device
        // clock, at 08:16, would give 60 more.
        var end = ((long)(new DateTime(2024, 5, 8, 8, 15, 0) - DateTime.UnixEpoch).TotalSeconds).ToString();
        Assert.Equal(end, PlayerPrefs.GetString("DataEraseEndDate"));
        Assert.Equal(end, cloud.ProfileRow(AWSManager.Instance!.UniqueId)!["delete_request_timestamp"].S);
        Assert.Equal("May 8, 2024 08:15 AM UTC", game.Stack.PeekScreen()!.GetComponent<PersonalizeDataDeleteInfo>()!.EraseTimeText!.text);
    }
}
