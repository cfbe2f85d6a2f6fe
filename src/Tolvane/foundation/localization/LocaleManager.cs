using System.Xml.Linq;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Storage;

namespace Tolvane.Foundation;

/// <summary>
/// The localisation manager: the language list, the language in use and the id -> text table of that language.
/// A language change loads and fills the table on the main loop inside the call, then raises
/// <see cref="OnLocaleChangedEvent"/>, so the table never holds two languages at once.
/// </summary>
public sealed class LocaleManager : MonoBehaviour
{
    private static LocaleManager? instance;

    /// <summary>The registered manager, or null when none is alive.</summary>
    public static LocaleManager? Instance => EngineObject.IsAlive(instance) ? instance : null;

    /// <summary>The language list, read from the resource "Locale" each time the manager is enabled.</summary>
    public List<Locale> locales = new();

    /// <summary>Raised with the new language once a change has loaded.</summary>
    public static event Action<Locale>? OnLocaleChangedEvent;

    /// <summary>The table being loaded; null outside a change.</summary>
    public XDocument? xDocLocale;
    public XDocument? xDocLocale_English;
    /// <summary>The language in use.</summary>
    public Locale? currentLocale;
    /// <summary>A language other than English was chosen or detected.</summary>
    public bool IsOtherLanguageDetected;
    /// <summary>The device-language check ran at this launch.</summary>
    public bool ISLanguagePopCall;
    /// <summary>Id -> text of the current language.</summary>
    public readonly Dictionary<string, string> xDocLocaleDic = new();
    /// <summary>Code of the last language whose change went ahead.</summary>
    public string Prelocale = "";

    private readonly List<string> idOrder = new();

    public const string EnglishName = "English";
    public const string EnglishCode = "EN";
    private const string LanguageListResource = "Locale";

    protected override void Awake()
    {
        if (!EngineObject.IsAlive(instance)) instance = this;
    }

