/*
 * Checks the opponent search and its player card in a hidden window. StartOnTheMenu brings a host
 * to the main menu for both tests. The first goes through two popups, the search, the computer
 * opponent and round 1, moving on when the game's state changes or a time limit runs out. The
 * second stays on the search screen and feeds made-up opponent data to the card, then reads both
 * the card's components and its pixels.
 */
using Brambleworks.Controllers;
using Tolvane.Desktop;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.MatchCore;
using Tolvane.Multiplayer;
using Tolvane.Tests.Support;
using static Tolvane.Tests.Desktop.WindowSteps;

namespace Tolvane.Tests.Desktop;

/// <summary>The opponent search drawn in a hidden window: searching, the computer opponent found, and round 1.</summary>
[Collection("Window")]
public sealed class MatchScreensWindowTests
{
    // a consented player past the hand animation, on the menu in a hidden window
    private static DesktopHost StartOnTheMenu()
    {
        WindowFactAttribute.RequireDisplay();
        // Clears what an earlier test left in the game's statics; this has to come before the new
        // host and game start.
        TestGame.ResetStatics();
        var dir = TestPaths.TempDir();
        // The answered consent questions and the high hand-animation count keep those screens from
        // covering the menu. The file must be there before the host reads the folder.
        File.WriteAllText(Path.Combine(dir, "prefs.json"),
            """{ "GDPRShow": { "t": "i", "v": "1" }, "PersonalizeOfferAcceptSet": { "t": "i", "v": "1" }, "GDPRPopup": { "t": "i", "v": "1" }, "HandAnimationCount": { "t": "i", "v": "9" } }""");
        var host = new DesktopHost(new HostOptions { DataDir = dir }, hiddenWindow: true);
        GameEntry.FirstScene = MainScene.SceneName;
        GameEntry.Start();
        Run(host, 1.0);
        // The caller owns the running host and must dispose it; both tests do so with using.
        return host;
    }

    [WindowFact]
    public void The_search_screen_and_the_first_round_are_drawn()
    {
        using var host = StartOnTheMenu();

        // Each popup is closed again before the next opens, so a picture shows one popup over the
        // menu.
        foreach (var popup in new[] { "EditProfilePopup", "UnlockMultiplayer" })
        {
            StackManager.Instance.SpawnUIScreen(popup, false, true);
            Run(host, 1.0);
            var shot = PngPixels.Capture(host, popup + ".png");
            var panel = Pixels(popup + "/MainContent");
            Assert.True(shot.Near(panel.x + 10, (int)panel.center.Y, Palette.Panel, 16), popup + " panel " + shot.Describe(panel.x + 10, (int)panel.center.Y));
            Assert.True(Ink(shot) > 800, popup + " has its texts");
            StackManager.Instance.OnBackButtonPressed(true);
            Run(host, 1.0);
        }

        StackManager.Instance.SpawnUIScreen("opponentFindScreen", false, true);
        Run(host, 1.5);
        var search = PngPixels.Capture(host, "opponent-search.png");
        Assert.True(search.Near(6, search.Height / 2, Palette.Background, 14), "search background " + search.Describe(6, search.Height / 2));
        var play = Pixels("opponentFindScreen/MainContent/btnPlay");
        // Samples 6 pixels below the button's top edge, above the label, where the fill colour is
        // plain.
        Assert.True(search.Near((int)play.center.X, (int)play.y + 6, Palette.Positive, 20), "the play button " + search.Describe((int)play.center.X, (int)play.y + 6));
        Assert.True(Ink(search) > 1500, "the cards and the status have text");

        opponentFindScreen.instance!.OnPlayButton();
        // A limit in real time, as the search runs on its own. Running out does not fail here but
        // at the check of isAIPlayer below.
        var until = DateTime.UtcNow.AddSeconds(12);
        while (!Constants.isAIPlayer && DateTime.UtcNow < until) host.Step();
        Run(host, 1.0);
        var found = PngPixels.Capture(host, "opponent-found.png");
        Assert.True(Constants.isAIPlayer);
        // activeInHierarchy also needs every parent to be active, so a name on a hidden card would
        // fail.
        Assert.True(World.Current.Find("opponentFindScreen/MainContent/PlayerCard_Other/txtName")!.activeInHierarchy);

        // Gives up quietly after 15 seconds; the screen name is checked once the picture is taken.
        until = DateTime.UtcNow.AddSeconds(15);
        while (StackManager.Instance.PeekScreenName() != "Gameplay" && DateTime.UtcNow < until) host.Step();
        // the start countdown dims the pictures for a random four or five steps
        until = DateTime.UtcNow.AddSeconds(15);
        while (Tolvane.Play.Gameplay.Instance?.GameCountdownObject?.activeSelf != false && DateTime.UtcNow < until) host.Step();
        // The wait above goes on while there is no countdown object, since null also differs from
        // false. It ends when the object exists and is inactive, or after 15 seconds.
        Run(host, 1.0);
        var round = PngPixels.Capture(host, "match-round1.png");
        Assert.Equal("Gameplay", StackManager.Instance.PeekScreenName());
        for (int i = 1; i <= 4; i++)
            // a plain card shows about four shades; a pale picture such as a glass of milk about twenty
            Assert.True(Distinct(round, Pixels($"Gameplay/MainContent/PictureContainer/Picture{i}")) > 10, $"round picture {i} is drawn");
        Assert.NotNull(found);
    }

