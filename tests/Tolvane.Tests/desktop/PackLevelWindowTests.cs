/*
 * Draws a level that comes from an unpacked level pack, then two dialogs on top of it. The pack
 * has to be unpacked before the player is moved to level 101 and the level data is loaded, and
 * that before Gameplay opens. The dialogs are opened one after the other over the running level
 * and checked for a labelled button.
 */
using Brambleworks.Controllers;
using Tolvane.Content;
using Tolvane.Desktop;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Play;
using Tolvane.Profile;
using Tolvane.Tests.Support;
using static Tolvane.Tests.Desktop.WindowSteps;

namespace Tolvane.Tests.Desktop;

/// <summary>Level 101 from the shipped pack, drawn in a hidden window.</summary>
[Collection("Window")]
public sealed class PackLevelWindowTests
{
    [WindowFact]
    public void Level_101_from_pack_1_is_drawn_with_its_four_pictures()
    {
        WindowFactAttribute.RequireDisplay();
        TestGame.ResetStatics();
        var dir = ConsentedDataDir();
        using var host = new DesktopHost(new HostOptions { DataDir = dir }, hiddenWindow: true);
        TestGame.MarkTutorialsDone();
        GameEntry.FirstScene = MainScene.SceneName;
        GameEntry.Start();
        Run(host, 0.3);
        // Reaching level 51 is what sets off the unpacking of pack 1 here; the test then waits for
        // its folder 150.
        UserProfile.Instance.LastUnlockLevel = 51;
        // At most 60 runs of half a second, so about 30 seconds; the assert after it reports a
        // pack that never came.
        for (int i = 0; i < 60 && !Directory.Exists(Path.Combine(dir, "LevelData_New", "150")); i++) Run(host, 0.5);
        Assert.True(Directory.Exists(Path.Combine(dir, "LevelData_New", "150")), "pack 1 was unpacked");

        // Both values move to 101 before the two loads below, so the readers pick the data for
        // that level.
        UserProfile.Instance.LastUnlockLevel = 101;
        UserProfile.Instance.DisplayLastUnlockLevel = 101;
        CsvDataReader.Instance.LoadNextCsvData();
        CsvDataReader.Instance.LoadNextLocalizeCsvData();
        StackManager.Instance.SpawnUIScreen("Gameplay", false, true);
        Run(host, 4.0);
        // Makes sure that the pictures checked next belong to level 101 and not to another level.
        Assert.Equal(101, Gameplay.Instance!.CurrentLevelData.LvlNo);
        var level = PngPixels.Capture(host, "level-101.png");
        for (int i = 1; i <= 4; i++)
        {
            var card = Pixels($"Gameplay/MainContent/PictureContainer/Picture{i}");
            Assert.True(Distinct(level, card) > 20, $"picture {i} of level 101 is drawn");
        }

        // the store's mobile-data question over the level
        StackManager.Instance.SpawnUIScreen(Tolvane.Platform.CellularDataWindow.ScreenName, false, true);
        Run(host, 1.0);
        var dialog = PngPixels.Capture(host, "store-mobile-data.png");
        var allow = Pixels("StoreCellularDataDialog/panel/btn-allow");
        // A blank button would show one flat colour; a second one comes from the label.
        Assert.True(Distinct(dialog, allow) >= 2, "the allow button has its label");
        // Closes the question, so the sound tool opens over the level and not over another dialog.
        StackManager.Instance.OnBackButtonPressed(true);
        Run(host, 0.5);

        // the sound tool's window
        StackManager.Instance.SpawnUIScreen(ReplaceSounds.ScreenName, false, true);
        Run(host, 1.0);
        var tool = PngPixels.Capture(host, "replace-sound.png");
        // The same test as for the allow button: fill and label make at least two colours.
        Assert.True(Distinct(tool, Pixels("ReplaceSound/MainContent/btnReplace")) >= 2, "the start button has its label");
    }

}
