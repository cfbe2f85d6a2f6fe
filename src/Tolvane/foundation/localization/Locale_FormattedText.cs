/*
 * Looks up an id's text, replaces one key with a value and shows the result in the Text on the
 * same object. Start, each language change while subscribed, and setText all lead to Refresh,
 * which hands the work to the LocalizationExtention helpers.
 */
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Foundation;

/// <summary>Keeps a UI text with one placeholder in the current language.</summary>
public sealed class Locale_FormattedText : MonoBehaviour
{
    public string txtID = "";
    /// <summary>The placeholder.</summary>
    public string key = "";
    /// <summary>Its replacement.</summary>
    public string value = "";
    public Text? thisText;

    protected override void Awake() => thisText = GetComponent<Text>();

    protected override void OnEnable()
    {
        if (thisText == null) return;
        LocaleManager.OnLocaleChangedEvent += OnLocaleChanged;
        // Without a set id, the id is looked up from the text already shown, so this must happen
        // before Refresh replaces that text.
        if (string.IsNullOrEmpty(txtID) && LocaleManager.Instance is { } manager) txtID = manager.GetIDFromText(thisText.text);
    }

    protected override void Start()
    {
        if (LocaleManager.Instance != null) Refresh();
    }

    protected override void OnDisable()
    {
        if (thisText != null) LocaleManager.OnLocaleChangedEvent -= OnLocaleChanged;
    }

    private void OnLocaleChanged(Locale _) => Refresh();

    /// <summary>Applies id, key and value now.</summary>
    public void setText() => Refresh();

    private void Refresh()
    {
        thisText ??= GetComponent<Text>();
        if (thisText == null || string.IsNullOrEmpty(txtID)) return;
        // An empty key means there is nothing to replace, so the plain entry is shown.
        if (string.IsNullOrEmpty(key)) thisText.setTextWithID(txtID);
        else thisText.setFormattedTextWithID(txtID, new TextFormation(key, value), null);
    }
}