    [WindowFact]
    public void The_opponent_card_cuts_a_long_name_clamps_the_league_refuses_a_picture_that_is_no_png_and_draws_a_peers_picture()
    {
        using var host = StartOnTheMenu();
        StackManager.Instance.SpawnUIScreen("opponentFindScreen", false, true);
        Run(host, 1.5);
        var profile = Tolvane.Profile.UserProfile.Instance;
        // Shows an opponent on the card the way a match does: wire values go through
        // OpponentProfile.Read into the shared profile, the event tells the screen, and half a
        // second lets it redraw. Name and league are out of range on purpose; the picture is the
        // one thing that varies.
        void Peer(WireValue picture)
        {
            var peer = new PlayerSnapshot(2, "p", "Peer", false, new()
            {
                [MatchKeys.UserNickName] = WireValue.OfText(new string('W', 25)), [MatchKeys.UserLeauge] = WireValue.OfInt(42), [MatchKeys.PlayerDP] = picture,
            });
            profile.otherPlayerProfileData = OpponentProfile.Read(peer, profile.OtherPlayerDefaultImage);
            GameController.Instance.InvokPlayerInfoUpdateEvet();
            Run(host, 0.5);
        }
        const string card = "opponentFindScreen/MainContent/PlayerCard_Other";

        // The bytes start with a GIF signature, so they fail as a PNG from the first byte.
        Peer(WireValue.OfBytes(System.Text.Encoding.ASCII.GetBytes("GIF89a not a picture at all, and certainly no PNG")));
        var hostile = PngPixels.Capture(host, "opponent-card-hostile.png");
        // 25 letters come out as 20 and three dots, 23 characters in all.
        Assert.Equal(new string('W', 20) + "...", World.Current.Find(card + "/txtName")!.GetComponent<Text>()!.text);
        // The league sent is 42, and the card must show the top value, 10.
        Assert.Equal("10", World.Current.Find(card + "/Belt/txtRank")!.GetComponent<Text>()!.text);
        // A refused picture leaves no sprite; the first letter of the name, "W", stands in its
        // place.
        Assert.Null(World.Current.Find(card + "/AvatarRing/PlayerDP")!.GetComponent<Image>()!.sprite);
        Assert.Equal("W", World.Current.Find(card + "/AvatarRing/PlayerDP/txtInitial")!.GetComponent<Text>()!.text);
        var name = Pixels(card + "/txtName");
        Assert.True(Ink(hostile, name) > 150, "the cut name is drawn");
        var box = Pixels(card);
        // Looks at a strip 30 pixels wide, starting 2 pixels right of the card at the name's
        // height. Any dark pixel there means the name runs over the edge.
        Assert.True(Ink(hostile, new Rect(box.x + box.width + 2, name.y, 30, name.height)) == 0, "the name stays inside its card");

        // The same peer with a real PNG from the repository. A sprite now shows that the empty one
        // before came from the bytes, not from the way they were sent.
        Peer(WireValue.OfBytes(File.ReadAllBytes(Path.Combine(TestPaths.RepoRoot, "src", "Tolvane", "Resources", "Customise", "avatar2.png"))));
        var pictured = PngPixels.Capture(host, "opponent-card-picture.png");
        Assert.NotNull(World.Current.Find(card + "/AvatarRing/PlayerDP")!.GetComponent<Image>()!.sprite);
        Assert.True(Distinct(pictured, Pixels(card + "/AvatarRing/PlayerDP")) > 20, "the peer's picture is drawn on the card");
    }

    /// <summary>
    /// Counts dark pixels inside r, with the same limits as the count over the whole picture below.
    /// </summary>
    private static int Ink(PngPixels p, Rect r) => p.Count(r, c => c.r < 120 && c.g < 120 && c.b < 140);

    private static int Ink(PngPixels p) => p.Count(new Rect(0, 0, p.Width, p.Height), c => c.r < 120 && c.g < 120 && c.b < 140);

}
