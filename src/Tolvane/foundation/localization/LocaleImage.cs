/*
 * Swaps the picture whenever LocaleManager reports a language change, and once on enabling to
 * catch up with changes missed while disabled. Without a live manager at that moment, the first
 * swap waits for the next event.
 */
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Foundation;

/// <summary>Shows the current language's version of a picture (loadFolderName/imageID_CODE) on a UI image.</summary>
public sealed class LocaleImage : MonoBehaviour
{
    public string imageID = "";
    public string loadFolderName = "";
    public bool doOverrideNativeSize;
    public Image? thisImage;

    protected override void Awake() => thisImage = GetComponent<Image>();

    protected override void OnEnable()
    {
        LocaleManager.OnLocaleChangedEvent += OnLocaleChanged;
        if (LocaleManager.Instance != null) Refresh();
    }

    protected override void OnDisable() => LocaleManager.OnLocaleChangedEvent -= OnLocaleChanged;

    private void OnLocaleChanged(Locale _) => Refresh();

    private void Refresh()
    {
        if (string.IsNullOrEmpty(imageID) || thisImage == null) return;
        var sprite = LocaleManager.Instance?.GetSpriteFromID(loadFolderName, imageID);
        // A language without its own picture keeps the one already showing, instead of blanking
        // the image.
        if (sprite == null) return;
        thisImage.sprite = sprite;
        if (doOverrideNativeSize) thisImage.SetNativeSize();
    }
}
