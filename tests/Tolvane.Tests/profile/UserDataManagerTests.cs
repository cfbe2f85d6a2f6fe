/*
 * Checks the files UserDataManager keeps in the data folder: the index of downloaded levels and
 * the letters saved for the level in play. The first two tests store through the manager and
 * restart the game, so what they read next comes from disk; the last writes the file itself. What
 * a read returns also depends on the profile's level and on the current language code, which the
 * tests change between calls.
 */
using Tolvane.Foundation;
using Tolvane.Profile;

namespace Tolvane.Tests.Profile;

public class UserDataManagerTests
{
    [Fact]
    public void The_download_index_holds_one_row_per_level_and_reads_availability_from_the_folders()
    {
        using var game = new ProfileTestGame();
        var store = UserDataManager.instance;
        store.InsertLevelDataIntoXml(new[] { new DownloadIndexRow(120, "120_APPLE", 3, true), new DownloadIndexRow(121, "121_PEAR", 3, true) });
        // The second insert for level 120 changes nothing: the row is read back with its first zip
        // number, 3, and not 4.
        store.InsertLevelDataIntoXml(new[] { new DownloadIndexRow(120, "120_APPLE", 4, false) });
        // Only level 120 gets a folder. Level 121 was inserted as available but must read back as
        // unavailable, because the stored flag does not decide.
        Directory.CreateDirectory(Path.Combine(game.DataDir, "LevelData_New", "120"));

        game.Restart();
        var rows = UserDataManager.instance.ReadDownloadXmlData();
        Assert.Equal(new[] { (120, "120_APPLE", 3, true), (121, "121_PEAR", 3, false) },
            rows.Select(r => (r.LevelNo, r.LevelName, r.ZipName, r.IsLevelAvailable)));
        // The index on disk must not be readable as plain XML.
        Assert.False(RecordFile.LooksLikeXml(File.ReadAllText(Path.Combine(game.DataDir, "DownloadData.xml"))));
        Assert.False(UserDataManager.IsLevelFolderPresent("../120"));
    }

    [Fact]
    public void Only_hint_letters_of_the_current_level_come_back_in_their_language()
    {
        using var game = new ProfileTestGame();
        // Letters are saved for the level set here. Reading them needs the same level, so it is
        // set before storing and again after the restart.
        game.Profile.LastUnlockLevel = 12;
        UserDataManager.instance.StoreCurrentLevelData(new[]
        {
            new SavedLetter(0, "A", 4, false),   // placed by a hint
            new SavedLetter(1, "P", 2, true),    // placed by hand
            new SavedLetter(2, "", -1, false),   // empty box
        });

        game.Restart();
        game.Profile.LastUnlockLevel = 12;
        var back = UserDataManager.instance.ReadCurrentLevelData("APPLE");
        // The letter placed by hand (removable) and the empty box are dropped on the way.
        Assert.Equal(new[] { new SavedLetter(0, "A", 4, false) }, back);
        // Box 0 of OPERA is O, so the saved A does not fit and is left out.
        Assert.Empty(UserDataManager.instance.ReadCurrentLevelData("OPERA")); // wrong letter for this answer
        game.Profile.LastUnlockLevel = 13;
        Assert.Empty(UserDataManager.instance.ReadCurrentLevelData("APPLE"));

        game.Profile.LastUnlockLevel = 12;
        // Spanish letters go to a file with the language code in its name, so the English ones are
        // still there after switching back.
        ProfileServices.CurrentLanguageCode = () => "ES";
        UserDataManager.instance.StoreCurrentLevelData(new[] { new SavedLetter(0, "M", 1, false) });
        Assert.True(File.Exists(Path.Combine(game.DataDir, "CurrentLevelDataES.xml")));
        ProfileServices.CurrentLanguageCode = () => "EN";
        Assert.Equal("A", UserDataManager.instance.ReadCurrentLevelData("APPLE").Single().Letter);

        game.Profile.gameType = GameType.MultiplayerMode;
        // Storing in multiplayer must leave the single-player file alone. Had Z replaced A, it
        // would not match APPLE and Single would throw.
        UserDataManager.instance.StoreCurrentLevelData(new[] { new SavedLetter(0, "Z", 1, false) });
        Assert.Equal("A", UserDataManager.instance.ReadCurrentLevelData("APPLE").Single().Letter);
    }

    [Fact]
    public void A_negative_letter_index_in_the_file_is_dropped()
    {
        using var game = new ProfileTestGame();
        // Reading the property puts the profile object into the scene; its value is not needed.
        _ = game.Profile;
        // E does occur in APPLE, so only the index is wrong. Used unchecked, -1 would throw when
        // looking up the answer's letter.
        var doc = System.Xml.Linq.XDocument.Parse("<Levels><LevelNo No=\"1\"><Letter LetterIndex=\"-1\" Letter=\"E\" KeyBoardIndex=\"0\" IsRemovable=\"False\" /></LevelNo></Levels>");
        XMLParser.SaveXML(doc, "CurrentLevelData.xml", true);
        Assert.Empty(UserDataManager.instance.ReadCurrentLevelData("APPLE"));
    }
}
