using System.Collections;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;

namespace Tolvane.Foundation;

/// <summary>The popup "SelectLanguage": one row per offered language, the current one marked; a tap switches the language.</summary>
public sealed partial class SelectLanguage : MonoBehaviour
{
    public const string ScreenName = "SelectLanguage";

    /// <summary>The scrolling area; shown 0.13 s after the list is built.</summary>
    public GameObject? scrollContent;
    /// <summary>Parent of the language rows.</summary>
    public GameObject? languagePanel;
    /// <summary>The row the language rows are made like (kept hidden).</summary>
    public GameObject? langaugeButtonTemplate;
    public Toggle? CurrentSelectedLanguage;
    public List<Toggle> ToggleList = new();

    /// <summary>Registers the popup's builder with the screen registry.</summary>
    public static void Register() => ScreenRegistry.Register(ScreenName, Build);

    /// <summary>Opens the popup on top of the window stack.</summary>
    public static GameObject? Open() => LanguageScreenHooks.SpawnUIScreen(ScreenName);

    protected override void OnEnable() => LocaleManager.OnLocaleChangedEvent += OnLocaleChanged;

    protected override void OnDisable()
    {
        LanguageScreenHooks.OnLanguageScreenHidden?.Invoke();
        LocaleManager.OnLocaleChangedEvent -= OnLocaleChanged;
    }

    protected override void Start() => StartCoroutine(Opening());

    private IEnumerator Opening()
    {
        CreateLanguageList();
        OnLocaleChanged(LocaleManager.Instance?.GetCurrentLocale());
        EnableLanguagePanel();
        yield return new WaitForSeconds(0.13f);
        scrollContent?.SetActive(true);
    }

    /// <summary>One row per available language in list order, English's row first.</summary>
    public void CreateLanguageList()
    {
        if (languagePanel == null) return;
        var manager = LocaleManager.Instance;
        if (manager == null) return;
        foreach (var locale in manager.locales)
        {
            if (!locale.isAvailable) continue;
            var row = BuildRow(locale);
            row.SetParent(languagePanel);
            row.transform.localScale = System.Numerics.Vector3.One;
            var p = row.transform.anchoredPosition3D;
            row.transform.anchoredPosition3D = new System.Numerics.Vector3(p.X, p.Y, 0);
            row.SetActive(true);
            var toggle = row.Find("Toggle")?.GetComponent<Toggle>();
            if (toggle != null) ToggleList.Add(toggle);
        }
        languagePanel.Find(LocaleManager.EnglishName)?.SetAsFirstSibling();
    }

    public void EnableLanguagePanel() => languagePanel?.SetActive(true);

    /// <summary>Marks the row of the given language.</summary>
    public void OnLocaleChanged(Locale? locale)
    {
        foreach (var t in ToggleList) t.isOn = false;
        if (locale == null || languagePanel == null) return;
        var toggle = languagePanel.Find(locale.languageName)?.Find("Toggle")?.GetComponent<Toggle>();
        if (toggle == null) return;
        CurrentSelectedLanguage = toggle;
        toggle.isOn = true;
    }

    /// <summary>A row was tapped: switch to its language at once (the mark moves with the change event).</summary>
    public void OnLanguageSelected(GameObject languageButton)
    {
        if (!LanguageScreenHooks.CanInput()) return;
        LanguageScreenHooks.DisableInputForDelay(0.7f);
        LanguageScreenHooks.PlayTapSound();
        PlayerPrefs.SetInt("systemLanguageOnLaunch", 1);
        LocaleManager.Instance?.ChangeLocale(languageButton.name);
    }

    public void OnCloseButtonPressed()
    {
        if (!LanguageScreenHooks.CanInput()) return;
        LanguageScreenHooks.DisableInputForDelay(0.7f);
        LanguageScreenHooks.PlayCloseSound();
        Invoke("OnClose", 0.5f);
    }

    public void OnClose() => LanguageScreenHooks.CloseTopWindow(gameObject);

    /// <summary>Changes to the stored language.</summary>
    public void SetCurrentLanguage() =>
        LocaleManager.Instance?.ChangeLocale(PlayerPrefs.GetString("CurrentLanguage", LocaleManager.EnglishName));
}
