/*
 * Checks how the profile file is written, enciphered, backed up, recovered and migrated. Most
 * tests save through a ProfileTestGame, alter the file, its backup or the preferences on disk,
 * then call Restart and look at what the profile loads. The file text is also read directly, so
 * that the stored format is tested and not just a round trip through the game's own code. Coin
 * totals show which copy was loaded, since each saved state has a different total.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Xml.Linq;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;
using Tolvane.Profile;

namespace Tolvane.Tests.Profile;

public class ProfileFileTests
{
    /// <summary>Deciphers a saved file without the game's own cipher code.</summary>
    private static string PlainAesDecrypt(string base64)
    {
        using var aes = Aes.Create();
        // The 32 ASCII characters give a 32-byte key, which selects AES-256. It has to equal the
        // key the game writes with, so a changed file key must be changed here too.
        aes.Key = Encoding.UTF8.GetBytes("48217093561740283916502847361950");
        return Encoding.UTF8.GetString(aes.DecryptEcb(Convert.FromBase64String(base64), PaddingMode.PKCS7));
    }

    [Fact]
    public void First_start_makes_a_default_record_whose_file_has_the_expected_elements()
    {
        // One theme of each product type shows the rule: the DefaultOn and DefaultOff items, 1 and
        // 3, are owned, and the Coin item 2 is not. Only the DefaultOn item gets status "1".
        using var game = new ProfileTestGame(catalogue: new Tolvane.Shop.CustomiseData_Scriptable
        {
            ThemeDataList = { new() { Id = 1, productType = Tolvane.Shop.ProductType.DefaultOn }, new() { Id = 2, productType = Tolvane.Shop.ProductType.Coin }, new() { Id = 3, productType = Tolvane.Shop.ProductType.DefaultOff } },
            AvatarDataList = { new() { Id = 4, productType = Tolvane.Shop.ProductType.DefaultOn } },
        });
        // Building a ProfileTestGame makes no profile, so this read has to come before the file is
        // opened.
        var profile = game.Profile;

        var root = XDocument.Parse(PlainAesDecrypt(File.ReadAllText(game.ProfilePath))).Root!;
        Assert.Equal("Resources", root.Name.LocalName);
        var names = root.Elements().Select(e => e.Name.LocalName).ToArray();
        // The comparison is by order as well as by name, so adding, renaming or moving a saved
        // element means changing this list.
        Assert.Equal(new[]
        {
            "Coins", "SpentCoin", "FreeCoin", "PurchasedCoin", "LastPlayedTime", "LastUnlockLevel", "DisplayLastUnlockLevel",
            "DailyChallangeCompleted", "Themes", "Fonts", "Avatars", "Tiles", "AdvertisingId", "Version", "UpdatedDateTime",
            "UserNickName", "UserName", "TotalMultiplayerWon", "TotalMultiplayerLost", "TotalMultiplayerTied",
            "CompletedAchievementIds", "UserRank", "WinStrike", "TotalAdSeen_10", "PushNotificationId", "TotalHintPowerCount",
            "TotalSwapPowerCount", "TotalDeletePowerCount", "TotalSpeakPower", "MultiplayerSlotNoDate", "MultiplayerSlotNo",
            "ConsentReceived", "ConsentTimeStamp", "PrivacyPolicyVersion", "GDPR_user", "ads_personalized_status",
            "ads_personalized_modified", "ads_personalized_timeStamp", "delete_request_timestamp",
            "delete_request_current_timestamp", "delete_request_status",
            "HeldRewards", "PaidRewards", "RewardSerial", "LastCustomiseUnlock", "DailyModeOwed",
        }, names);
        string V(string n) => root.Element(n)!.Value;
        Assert.Equal(("100", "0", "100", "0"), (V("Coins"), V("SpentCoin"), V("FreeCoin"), V("PurchasedCoin")));
        Assert.Equal(("1", "1", "1"), (V("LastUnlockLevel"), V("DisplayLastUnlockLevel"), V("DailyChallangeCompleted")));
        Assert.Equal(("5", "1", "1", "5"), (V("TotalHintPowerCount"), V("TotalSwapPowerCount"), V("TotalDeletePowerCount"), V("TotalSpeakPower")));
        Assert.Equal(new[] { "1", "3" }, root.Element("Themes")!.Elements("string").Select(e => e.Value));
        Assert.Equal(new[] { "4" }, root.Element("Avatars")!.Elements("string").Select(e => e.Value));
        Assert.Matches("^Guest[0-9]{6,7}$", V("UserName"));
        Assert.Equal(("NA", "NA", "2", "true", "false"), (V("UserNickName"), V("CompletedAchievementIds"), V("MultiplayerSlotNo"), V("ads_personalized_status"), V("GDPR_user")));
        Assert.Equal(1, PlayerPrefs.GetInt("DataEncryptorFlag"));
        // A new record needs no level migration, so this flag stays 0; loading an old file without
        // a displayed level sets it to 1.
        Assert.Equal(0, PlayerPrefs.GetInt("DisplayLevelSet"));
        Assert.Equal(100, profile.GetTotalCoin());
        // First-launch customise defaults.
        Assert.Equal(("1", "0", "1"), (PlayerPrefs.GetString("statusTheme1"), PlayerPrefs.GetString("statusTheme3"), PlayerPrefs.GetString("statusAvatar4")));
        Assert.False(PlayerPrefs.HasKey("statusTheme2"));
    }

    [Fact]
    public void A_truncated_profile_recovers_the_previous_good_copy()
    {
        using var game = new ProfileTestGame();
        game.Profile.UpdateTotalCoin(25, CoinType.freeCoins);   // 125, backup holds 100
        game.Profile.UpdateTotalCoin(-5, CoinType.spentCoins);  // 120, backup holds 125
        var text = File.ReadAllText(game.ProfilePath);
        // Keeps the first third of the text, so the file still exists but can no longer be
        // deciphered to a whole record.
        File.WriteAllText(game.ProfilePath, text[..(text.Length / 3)]);

        game.Restart();
        // The backup is one save behind, so the last spend is lost: 125 comes back, not 120. The
        // broken file is set aside under a new name and not overwritten.
        Assert.Equal(125, game.Profile.GetTotalCoin());
        Assert.Single(Directory.GetFiles(game.DataDir, "UserData.xml.damaged-*"));
        Assert.Contains(Log.Recent, l => l.Contains("restored from its backup"));
    }

    [Fact]
    public void A_profile_made_with_another_key_is_left_untouched_and_a_new_one_played_from_memory()
    {
        using var game = new ProfileTestGame();
        game.Profile.UpdateTotalCoin(400, CoinType.purchasedCoins);
        using (var aes = Aes.Create())
        {
            aes.Key = Encoding.UTF8.GetBytes("99999999999999999999999999999999");
            // The cipher mode, padding and XML shape match a real file and only the key differs,
            // so the loader must tell a foreign key from damage.
            var foreign = Convert.ToBase64String(aes.EncryptEcb(Encoding.UTF8.GetBytes("<Resources><Coins>9</Coins></Resources>"), PaddingMode.PKCS7));
            File.WriteAllText(game.ProfilePath, foreign);
            // The backup gets the same text; otherwise the profile could be restored from it and
            // the case would not arise.
            File.WriteAllText(game.ProfilePath + ".bak", foreign);
        }

        var foreignText = File.ReadAllText(game.ProfilePath);
        game.Restart();
        // 100 is a new record's total. The saved 500 would mean that an old copy was found, and 9
        // that the foreign file was read.
        Assert.Equal(100, game.Profile.GetTotalCoin());
        // This change would normally be saved. Both files must still hold the foreign text
        // afterwards, so that a player whose key returns has lost nothing.
        game.Profile.UpdateTotalCoin(5, CoinType.freeCoins);
        Assert.Empty(Directory.GetFiles(game.DataDir, "UserData.xml.damaged-*"));
        Assert.Equal(foreignText, File.ReadAllText(game.ProfilePath));
        Assert.Equal(foreignText, File.ReadAllText(game.ProfilePath + ".bak"));
        Assert.Contains(Log.Recent, l => l.Contains("[error]") && l.Contains("cannot be read with this file key"));
    }

    [Fact]
    public void Lost_preferences_do_not_encipher_the_profile_a_second_time()
    {
        using var game = new ProfileTestGame();
        game.Profile.UpdateTotalCoin(50, CoinType.freeCoins);
        // Also clears DataEncryptorFlag, so the loader has to see from the file itself that it is
        // already enciphered.
        PlayerPrefs.DeleteAll();
        game.Restart();
        Assert.Equal(150, game.Profile.GetTotalCoin());
        Assert.True(DataEncryptor.TryDecrypt(File.ReadAllText(game.ProfilePath), out var plain, out _));
        // One deciphering must give XML. A second layer would leave Base64 text here instead.
        Assert.StartsWith("<?xml", plain);
    }

    [Fact]
    public void A_file_enciphered_twice_still_loads()
    {
        using var game = new ProfileTestGame();
        game.Profile.UpdateTotalCoin(-60, CoinType.spentCoins);
        File.WriteAllText(game.ProfilePath, DataEncryptor.Encrypt(File.ReadAllText(game.ProfilePath)));
        // Without the backup, the 40 coins can only come from the doubly enciphered file.
        File.Delete(game.ProfilePath + ".bak");
        game.Restart();
        Assert.Equal(40, game.Profile.GetTotalCoin());
    }

    [Fact]
    public void An_old_plain_profile_is_enciphered_once_and_migrates_its_displayed_level()
    {
        using var game = new ProfileTestGame();
        var old = new UserProfileData { _TotalCoins = 333, _LastUnlockLevel = 42 };
        var xml = XDocument.Parse(XmlToClass.ClassToText(old));
        // Older records lack this element, so the load has to take the displayed level from the
        // unlocked level, 42.
        xml.Root!.Element("DisplayLastUnlockLevel")!.Remove();
        File.WriteAllText(game.ProfilePath, xml.ToString());
        File.Delete(game.ProfilePath + ".bak");
        // An old installation has neither the encryption flag nor the level flag, and both must be
        // set again by the load.
        PlayerPrefs.DeleteAll();

        game.Restart();
        Assert.Equal(333, game.Profile.GetTotalCoin());
        Assert.Equal((42, 42, 42), (game.Profile.DisplayLastUnlockLevel, game.Data._DisplayLastUnlockLevel, game.Profile.LastUnlockLevel));
        Assert.Equal((1, 1), (PlayerPrefs.GetInt("DataEncryptorFlag"), PlayerPrefs.GetInt("DisplayLevelSet")));
        var onDisk = File.ReadAllText(game.ProfilePath);
        Assert.Equal(42, XmlToClass.FromFileText<UserProfileData>(onDisk, out var wasPlain)._DisplayLastUnlockLevel);
        Assert.False(wasPlain);
        // Searches the data folder for readable XML, so a plain copy left behind as a backup would
        // fail the test as well.
        Assert.DoesNotContain(Directory.GetFiles(game.DataDir), f => !f.EndsWith(".damaged") && File.ReadAllText(f).Contains("<Coins>"));
    }

    [Fact]
    public void Dates_survive_a_culture_change_between_runs_and_old_culture_texts_still_read()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German dates put the day first with dots. Text written in that form would be misread
            // or refused under the en-US culture set before the restart.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            using var game = new ProfileTestGame();
            game.Data.SetTotalHint(1);
            var written = game.Data._LastPlayedTime;
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
            game.Restart();
            Assert.True(DateText.TryParse(game.Data._LastPlayedTime, out var t));
            Assert.Equal(written, game.Data._LastPlayedTime);
            Assert.InRange((DateTime.Now - t).TotalMinutes, -1, 1);

            // A text in the device culture's general form, as older files hold.
            var old = new DateTime(2024, 2, 1, 15, 4, 5);
            // The date is 1 February, written month first as 2/1/2024. Reading it day first would
            // give 2 January, so a mix-up cannot pass unnoticed.
            Assert.True(DateText.TryParse(old.ToString(CultureInfo.GetCultureInfo("en-US")), out var back));
            Assert.Equal(old, back);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }
}
