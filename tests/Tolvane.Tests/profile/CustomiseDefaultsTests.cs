/*
 * Checks which customise items a player owns and has chosen at first start, and that a record with
 * no items is repaired at the next start. Two games run one after the other on the same data
 * folder, so the second loads what the first saved. One helper makes the same checks after both
 * starts.
 */
using Tolvane.Engine.Storage;
using Tolvane.Profile;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Profile;

/// <summary>The shipped catalogue's defaults in the player's record, on the shipped wiring.</summary>
public class CustomiseDefaultsTests
{
    private static void AssertDefaultsOwnedAndChosen(UserProfileData d)
    {
        Assert.Equal(new[] { "0", "1" }, d._EnableTheme);
        Assert.Equal(new[] { "0", "1" }, d._EnableFont);
        Assert.Equal(new[] { "0", "1", "2", "3" }, d._EnableAvatar);
        Assert.Equal(new[] { "0", "1" }, d._EnableTile);
        // Status "1" marks the chosen item and "0" an owned one that is not chosen. The fallback
        // "missing" for item 1 makes the check fail if its key was never written.
        foreach (var kind in new[] { "Theme", "Font", "Avatar", "Tile" })
        {
            Assert.Equal("1", PlayerPrefs.GetString("status" + kind + "0", "0"));
            Assert.Equal("0", PlayerPrefs.GetString("status" + kind + "1", "missing"));
            Assert.NotEqual("1", PlayerPrefs.GetString("status" + kind + "2", "0"));   // an item for sale is not owned
        }
    }

    [Fact]
    public void A_new_record_owns_the_defaults_and_a_record_left_without_items_gets_them_at_its_next_start()
    {
        var dir = Directory.CreateTempSubdirectory("tolvane-customise-").FullName;
        try
        {
            using (var g = TestGame.Fresh(dataDir: dir))
            {
                var d = UserProfile.Instance.Data;
                AssertDefaultsOwnedAndChosen(d);
                // as a build without a catalogue left it: four empty lists, the set-up already marked done
                d._EnableTheme.Clear(); d._EnableFont.Clear(); d._EnableAvatar.Clear(); d._EnableTile.Clear();
                // Saves the emptied lists, so the next game on this folder really loads a record
                // without items.
                d.UserProfileDataClassToXml(false);
                PlayerPrefs.SetString("statusTheme0", "0");
                // With the set-up flag already at 1, the repair has to be triggered by the empty
                // lists and cannot wait for a first set-up.
                PlayerPrefs.SetInt("CustomiseSetup", 1);
                PlayerPrefs.Save();
            }
            using (var g = TestGame.Fresh(dataDir: dir))
            {
                AssertDefaultsOwnedAndChosen(UserProfile.Instance.Data);
                Assert.Equal(1, PlayerPrefs.GetInt("CustomiseSetup"));
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
