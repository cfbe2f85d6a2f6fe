using Tolvane.Engine;

namespace Tolvane.Content;

/// <summary>Debug counter: logs how many answers of a localisation table pass the answer rule, per language.</summary>
public sealed class CheckLocalizationLevelLevel : MonoBehaviour
{
    /// <summary>The localisation table to count (the built-in one unless set first).</summary>
    public string? levelcsv;

    private static readonly string[] Labels =
    {
        "English Word Count===", "Spanish Word Count===", "German Word Count===", "French Word Count===",
        "Dutch Word Count===", "Danish Word Count===", "Italian Word Count===", "Portuguese Word Count===",
        "Czech Word Count===", "Rusian Word Count===",
    };

    /// <summary>Counts from the last run, English first.</summary>
    public int[] Counts { get; private set; } = new int[10];

    protected override void Start()
    {
        levelcsv ??= Resources.LoadText(CsvDataReader.LocalizationTableResource);
        Counts = Count(levelcsv);
        for (int i = 0; i < Labels.Length; i++) Log.Error(Labels[i] + Counts[i]);
    }

    private static int[] Count(string? table)
    {
        var counts = new int[10];
        var lines = (table ?? "").Split('\n');
        for (int i = 1; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Length == 0) continue;
            var f = line.Split(',');
            for (int col = 1; col <= 10 && col < f.Length; col++)
            {
                if (CsvDataReader.IsUsableAnswer(f[col])) counts[col - 1]++;
                else if (col == 1) Log.Error("LvlNo===" + f[0]);
            }
        }
        return counts;
    }
}
