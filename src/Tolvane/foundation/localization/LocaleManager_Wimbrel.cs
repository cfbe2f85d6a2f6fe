using System.Globalization;
using System.Xml.Linq;
using Tolvane.Engine;
using Tolvane.Engine.Storage;

namespace Tolvane.Foundation;

/// <summary>
/// A second, self-contained localisation system for scene texts (<see cref="TextMesh"/>): 29 languages,
/// font sizes scaled per language and text wrapped to a width. Nothing starts it unless <see cref="init"/> is called.
/// </summary>
public sealed class LocaleManager_Wimbrel : MonoBehaviour
{
    public enum Locales { EN, DA, NL, FI, FR, DE, IT, JA, KO, NO, PT, RU, ZHsi, ZHtr, ES, SV, AR, CS, TH, IN, VI, HU, RO, SK, PL, EL, TR, HE, MS }

    /// <summary>Font size per language, in percent.</summary>
    public enum LocaleTextScales
    {
        EN = 100, DA = 90, NL = 90, FI = 80, FR = 90, DE = 80, IT = 80, JA = 80, KO = 90, NO = 100, PT = 90, RU = 80, ZHsi = 90,
        ZHtr = 100, ES = 80, SV = 90, AR = 90, CS = 80, TH = 100, IN = 90, VI = 80, HU = 80, RO = 90, SK = 80, PL = 80, EL = 80,
        TR = 80, HE = 100, MS = 80,
    }

    public static bool isInitialized;
    public static LocaleManager_Wimbrel? instance;
    public static event Action<Locales>? OnLocaleChangedEvent;

    /// <summary>The parsed table of the current language (null when it has none).</summary>
    public XDocument? xDocLocale;
    public Locales currentLocale;
    public int currentLocaleScale = 100;
    public int totalLanguage;

    private static readonly (string name, Locales locale)[] deviceNames =
    {
        ("Czech", Locales.CS), ("Danish", Locales.DA), ("German", Locales.DE), ("Greek", Locales.EL), ("English", Locales.EN),
        ("Spanish", Locales.ES), ("Finnish", Locales.FI), ("French", Locales.FR), ("Hungarian", Locales.HU), ("Indonesian", Locales.IN),
        ("Italian", Locales.IT), ("Japanese", Locales.JA), ("Korean", Locales.KO), ("Dutch", Locales.NL), ("Norwegian", Locales.NO),
        ("Polish", Locales.PL), ("Portuguese", Locales.PT), ("Romanian", Locales.RO), ("Russian", Locales.RU), ("Slovak", Locales.SK),
        ("Swedish", Locales.SV), ("Turkish", Locales.TR), ("Vietnamese", Locales.VI), ("ChineseSimplified", Locales.ZHsi),
        ("ChineseTraditional", Locales.ZHtr),
    };

    /// <summary>Creates the manager on a hidden object that survives scene changes (once).</summary>
    public static void init()
    {
        if (isInitialized) return;
        var go = new GameObject("LocaleManager");
        World.Current.Add(go);
        DontDestroyOnLoad(go);
        go.AddComponent<LocaleManager_Wimbrel>();
        isInitialized = true;
    }

