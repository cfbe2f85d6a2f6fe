/*
 * Starts the game several times on one data folder, alternating between the default file key and
 * another one, and compares the profile and its .bak with text saved earlier. Each run must be
 * disposed before the next starts, because the runs share the folder and the process-wide key. The
 * coin totals tell the profiles apart: 100 is a new player, 151 the original one.
 */
using Tolvane.Engine.Storage;
using Tolvane.Foundation;
using Tolvane.Profile;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Durable;

public sealed class FileKeyTests
{
    private const string OtherKey = "11112222333344445555666677778888";

    /// <summary>
    /// Starts the game on dir; a null key leaves the setting out, so the default key applies. The
    /// key is reset first so that the previous run's key does not carry over.
    /// </summary>
    private static TestGame Run(string dir, string? key)
    {
        DataEncryptor.ResetKey();
        var settings = key == null ? null : new Dictionary<string, string> { ["storage:fileKey"] = key };
        var g = TestGame.Fresh(() => { PlayerPrefs.SetInt("GDPRShow", 1); PlayerPrefs.SetInt("GDPRPopup", 1); PlayerPrefs.SetInt("PersonalizeOfferAcceptSet", 1); },
            dataDir: dir, settings: settings, realMenu: true);
        g.Advance(1);
        return g;
    }

    [Fact]
    public void A_wrong_file_key_plays_from_memory_keeps_the_files_and_starts_again_only_when_asked_twice_keeping_them_to_put_back()
    {
        var dir = Directory.CreateTempSubdirectory("tolvane-key-").FullName;
        var profile = Path.Combine(dir, "UserData.xml");
        using (var g = Run(dir, null))
        {
            // A new profile has 100 coins, so these two updates make 100 + 50 + 1 = 151, the total
            // expected whenever the right key returns.
            UserProfile.Instance.UpdateTotalCoin(50, CoinType.freeCoins);
            UserProfile.Instance.UpdateTotalCoin(1, CoinType.freeCoins); // a .bak of the same player
        }
        var saved = File.ReadAllText(profile) + "|" + File.ReadAllText(profile + ".bak");

        using (var g = Run(dir, OtherKey))
        {
            Assert.True(UserProfile.FileKeyMismatch);
            Assert.Equal(ProfileKeyPopup.ScreenName, g.TopWindow);
            Assert.Equal(100, UserProfile.Instance.GetTotalCoin());   // a new profile, in memory
            UserProfile.Instance.UpdateTotalCoin(7, CoinType.freeCoins);
            Assert.Equal(107, UserProfile.Instance.GetTotalCoin());
            g.PressBack();                                             // play on without saving
            g.Advance(1);
        }
        // The 7 coins added under the wrong key existed in memory only, so neither file may
        // differ.
        Assert.Equal(saved, File.ReadAllText(profile) + "|" + File.ReadAllText(profile + ".bak"));
        // A wrong key must not be handled as a damaged profile, which would set the file aside
        // under this name.
        Assert.Empty(Directory.GetFiles(dir, "UserData.xml.damaged-*"));

        using (var g = Run(dir, null))                                 // the right key again: all there
        {
            Assert.False(UserProfile.FileKeyMismatch);
            Assert.Equal(151, UserProfile.Instance.GetTotalCoin());
        }
        // Taken again because the run with the right key may have written the files anew.
        saved = File.ReadAllText(profile) + "|" + File.ReadAllText(profile + ".bak");

        using (var g = Run(dir, OtherKey))
        {
            void Tap(string name)
            {
                // The name must belong to an active object, and the tap must land on it; the
                // popup's question and its first page use different buttons.
                Assert.True(g.Host.Tap(g.Find(ProfileKeyPopup.ScreenName)!.Descendants().First(d => d.name == name && d.activeInHierarchy)), name);
                g.Advance(1);
            }
            // one tap only asks; going back from the question changes nothing
            Tap("btnStartAgain");
            Assert.True(UserProfile.FileKeyMismatch);
            Assert.Contains(UserProfile.KeptProfilesFolder, g.Find(ProfileKeyPopup.ScreenName)!.Descendants().First(d => d.name == "txtConfirm").GetComponent<Tolvane.Engine.UI.Text>()!.text);
            Tap("btnKeep");
            Assert.Equal(saved, File.ReadAllText(profile) + "|" + File.ReadAllText(profile + ".bak"));
            Tap("btnStartAgain");
            Tap("btnConfirmStartAgain");
            Assert.False(UserProfile.FileKeyMismatch);
        }
        // the old files, whole and with their names, in a folder of their own
        var kept = Directory.GetDirectories(Path.Combine(dir, UserProfile.KeptProfilesFolder)).Single();
        // Single above demands exactly one kept folder, so the cancelled first attempt may not
        // have left one behind.
        Assert.Equal(saved, File.ReadAllText(Path.Combine(kept, "UserData.xml")) + "|" + File.ReadAllText(Path.Combine(kept, "UserData.xml.bak")));
        using (var g = Run(dir, OtherKey))
        {
            // The new profile was written with the other key, so that key now opens it without a
            // mismatch.
            Assert.False(UserProfile.FileKeyMismatch);
            Assert.Equal(100, UserProfile.Instance.GetTotalCoin());
        }
        // put back, with the right key: the old progress plays again
        foreach (var f in Directory.GetFiles(kept)) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)), true);
        using (var g = Run(dir, null))
        {
            Assert.False(UserProfile.FileKeyMismatch);
            Assert.Equal(151, UserProfile.Instance.GetTotalCoin());
        }
        // the other key stays in no later test's settings
        Tolvane.Engine.Settings.Current = new Tolvane.Engine.Settings();
        // The key is reset along with the settings, since replacing the settings alone could leave
        // the other key in use.
        DataEncryptor.ResetKey();
    }
}
