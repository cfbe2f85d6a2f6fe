/*
 * Presents the level reader's classic, multiplayer and daily localisation lists through one
 * answer-list interface. Each list is fetched again on every call, so tables the reader loads or
 * replaces later are seen without rebuilding this object.
 */
using Tolvane.Content;

namespace Tolvane.Profile;

/// <summary>The answer lists of the level-content reader, read in place.</summary>
public sealed class CsvAnswerTables : ILevelAnswerTables
{
    private sealed class ListView : IAnswerList
    {
        /// <summary>
        /// A function instead of the list itself, so the reader is first touched on a read, not at
        /// construction.
        /// </summary>
        private readonly Func<List<CsvFileParameterLocalization>> list;
        public ListView(Func<List<CsvFileParameterLocalization>> list) => this.list = list;
        public int Count => list().Count;
        public int LevelNo(int index) => list()[index].LvlNo;
        /// <summary>
        /// Column names match exactly, including case; any other name gives the English answer. An
        /// index outside the list throws.
        /// </summary>
        public string? Answer(int index, string column) => column switch
        {
            "Spanish_Ans" => list()[index].Spanish_Ans,
            "German_Ans" => list()[index].German_Ans,
            "French_Ans" => list()[index].French_Ans,
            "Dutch_Ans" => list()[index].Dutch_Ans,
            "Danish_Ans" => list()[index].Danish_Ans,
            "Italian_Ans" => list()[index].Italian_Ans,
            "Portuguese_Ans" => list()[index].Portuguese_Ans,
            "Czech_Ans" => list()[index].Czech_Ans,
            "Russian_Ans" => list()[index].Russian_Ans,
            _ => list()[index].English_Ans,
        };
    }

    public IAnswerList Classic { get; } = new ListView(() => CsvDataReader.Instance.LevelDataListLocalization);
    public IAnswerList Multiplayer { get; } = new ListView(() => CsvDataReader.Instance.MultiplayerLevelDataListLocalization);
    public IAnswerList DailyChallenge { get; } = new ListView(() => CsvDataReader.Instance.DailyChallangeLocalizationList);
}