    protected override void Awake()
    {
        instance = this;
        if (PlayerPrefs.GetInt("launchCount", 0) == 0)
        {
            PlayerPrefs.SetInt("LastSelectedLanguage", (int)DeviceLocale(Application.systemLanguage));
            PlayerPrefs.SetInt("launchCount", 1);
        }
        int stored = PlayerPrefs.GetInt("LastSelectedLanguage", -1);
        ChangeLocale(Enum.IsDefined(typeof(Locales), stored) ? (Locales)stored : Locales.EN);
        totalLanguage = 29;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The first language whose English name the device language contains; EN otherwise.</summary>
    public static Locales DeviceLocale(string? systemLanguage)
    {
        if (!string.IsNullOrEmpty(systemLanguage))
            foreach (var (name, locale) in deviceNames)
                if (systemLanguage.Contains(name, StringComparison.Ordinal)) return locale;
        return Locales.EN;
    }

    /// <summary>Resource path of a language's table ("Locales/Strings-" + upper-case name).</summary>
    public static string TablePath(Locales locale) => "Locales/Strings-" + locale.ToString().ToUpperInvariant();

    public void ChangeLocale(Locales locale)
    {
        PlayerPrefs.SetInt("LastSelectedLanguage", (int)locale);
        currentLocale = locale;
        currentLocaleScale = (int)Enum.Parse<LocaleTextScales>(locale.ToString());
        xDocLocale = StringTable.Load(TablePath(locale));
        OnLocaleChangedEvent?.Invoke(locale);
    }

    public void ChangeToNextLocale() => ChangeLocale(currentLocale == Locales.MS ? Locales.EN : currentLocale + 1);

    /// <summary>The text of an id; null for an empty id, an unknown id or an empty entry.</summary>
    public string? GetLocaleString(string? id) => Entry(xDocLocale, id)?.Value is { Length: > 0 } t ? t : null;

    /// <summary>The entry's "ScaleFactor" (1 when it has none or it is not a number).</summary>
    public float GetScaleFactor(string? id)
    {
        var attr = (string?)Entry(xDocLocale, id)?.Attribute("ScaleFactor");
        return attr != null && float.TryParse(attr, NumberStyles.Float, CultureInfo.GetCultureInfo("en-US"), out var f) ? f : 1f;
    }

    internal static XElement? Entry(XDocument? doc, string? id)
    {
        if (doc == null || string.IsNullOrEmpty(id)) return null;
        return doc.Descendants("string").FirstOrDefault(e => (string?)e.Attribute("name") == id);
    }

    // ---- forwarding to an object's widget (no wrapping) ----

    public void SetLocaleTextID(GameObject go, string id) => Widget(go)?.SetLocaleTextID(id, 0);
    public void SetLocaleTextID(TextMesh mesh, string id) => SetLocaleTextID(mesh.gameObject, id);
    public void SetLocaleFormattedTextID(GameObject go, string id, string key, string value) => Widget(go)?.SetLocaleFormattedTextID(id, key, value, 0);
    public void SetLocaleFormattedTextID(TextMesh mesh, string id, string key, string value) => SetLocaleFormattedTextID(mesh.gameObject, id, key, value);
    public void SetLocaleFormattedTextID(GameObject go, string id, List<TextFormation_Wimbrel> formations) => Widget(go)?.SetLocaleFormattedTextID(id, formations, 0);
    public void SetLocaleString(GameObject go, string text) => Widget(go)?.SetLocaleString(text, 0);
    public void SetLocaleString(TextMesh mesh, string text) => SetLocaleString(mesh.gameObject, text);
    public void SetLocaleFormattedString(GameObject go, string text, string key, string value) => Widget(go)?.SetLocaleFormattedString(text, key, value, 0);
    public void SetLocaleFormattedString(GameObject go, string text, List<TextFormation_Wimbrel> formations) => Widget(go)?.SetLocaleFormattedString(text, formations, 0);

    /// <summary>Wraps the object's text, first setting its width when asked to.</summary>
    public void WrapText(GameObject go, float width, bool OverWriteCurrentWrapValue)
    {
        var w = Widget(go);
        if (w == null) return;
        if (OverWriteCurrentWrapValue) w.TextWrapWidth = width;
        w.WrapText();
    }

    private static LocaleText_Wimbrel? Widget(GameObject? go) => go?.GetComponent<LocaleText_Wimbrel>();

    /// <summary>Forgets the manager and its listeners (a new world in tests).</summary>
    internal static void ResetForTests()
    {
        isInitialized = false;
        instance = null;
        OnLocaleChangedEvent = null;
    }
}
