/*
 * Checks the feedback and support forms from typing to storage: the e-mail test, the failure
 * marks, the emoji filter and the outbox that keeps rows which could not be sent. Open starts a
 * fresh game and puts one form on top, and Field reaches an input by its path. Without a cloud a
 * sent form ends as a row in FormOutbox, which the form tests read back. The cloud tests run two
 * games over one data directory, the first offline and the second connected to the local cloud, to
 * show that a kept row is stored and then leaves the outbox.
 */
using Amazon.DynamoDBv2.Model;
using Brambleworks.Controllers;
using Tolvane.Cloud;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Screens;
using Tolvane.Tests.Cloud;
using Tolvane.Tests.Support;
using Xunit;

namespace Tolvane.Tests.Screens.Feedback;

/// <summary>The feedback and support forms: their marks, the e-mail test and the outbox.</summary>
public sealed class FeedbackFormTests
{
    /// <summary>
    /// The last label may have 24 letters but not 25, and a host made of four numbers is refused
    /// although its characters are allowed.
    /// </summary>
    [Theory]
    [InlineData("ana.lee@mail.example.com", true)]
    [InlineData("a@bc.de", true)]
    [InlineData("x_y-z@host-1.org", true)]
    [InlineData("john@192.168.1.1", false)]                            // a four-number host
    [InlineData("a@ex.abcdefghijklmnopqrstuvwx", true)]                 // final label of 24
    [InlineData("a@ex.abcdefghijklmnopqrstuvwxy", false)]               // and of 25
    [InlineData("ana@", false)]
    [InlineData("", false)]
    [InlineData("two words@mail.com", false)]
    public void The_email_test(string email, bool valid) => Assert.Equal(valid, EmailCheck.IsEmail(email));

    [Fact]
    public void A_long_hostile_text_is_no_email()
    {
        // The text is 80,002 characters long and fails on its last one, the worst case for a
        // pattern that backtracks. The test passes only if the check still returns an answer.
        var hostile = string.Concat(Enumerable.Repeat("a.", 20000)) + "@" + string.Concat(Enumerable.Repeat("b-", 20000)) + "!";
        Assert.False(EmailCheck.IsEmail(hostile));
    }

    /// <summary>
    /// The caller owns the returned game and must dispose it. One second passes before the window
    /// is spawned and one after, so it is ready for input.
    /// </summary>
    private static TestGame Open(string name)
    {
        var g = TestGame.Fresh();
        g.Advance(1);
        StackManager.Instance.SpawnUIScreen(name, false, true);
        g.Advance(1);
        return g;
    }

    private static InputField Field(TestGame g, string path) => g.Find(path)!.GetComponent<InputField>()!;

    [Fact]
    public void Feedback_without_a_name_is_refused_and_with_one_is_kept_and_closes()
    {
        using var g = Open("FeedBackPopup");
        const string root = "UICanvas/FeedBackPopup/MainContent/";
        Assert.True(Field(g, root + "SubmissionText").isFocused);
        Field(g, root + "SubmissionText").text = "More levels please";
        // This text has no @, yet the second send goes through with it unchanged. The missing name
        // is what stops the first send.
        Field(g, root + "EmailText").text = "not an address";
        g.Tap(root + "btn-send");
        g.Advance(1);
        Assert.True(g.Find(root + "NameText/NameFailed")!.activeSelf);
        Assert.False(g.Find(root + "SubmissionText/SubmissionFailed")!.activeSelf);
        // A refused form must leave nothing behind, or it would be sent later without its name.
        Assert.Empty(FormOutbox.Read(FormOutbox.Feedback));
        // Setting the name clears its mark at once: the next check runs before any time has
        // passed.
        Field(g, root + "NameText").text = "Ana";
        Assert.False(g.Find(root + "NameText/NameFailed")!.activeSelf);
        g.Advance(1);
        g.Tap(root + "btn-send");
        g.Advance(1);
        Assert.NotEqual("FeedBackPopup", g.TopWindow);
        Assert.Equal(1, PlayerPrefs.GetInt("FeedBackGiven"));
        var row = Assert.Single(FormOutbox.Read(FormOutbox.Feedback));   // no cloud here: kept
        Assert.Equal("More levels please", row["message"]!.GetValue<string>());
        Assert.Equal("Ana", row["name"]!.GetValue<string>());
    }

