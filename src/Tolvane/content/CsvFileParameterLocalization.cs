namespace Tolvane.Content;

/// <summary>A level's answer in the ten languages; an empty answer means none in that language.</summary>
public sealed class CsvFileParameterLocalization
{
    public int LvlNo = 1;
    public string English_Ans = "";
    public string Spanish_Ans = "";
    public string German_Ans = "";
    public string French_Ans = "";
    public string Dutch_Ans = "";
    public string Danish_Ans = "";
    public string Italian_Ans = "";
    public string Portuguese_Ans = "";
    public string Czech_Ans = "";
    public string Russian_Ans = "";

    /// <summary>Language codes in table column order (columns 1 to 10).</summary>
    public static readonly string[] LanguageCodes = { "EN", "ES", "DE", "FR", "NL", "DA", "IT", "PT", "CS", "RU" };

    /// <summary>The answer for a two-letter language code ("EN", "RU"); the empty text for an unknown code.</summary>
    public string AnswerFor(string languageCode) => languageCode.ToUpperInvariant() switch
    {
        "EN" => English_Ans,
        "ES" => Spanish_Ans,
        "DE" => German_Ans,
        "FR" => French_Ans,
        "NL" => Dutch_Ans,
        "DA" => Danish_Ans,
        "IT" => Italian_Ans,
        "PT" => Portuguese_Ans,
        "CS" => Czech_Ans,
        "RU" => Russian_Ans,
        _ => "",
    };

    internal void SetAnswer(int column, string value)
    {
        switch (column)
        {
            case 1: English_Ans = value; break;
            case 2: Spanish_Ans = value; break;
            case 3: German_Ans = value; break;
            case 4: French_Ans = value; break;
            case 5: Dutch_Ans = value; break;
            case 6: Danish_Ans = value; break;
            case 7: Italian_Ans = value; break;
            case 8: Portuguese_Ans = value; break;
            case 9: Czech_Ans = value; break;
            case 10: Russian_Ans = value; break;
        }
    }
}
