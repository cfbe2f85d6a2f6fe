/*
 * Plays a two-round match against the computer in a hidden window and checks each screen it
 * passes. The test sets prefs, round count and rank first, opens the opponent search, then for
 * each round waits until the board is playable and reports it solved through MultiplayerManage
 * instead of tapping letters. Winner and level-up screens then follow by themselves, so the test
 * waits for their names on the screen stack. Order matters: the rank set at the start leads to the
 * league row checked at the end.
 */
using Brambleworks.Controllers;
using Tolvane.Desktop;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Engine.Rendering;
using Tolvane.Foundation;
using Tolvane.Multiplayer;
using Tolvane.Play;
using Tolvane.Profile;
using Tolvane.Tests.Support;
using static Tolvane.Tests.Desktop.WindowSteps;

namespace Tolvane.Tests.Desktop;

/// <summary>A two-round computer match drawn in a hidden window: the match screen with its bubbles, the round screen, the winner screen and the level-up screen.</summary>
[Collection("Window")]
public sealed class MatchRoundsWindowTests
{
    /// <summary>
    /// Takes the description before the time limit and passes both on in the order WindowSteps
    /// expects. Calls in this class bind to this method, not to the statically imported one.
    /// </summary>
    private static void Until(DesktopHost host, Func<bool> condition, string what, double seconds) => WindowSteps.Until(host, condition, seconds, what);

    /// <summary>
    /// Counts dark pixels in the whole picture. The limit for blue is higher, so (100, 100, 130)
    /// counts as ink and (100, 100, 150) does not.
    /// </summary>
    private static int Ink(PngPixels p) => p.Count(new Rect(0, 0, p.Width, p.Height), c => c.r < 120 && c.g < 120 && c.b < 140);

    [WindowFact]
    public void A_computer_match_draws_its_rounds_round_screen_winner_and_level_up()
    {
        WindowFactAttribute.RequireDisplay();
        TestGame.ResetStatics();
        var dir = TestPaths.TempDir();
        // Written before the host is built, which reads the folder. An entry holds a type mark and
        // its value as text, here "i" with a number.
        File.WriteAllText(Path.Combine(dir, "prefs.json"),
            """{ "GDPRShow": { "t": "i", "v": "1" }, "PersonalizeOfferAcceptSet": { "t": "i", "v": "1" }, "GDPRPopup": { "t": "i", "v": "1" }, "HandAnimationCount": { "t": "i", "v": "9" }, "MultiplayerPlayedCount": { "t": "i", "v": "1" }, "is_multiplayer_Unlocked": { "t": "i", "v": "1" } }""");
        using var host = new DesktopHost(new HostOptions { DataDir = dir }, hiddenWindow: true);
        GameEntry.FirstScene = MainScene.SceneName;
        GameEntry.Start();
        Run(host, 1.0);
        var rc = RemoteConfig.instance;
        // Two rounds match the loop below; set before the search screen opens, so the match starts
        // with these values.
        rc.multiplayer_NoOfRound = 2;
        rc.multiplayer_RushTime = 2;
        Tests.Matches.MatchPlay.SlowComputer(rc);
        // Starts the player in league 1, so that the win brings the level-up screen and League_2
        // is the row marked at the end.
        UserProfile.Instance.Data._UserRank = 1;
        StackManager.Instance.SpawnUIScreen("opponentFindScreen", false, true);
        Run(host, 1.0);
        opponentFindScreen.instance!.OnPlayButton();
        for (int round = 0; round < 2; round++)
        {
            // A round can be played when all of this holds: the match is ready, its timer runs,
            // the round screen is gone and no countdown is active. The check on meCurrentRoundN
            // keeps a round already recorded from passing as the next one: it must be below 0 in
            // the first pass and below 1 in the second. A missing countdown object counts as not
            // active.
            Until(host, () => Gameplay.Instance is { MultiplayerGameRedy: true } gp && gp.MultiPlayerTimer is { activeSelf: true } && gp.meCurrentRoundN < round
                && StackManager.Instance.PeekScreenName() == "Gameplay" && World.Current.Find("UICanvas/RoundScreenPopup") == null
                && gp.GameCountdownObject is not { activeSelf: true }, "round " + (round + 1), 40);
            var gp = Gameplay.Instance!;
            if (round == 0)
            {
                // Shows an emoji for one side and a chat bubble for the other, so that one picture
                // holds both; they must still be up two seconds later.
                gp.OnEmojiSelection(8);
                gp.StartCoroutine(GameplayChat.Show(gp.Emoji_UserRight, 1));
                Run(host, 2.0);
                var screen = PngPixels.Capture(host, "match-game-screen.png");
                var panel = Pixels("UICanvas/Gameplay/MatchLayer/TopMatchBar/mePlayer");
                Assert.True(screen.Near(panel.x + 14, panel.center.Y + 30, gp.DarkBGSP, 24), "the player's panel " + screen.Describe((int)panel.x + 14, (int)panel.center.Y + 30));
                Assert.True(gp.Emoji_UserLeft!.activeSelf && gp.Emoji_UserRight!.activeSelf);
            }
            // the player's board is solved
            gp.StartCoroutine(gp.MultiplayerManage(true, round, true, 0, false, false));
            // The round screen is checked after the first round; after the second the test goes on
            // to wait for the winner screen.
            if (round == 0)
            {
                Run(host, 1.5);
                var popup = PngPixels.Capture(host, "match-round-screen.png");
                var content = Pixels("UICanvas/RoundScreenPopup/MainContent");
                Assert.True(popup.Near(content.center.X, content.y + 12, Palette.Panel, 16), "the round screen's panel " + popup.Describe((int)content.center.X, (int)content.y + 12));
                Assert.True(Ink(popup) > 1500, "the round screen has its texts and numbers");
            }
        }
        Until(host, () => StackManager.Instance.PeekScreenName() == "WinnerScreen", "the winner screen", 40);
        Run(host, 1.8);
        // Taken now because the level-up screen replaces this one without any input.
        var winner = PngPixels.Capture(host, "match-winner-screen.png");
        Assert.True(Ink(winner) > 2000, "the winner screen has its score and buttons");
        var rematch = Pixels("UICanvas/WinnerScreen/MainContent/RematchButton");
        Assert.True(winner.Near(rematch.center.X, rematch.y + 8, Palette.Positive, 24), "the rematch button " + winner.Describe((int)rematch.center.X, (int)rematch.y + 8));
        Until(host, () => StackManager.Instance.PeekScreenName() == "levelUpScreen", "the level-up screen", 15);
        Run(host, 3.5);
        var up = PngPixels.Capture(host, "match-level-up.png");
        var pic = Pixels("UICanvas/levelUpScreen/MainContent/LeagImg");
        // Green above 120 with red below 150 picks out greenish and bluish pixels, so a light
        // panel alone does not pass for the picture.
        Assert.True(up.Count(pic, c => c.g > 120 && c.r < 150) > 50, "the league picture is drawn");
        StackManager.Instance.SpawnUIScreen("LeagueInfoPopup", false, true);
        Run(host, 1.5);
        var info = PngPixels.Capture(host, "match-league-info.png");
        var row = Pixels("UICanvas/LeagueInfoPopup/MainContent/Scroll/Content/League_2");
        // Samples 8 pixels inside the row's right edge, clear of its text, where the marking
        // colour shows.
        Assert.True(info.Near(row.x + row.width - 8, row.center.Y, Palette.Soft, 20), "the player's league is marked " + info.Describe((int)(row.x + row.width - 8), (int)row.center.Y));
    }
}
