/*
 * Steps through the available languages and shows the name of the one in use. Both buttons lead to
 * Step, which only asks LocaleManager for the change; the label follows from the manager's event,
 * so a request that changes nothing leaves it as it was.
 */
using System.Collections;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Foundation;

/// <summary>A next/previous language cycler with a label. It removes its own object when created.</summary>
public sealed class LanguageChangeHandler : MonoBehaviour
{
    public Text? languageName;

    protected override void Awake() => Destroy(gameObject);

    protected override void OnEnable() => LocaleManager.OnLocaleChangedEvent += OnLocaleChanged;

    protected override void OnDisable() => LocaleManager.OnLocaleChangedEvent -= OnLocaleChanged;

    protected override void Start() => StartCoroutine(ShowCurrent());

    private IEnumerator ShowCurrent()
    {
        yield return new WaitForSeconds(5f);
        if (languageName != null && LocaleManager.Instance?.currentLocale is { } current) languageName.text = current.languageName;
    }

    private void OnLocaleChanged(Locale locale)
    {
        if (languageName != null) languageName.text = locale.languageName;
    }

    public void OnNextButtonPressed(GameObject? ClickedButton) => Step(+1);

    public void OnPreviousButtonPressed(GameObject? ClickedButton) => Step(-1);

    private static void Step(int direction)
    {
        var manager = LocaleManager.Instance;
        if (manager == null) return;
        var available = manager.locales.Where(l => l.isAvailable).ToList();
        int i = available.FindIndex(l => ReferenceEquals(l, manager.currentLocale));
        // A current language that is missing or not available has no place to step from.
        if (i < 0) return;
        // Adding the count keeps the index from going negative, as % keeps the sign: with 3
        // languages, stepping back from 0 gives (-1 + 3) % 3 = 2.
        int next = ((i + direction) % available.Count + available.Count) % available.Count;
        manager.ChangeLocale(available[next].languageName);
    }
}