    [Fact]
    public void Support_needs_a_topic_and_refuses_emoji_in_the_message()
    {
        using var g = Open("SupportPopup");
        const string root = "UICanvas/SupportPopup/MainContent/";
        var message = Field(g, root + "MessageText");
        // The typed text holds an emoji followed by a combining accent. Both are dropped while the
        // space before them stays, leaving "Hi !".
        message.OnTextInput(new InputFrame { Typed = "Hi 😀\u0301!" });
        Assert.Equal("Hi !", message.text);
        Field(g, root + "EmailText").text = "ana@mail.com";
        g.Tap(root + "btn-send");
        g.Advance(1);
        // The topic is the one thing missing here, so its mark shows, the e-mail mark stays off
        // and the window remains open.
        Assert.True(g.Find(root + "dropdown/DropDownFailed")!.activeSelf);
        Assert.False(g.Find(root + "EmailText/EmailFailed")!.activeSelf);
        Assert.Equal("SupportPopup", g.TopWindow);
        var popup = g.Find("UICanvas/SupportPopup")!.GetComponent<SupportPopup>()!;
        Assert.Equal(4, popup.dropdown.options.Count);
        g.Tap(root + "dropdown");
        g.Advance(0.2f);
        // List children are counted from zero in the same order as the options, so child 2 sets
        // dropdownIndex to 2 and the stored topic to dropdownOptions[2].
        var item = g.Find(root + "dropdown/Dropdown List")!.Children[2];
        Assert.True(g.Host.Tap(item));
        g.Advance(1);
        Assert.Equal(2, popup.dropdownIndex);
        Assert.False(g.Find(root + "dropdown/DropDownFailed")!.activeSelf);
        g.Tap(root + "btn-send");
        g.Advance(1);
        Assert.NotEqual("SupportPopup", g.TopWindow);
        var row = Assert.Single(FormOutbox.Read(FormOutbox.Support));
        Assert.Equal(popup.dropdownOptions[2], row["topic"]!.GetValue<string>());
    }

    [Fact]
    public void A_bad_outbox_line_is_skipped_and_the_rest_kept()
    {
        using var g = TestGame.Fresh();
        var path = FormOutbox.PathOf(FormOutbox.Feedback);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Three lines: a whole row, text that is not JSON, and an array that is valid JSON but no
        // row. Reading returns the first and does not throw on the others.
        File.WriteAllText(path, "{\"id\":\"1\",\"email\":\"\",\"message\":\"m\",\"name\":\"n\"}\n{not json\n[1]\n");
        Assert.Single(FormOutbox.Read(FormOutbox.Feedback));
    }
}

/// <summary>Kept rows against the local cloud: sent again at the next start and dropped once stored.</summary>
[Collection("CloudStatics")]
public sealed class FeedbackOutboxCloudTests : IClassFixture<MotoWithoutChecks>
{
    private readonly LocalCloud cloud;
    public FeedbackOutboxCloudTests(MotoWithoutChecks moto) => cloud = moto.Cloud;

    [Fact]
    public void Rows_kept_by_a_closed_game_are_stored_at_the_next_start_and_dropped()
    {
        var dir = Directory.CreateTempSubdirectory("tolvane-test-").FullName;
        // The first game is offline, so the row stays in the outbox. The block disposes this game
        // before the second one opens the same directory.
        using (var g = TestGame.Fresh(dataDir: dir, settings: new Dictionary<string, string> { ["device:online"] = "false" }))
        {
            FormOutbox.Keep(FormOutbox.Feedback, "", "kept while offline", "Ana");
            g.Frames(5);
            Assert.Single(FormOutbox.Read(FormOutbox.Feedback));
        }
        using (var g = TestGame.Fresh(dataDir: dir, settings: cloud.Settings))
        {
            // Both consent values are written before the loop below starts to advance the game.
            PlayerPrefs.SetInt(ConsentGate.ConsentPopupKey, 1);
            PlayerPrefs.SetInt(ConsentGate.PersonalizeOfferKey, 1);
            // An empty outbox proves just that the row was dropped, so the table is scanned
            // afterwards to prove it was stored.
            Assert.True(Pump.Until(() => g.Advance(0.5f), () => FormOutbox.Read(FormOutbox.Feedback).Count == 0, 40));
            using var tables = cloud.Tables();
            var rows = tables.ScanAsync(new ScanRequest("bw_feedbackdata")).GetAwaiter().GetResult().Items;
            // The outbox field "message" arrives in the table column "Comment". Contains lets the
            // table hold other rows too.
            Assert.Contains(rows, r => r["Comment"].S == "kept while offline");
        }
    }
}
