using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;

namespace Tolvane.Foundation;

/// <summary>Keeps a UI text in the current language: shows its id's text when shown and on every language change.</summary>
public sealed class LocaleText_uGUI : MonoBehaviour
{
    public string txtID = "";
    public Text? thisText;
    public Font? prevFont;

    // Placeholder values recorded by setFormattedTextWithID, applied again at every refresh.
    private TextFormation? formation, formation2;

    /// <summary>The language whose texts get their own font; texts go back to their own font in the others.</summary>
    public const string OwnFontLanguage = "Hindi";

    protected override void Awake() => thisText = GetComponent<Text>();

    protected override void OnEnable()
    {
        LocaleManager.OnLocaleChangedEvent += OnLocaleChanged;
        var manager = LocaleManager.Instance;
        if (string.IsNullOrEmpty(txtID) && thisText != null && manager != null) txtID = manager.GetIDFromText(thisText.text);
        if (manager != null) Refresh();
    }

    protected override void OnDisable() => LocaleManager.OnLocaleChangedEvent -= OnLocaleChanged;

    private void OnLocaleChanged(Locale _) => Refresh();

    internal void Record(string id, TextFormation? f1, TextFormation? f2)
    {
        txtID = id;
        formation = f1?.Copy();
        formation2 = f2?.Copy();
    }

    /// <summary>Applies the font rule, then the recorded id (with its recorded values, if any).</summary>
    public void Refresh()
    {
        if (thisText == null) return;
        var language = LocaleManager.Instance?.currentLocale?.languageName;
        var keeper = GetComponent<ManageFontType>();
        if (language == OwnFontLanguage)
        {
            if (keeper == null) gameObject.AddComponent(new ManageFontType { originalFont = thisText.font });
        }
        else if (keeper != null)
        {
            thisText.font = keeper.originalFont;
        }

        if (string.IsNullOrEmpty(txtID)) return;
        if (formation != null || formation2 != null) thisText.setFormattedTextWithID(txtID, formation, formation2);
        else thisText.setTextWithID(txtID);
    }
}
