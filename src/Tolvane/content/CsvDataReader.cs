using Tolvane.Engine;
using Tolvane.Foundation;

namespace Tolvane.Content;

/// <summary>
/// The one keeper of the level tables in memory: classic, two-player and daily lists with their answers.
/// Other code reads the lists in place and finds a level as the first record of its number.
/// </summary>
public sealed partial class CsvDataReader : Singleton<CsvDataReader>
{
    /// <summary>Built-in level table of levels 1 to 100 (loaded from the resources unless set first).</summary>
    public string? levelcsv;
    public string? LevelLocalizeCsv;
    public string? DailyChallange_Levelcsv;
    public string? DailyChallange_LevelLocalizeCsv;
    /// <summary>Text of the level table read on the first frame.</summary>
    public string? CsvDataInputString;

    public List<CsvFileParameter> LevelDataList = new();
    public List<CsvFileParameterLocalization> LevelDataListLocalization = new();
    public List<CsvFileParameter> MultiplayerLevelDataList = new();
    public List<CsvFileParameterLocalization> MultiplayerLevelDataListLocalization = new();
    public List<CsvFileParameter> DailyChallangeLevelList = new();
    public List<CsvFileParameterLocalization> DailyChallangeLocalizationList = new();

    public const string LevelTableResource = "DataFiles/levelcsv";
    public const string LocalizationTableResource = "DataFiles/LevelLocalizeCsv";
    public const string DailyLevelTableResource = "DataFiles/DailyChallange_Levelcsv";
    public const string DailyLocalizationTableResource = "DataFiles/DailyChallange_LevelLocalizeCsv";

    protected override void Awake()
    {
        base.Awake();
        levelcsv ??= Resources.LoadText(LevelTableResource);
        LevelLocalizeCsv ??= Resources.LoadText(LocalizationTableResource);
        DailyChallange_Levelcsv ??= Resources.LoadText(DailyLevelTableResource);
        DailyChallange_LevelLocalizeCsv ??= Resources.LoadText(DailyLocalizationTableResource);
        CheckBuiltInTables();
    }

    /// <summary>First frame: the built-in tables (or the slot of the player's level), then every daily table.</summary>
    protected override void Start()
    {
        if (!Constants.isCretor || Constants.IsCreatorWithResourceLevel)
        {
            if (Profile.LastUnlockLevel > Constants.TotalInGameLevels)
            {
                LocalizeCsvReading(LevelLocalizeCsv, false, true);
                MultiplayerCsvReading(levelcsv);
                StartCoroutine(nameof(LoadCurrentLevelCSV));
                StartCoroutine(nameof(LoadCurrentLevelLocalizationCSV));
            }
            else
            {
                CsvDataInputString = levelcsv;
                CsvReading(CsvDataInputString, false);
                LocalizeCsvReading(LevelLocalizeCsv, false, false);
                MultiplayerLevelDataList.AddRange(LevelDataList);
                LocalizeCsvReading(LevelLocalizeCsv, false, true);
            }
        }
        else
        {
            var creatorTable = Path.Combine(Profile.PersistentPath, "tolv.csv");
            if (File.Exists(creatorTable))
            {
                CsvDataInputString = ReadPlainFile(creatorTable);
                CsvReading(CsvDataInputString, false);
            }
        }
        CsvReading(DailyChallange_Levelcsv, true);
        LocalizeCsvReading(DailyChallange_LevelLocalizeCsv, true, false);
        DailyChallangeAllCsvDataReading();
    }

    private static ILevelContentProfile Profile => LevelContentServices.Profile;

    private static string? ReadPlainFile(string path)
    {
        try { return Tolvane.Engine.Storage.RegularFile.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"CsvDataReader : cannot read {Path.GetFileName(path)}: {e.Message}");
            return null;
        }
    }
}
