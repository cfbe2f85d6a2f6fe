using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Play;
using Tolvane.Screens;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Durable;

/// <summary>
/// The child steps of the erasure's kill test: "erase-prepare" plays a level and leaves what a player's sessions
/// write (with <see cref="Marker"/> in every personal file) and an erasure whose end has passed; "erase-restart"
/// starts the game, which wipes the player at its start.
/// </summary>
public static class EraseKillChild
{
    public const string Marker = "erase-marker@example.com";

    /// <summary>Written files the game makes in other sessions (a purchase, a share, a support form).</summary>
    public static readonly string[] SessionFiles =
    {
        "PurchaseRowsOffline.jsonl", "PurchaseLedger.json", "TestStore.json", "logs/analytics.jsonl", "Shared/Tolvane-1.png",
        "cache/share.jpg", "ShareScreen/Captured-TolvanicFull.png", "outbox/feedback.jsonl",
    };

    public static int Run(string step, string dir)
    {
        using var g = TestGame.Fresh(() =>
        {
            PlayerPrefs.SetInt("GDPRShow", 1);
            PlayerPrefs.SetInt("GDPRPopup", 1);
            PlayerPrefs.SetInt("PersonalizeOfferAcceptSet", 1);
        }, dataDir: dir, realMenu: true, settings: new Dictionary<string, string> { ["ads:interstitial"] = "nofill" });
        g.Advance(1);
        switch (step)
        {
            case "erase-prepare":
                var classic = g.Find("MainMenu")!.Descendants().First(d => d.name == "btnClassic");
                if (!g.Host.Tap(classic)) throw new InvalidOperationException("the classic button was not the top target");
                g.Advance(4);
                if (Gameplay.Instance == null) throw new InvalidOperationException("no game screen");
                g.TypeAnswer();
                g.Advance(8);
                FormOutbox.Keep(FormOutbox.Support, Marker, "please help", "billing");
                foreach (var f in SessionFiles)
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(dir, f))!);
                    File.WriteAllText(Path.Combine(dir, f), Marker);
                }
                File.AppendAllText(Path.Combine(dir, "logs", "tolvane.log"), Marker + "\n");
                // the end passed long ago: the next start wipes the player
                PlayerPrefs.SetString("DataEraseEndDate", "1000");
                PlayerPrefs.Save();
                return 0;
            case "erase-restart":
                g.Advance(2);
                g.Frames(2);
                return 0;
            default:
                return 2;
        }
    }
}