    protected override void OnEnable()
    {
        locales = LocaleData.Load(LanguageListResource).LocaleManagerData;
        currentLocale = GetCurrentLocale();
        ChangeLocale(currentLocale, false);
        PlayerPrefs.DeleteKey("DefaultLanguage");
        Invoke("CheckForDeviceLanguage", 0f);
        if (Constants.CopyForTesting || Constants.AllLanguagesEnable) EnableLanaguages();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    // ---- lookups ----

    /// <summary>The text of an id in the current language; the empty text for an empty or unknown id.</summary>
    public string GetTextFromID(string? id)
    {
        if (string.IsNullOrEmpty(id)) return "";
        return xDocLocaleDic.TryGetValue(id, out var t) ? t : "";
    }

    /// <summary>The text of an id with every key of each given formation replaced; the empty text when the id has none.</summary>
    public string GetFormattedTextFromID(string? id, TextFormation? formation, TextFormation? formation2 = null)
    {
        var text = GetTextFromID(id);
        if (text.Length == 0) return "";
        text = TextFormation.Apply(text, formation);
        return TextFormation.Apply(text, formation2);
    }

    /// <summary>The first id (in table order) whose text equals the given text; the empty text when none does.</summary>
    public string GetIDFromText(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        foreach (var id in idOrder)
            if (xDocLocaleDic.TryGetValue(id, out var t) && t == text) return id;
        return "";
    }

    /// <summary>The packed picture folderName/imgID_CODE of the current language, or null.</summary>
    public Sprite? GetSpriteFromID(string folderName, string imgID)
    {
        var code = currentLocale?.languageLocale ?? EnglishCode;
        return Resources.LoadSprite(folderName + "/" + imgID + "_" + code);
    }

    /// <summary>The list entry named by the stored "CurrentLanguage"; English when that names no entry.</summary>
    public Locale? GetCurrentLocale()
    {
        var name = PlayerPrefs.GetString("CurrentLanguage", EnglishName);
        return GetLocaleFromName(name) ?? English();
    }

    public Locale? GetLocaleFromName(string? LanguageName) =>
        LanguageName == null ? null : locales.FirstOrDefault(l => l.languageName == LanguageName);

    private Locale? GetLocaleFromCode(string code) => locales.FirstOrDefault(l => l.languageLocale == code);

    private Locale? English() => GetLocaleFromName(EnglishName) ?? GetLocaleFromCode(EnglishCode) ?? locales.FirstOrDefault();

    // ---- changing the language ----

    public void ChangeLocale(string languageName) => ChangeLocale(GetLocaleFromName(languageName), false);

    /// <summary>
    /// Switches to a language. Nothing happens (no event) for no language, the language already loaded,
    /// or the last one changed to. A language whose table is missing falls back to English and is not stored.
    /// </summary>
    public void ChangeLocale(Locale? locale, bool isFromLaunch)
    {
        if (locale == null || string.IsNullOrEmpty(locale.languageLocale)) return;
        if (locale.languageLocale == Prelocale) return;
        if (xDocLocaleDic.Count > 0 && currentLocale != null && locale.languageLocale == currentLocale.languageLocale) return;

        // Read the table before anything changes, so a missing one never blanks the texts.
        var doc = StringTable.Load(StringTable.ResourcePath(locale.languageLocale));
        if (doc == null)
        {
            var english = English();
            if (english != null && english.languageLocale != locale.languageLocale)
            {
                Log.Warn($"LocaleManager : no table for {locale.languageName}, using {english.languageName}");
                ChangeLocale(english, isFromLaunch);
            }
            return;
        }

        IsOtherLanguageDetected = false;
        var other = PlayerPrefs.GetString("OtherLanguageCode", "NA");
        if (other != "NA" && other != EnglishCode && GetLocaleFromCode(other) is { } otherEntry)
        {
            otherEntry.isAvailable = true;
            locale.isAvailable = true;
            IsOtherLanguageDetected = true;
        }
        if (locale.languageLocale != EnglishCode && GetLocaleFromCode(locale.languageLocale) is { } entry)
        {
            entry.isAvailable = true;
            IsOtherLanguageDetected = true;
            PlayerPrefs.SetString("OtherLanguageCode", locale.languageLocale);
        }

        Prelocale = locale.languageLocale;
        currentLocale = locale;
        PlayerPrefs.SetString("CurrentLanguage", locale.languageName);

        xDocLocaleDic.Clear();
        idOrder.Clear();
        xDocLocale = doc;
        StringTable.Fill(doc, xDocLocaleDic, idOrder);
        xDocLocale = null;

        currentLocale = GetCurrentLocale();
        RaiseLocaleChanged(locale);
    }

    private static void RaiseLocaleChanged(Locale locale)
    {
        var handlers = OnLocaleChangedEvent;
        if (handlers == null) return;
        foreach (Action<Locale> h in handlers.GetInvocationList())
        {
            try { h(locale); }
            catch (Exception e) { Log.Error($"LocaleManager : a language change listener failed: {e}"); }
        }
    }

    /// <summary>Parses the English table into <see cref="xDocLocale"/>.</summary>
    public void initXDocLocale_English() => xDocLocale = StringTable.Load(StringTable.ResourcePath(EnglishCode));

    // ---- the device language ----

    /// <summary>Switches to the device's language once, at the first launch (and once more for RU, CS and NL).</summary>
    public void CheckForDeviceLanguage()
    {
        var code = getSystemLanguage();
        int n = PlayerPrefs.GetInt("CheckForOtherLanguage", 0);
        if (n != 0 && n != 1) return;
        if (n == 1 && code != "RU" && code != "CS" && code != "NL") return;
        ISLanguagePopCall = true;
        PlayerPrefs.SetInt("CheckForOtherLanguage", 2);
        var entry = GetLocaleFromCode(code);
        if (entry != null) ChangeLocale(entry, false);
    }

    public void CheckForDeviceLanguage_Testing() { }

    private static readonly (string name, string code)[] deviceNames =
    {
        ("Czech", "CS"), ("Danish", "DA"), ("German", "DE"), ("English", "EN"), ("Spanish", "ES"),
        ("French", "FR"), ("Italian", "IT"), ("Dutch", "NL"), ("Portuguese", "PT"), ("Russian", "RU"),
    };

    /// <summary>The device language as one of the ten codes; "EN" for any other language.</summary>
    public string getSystemLanguage() => SystemLanguageCode(Application.systemLanguage);

    /// <summary>A language's English name ("German", "Portuguese (Brazil)") as one of the ten codes; "EN" otherwise.</summary>
    public static string SystemLanguageCode(string? systemLanguage)
    {
        if (string.IsNullOrEmpty(systemLanguage)) return EnglishCode;
        foreach (var (name, code) in deviceNames)
            if (systemLanguage.Contains(name, StringComparison.Ordinal)) return code;
        return EnglishCode;
    }

    /// <summary>A language name as one of the ten codes, or the empty text.</summary>
    public string getSystemLanguage_testing(string? language)
    {
        if (string.IsNullOrEmpty(language)) return "";
        var upper = language.ToUpperInvariant();
        if (upper.Contains("CZECH")) return "CS";
        if (language.Contains("Danish")) return "DA";
        if (language.Contains("German")) return "DE";
        if (language.Contains("English")) return "EN";
        if (language.Contains("Spanish")) return "ES";
        if (language.Contains("French")) return "FR";
        if (language.Contains("Italian")) return "IT";
        if (language.Contains("Dutch")) return "NL";
        if (upper.Contains("PORTUGUESE") || upper.Contains("PORTUGESE")) return "PT";
        if (language.Contains("Russian")) return "RU";
        return "";
    }

    /// <summary>Offers every language the game knows by name.</summary>
    public void EnableLanaguages()
    {
        foreach (var l in locales)
            if (getSystemLanguage_testing(l.languageName).Length > 0) l.isAvailable = true;
    }

    /// <summary>Forgets the registered manager and every listener (a new world in tests).</summary>
    internal static void ResetForTests()
    {
        instance = null;
        OnLocaleChangedEvent = null;
    }
}
