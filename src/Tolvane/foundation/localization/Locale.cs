using System.Xml.Serialization;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane.Foundation;

/// <summary>One language of the language list "Locale".</summary>
public sealed class Locale
{
    [XmlAttribute] public string languageName = "";
    [XmlAttribute] public string languageTitle = "";
    /// <summary>Two-letter upper-case code; names the string table ("Locales/strings-" + code).</summary>
    [XmlAttribute] public string languageLocale = "";
    [XmlAttribute] public LanguageType languageType = LanguageType.LTR;
    [XmlAttribute] public float languageScaleFactor = 1f;
    /// <summary>Resource path of the flag picture.</summary>
    [XmlAttribute("languageFlag")] public string languageFlagPath = "";
    [XmlAttribute] public bool isAvailable;
    [XmlAttribute] public int languageLineSpacing = 100;

    private Sprite? flag;
    private bool flagLoaded;

    public Locale() { }

    public Locale(string languageName, string languageTitle, string languageLocale, LanguageType languageType,
        float languageScaleFactor, Sprite? languageFlag, bool isAvailable, int languageLineSpacing)
    {
        this.languageName = languageName;
        this.languageTitle = languageTitle;
        this.languageLocale = languageLocale;
        this.languageType = languageType;
        this.languageScaleFactor = languageScaleFactor;
        flag = languageFlag;
        flagLoaded = true;
        this.isAvailable = isAvailable;
        this.languageLineSpacing = languageLineSpacing;
    }

    /// <summary>The flag shown in the language screen; null when the list names no picture or it is missing.</summary>
    [XmlIgnore]
    public Sprite? languageFlag
    {
        get
        {
            if (!flagLoaded)
            {
                flagLoaded = true;
                if (languageFlagPath.Length > 0) flag = Resources.LoadSprite(languageFlagPath);
            }
            return flag;
        }
        set { flag = value; flagLoaded = true; }
    }

    public override string ToString() => languageName;
}
