/*
 * Shows a table entry looked up by id, or a given string, in the TextMesh on the same object. Ids
 * go through Apply and strings through PutString; both replace placeholders, set the font size,
 * store the width and finish in WrapText. While enabled, the component listens to the manager's
 * static event and applies TxtID again on each language change. Awake has to find the mesh first,
 * because without one neither route shows anything.
 */
using System.Text;
using Tolvane.Engine;

namespace Tolvane.Foundation;

/// <summary>Keeps a <see cref="TextMesh"/> in the language of <see cref="LocaleManager_Wimbrel"/>, sized and wrapped.</summary>
public sealed class LocaleText_Wimbrel : MonoBehaviour
{
    public string TxtID = "";
    /// <summary>Width to wrap at; 0 means no wrapping.</summary>
    public float TextWrapWidth;
    /// <summary>Base font size; 0 takes the mesh's size.</summary>
    public float textFontSize;

    private TextMesh? mesh;

    protected override void Awake()
    {
        mesh = GetComponent<TextMesh>();
        // Taken before any scaled size is written to the mesh, so later sizes start from this base
        // and repeated language changes do not compound.
        if (textFontSize == 0 && mesh != null) textFontSize = mesh.fontSize;
    }

    protected override void OnEnable()
    {
        LocaleManager_Wimbrel.OnLocaleChangedEvent += OnLocaleChanged;
        if (LocaleManager_Wimbrel.instance != null) SetLocaleTextID(TxtID, TextWrapWidth);
    }

    protected override void OnDisable() => LocaleManager_Wimbrel.OnLocaleChangedEvent -= OnLocaleChanged;

    private void OnLocaleChanged(LocaleManager_Wimbrel.Locales _) => SetLocaleTextID(TxtID, TextWrapWidth);

    /// <summary>The text of an id in the current table; null for an empty or unknown id.</summary>
    public string? GetLocaleString(string? id) => LocaleManager_Wimbrel.instance?.GetLocaleString(id);

    public void SetLocaleTextID(string id, float width) => Apply(id, null, width);

    public void SetLocaleFormattedTextID(string id, string key, string value, float width) =>
        Apply(id, new List<TextFormation_Wimbrel> { new(key, value) }, width);

    public void SetLocaleFormattedTextID(string id, List<TextFormation_Wimbrel> formations, float width) => Apply(id, formations, width);

    /// <summary>Applies an id with its placeholders replaced, keeping the current wrap width.</summary>
    public void SetLocaleFormattedTextID_DefaultWrap(string id, List<TextFormation_Wimbrel> formations) => Apply(id, formations, TextWrapWidth);

    private void Apply(string id, List<TextFormation_Wimbrel>? formations, float width)
    {
        // Stored even without a mesh or manager, so a later enable or language change can apply
        // it.
        TxtID = id ?? "";
        if (mesh == null) return;
        // Cleared before the lookup, so an id without an entry leaves the mesh empty; font size
        // and wrap width then keep their values.
        mesh.text = "";
        var manager = LocaleManager_Wimbrel.instance;
        var text = manager?.GetLocaleString(TxtID);
        if (manager == null || text == null) return;
        mesh.text = Replace(text, formations);
        mesh.fontSize = (int)MathF.Round(manager.GetScaleFactor(TxtID) * ScaledSize(manager));
        TextWrapWidth = width;
        WrapText();
    }

    public void SetLocaleString(string text, float width, string? id = null) => PutString(text, null, width, id);

    public void SetLocaleFormattedString(string text, string key, string value, float width, string? id = null) =>
        PutString(text, new List<TextFormation_Wimbrel> { new(key, value) }, width, id);

    public void SetLocaleFormattedString(string text, List<TextFormation_Wimbrel> formations, float width, string? id = null) =>
        PutString(text, formations, width, id);

    public void SetLocaleStringWithWrap(string text, float width) => PutString(text, null, width, null);

    /// <summary>
    /// Leaves TxtID alone: the optional id only supplies a scale factor, and only if it has an
    /// entry. Without a manager the base size is used unscaled.
    /// </summary>
    private void PutString(string text, List<TextFormation_Wimbrel>? formations, float width, string? id)
    {
        if (mesh == null) return;
        var manager = LocaleManager_Wimbrel.instance;
        mesh.text = Replace(text ?? "", formations);
        float size = manager == null ? (int)textFontSize : ScaledSize(manager);
        if (manager != null && id != null && manager.GetLocaleString(id) != null) size = MathF.Round(manager.GetScaleFactor(id) * size);
        mesh.fontSize = (int)size;
        TextWrapWidth = width;
        WrapText();
    }

    /// <summary>
    /// Fractions are dropped: a base of 33.6 at 80 percent gives 33 * 80 / 100 = 26.
    /// </summary>
    private int ScaledSize(LocaleManager_Wimbrel manager) => (int)MathF.Truncate(textFontSize) * manager.currentLocaleScale / 100;

    private static string Replace(string text, List<TextFormation_Wimbrel>? formations)
    {
        if (formations == null) return text;
        // Runs in list order, so a later key can match text inserted by an earlier one. Empty keys
        // are skipped because string.Replace throws on them.
        foreach (var f in formations)
            if (f.Key.Length > 0) text = text.Replace(f.Key, f.Value, StringComparison.Ordinal);
        return text;
    }

    /// <summary>Breaks the text into lines no wider than <see cref="TextWrapWidth"/>, measured unrotated.</summary>
    public void WrapText()
    {
        if (TextWrapWidth == 0 || mesh == null) return;
        var words = mesh.text.Split(' ');
        var result = new StringBuilder();
        var trial = new StringBuilder();
        float rotation = transform.localEulerZ;
        transform.localEulerZ = 0;
        foreach (var word in words)
        {
            // The trial text is the current line, put into the mesh only to be measured. If "aa bb
            // " fits and "aa bb cc " does not, the trial restarts as "cc " and a line break goes
            // in before "cc".
            trial.Append(word).Append(' ');
            mesh.text = trial.ToString();
            if (mesh.RenderedWidth > TextWrapWidth)
            {
                trial.Clear().Append(word).Append(' ');
                // The first word gets no break, so one that is too wide alone does not leave an
                // empty line above it.
                if (result.Length > 0) result.Append('\n');
            }
            result.Append(word).Append(' ');
        }
        transform.localEulerZ = rotation;
        mesh.text = result.ToString();
    }

    /// <summary>Joins the words again with blanks, with a line break after word number <paramref name="placeToBreakLine"/>.</summary>
    public static string WrapBySpace(string comparingText, int placeToBreakLine)
    {
        var words = comparingText.Split(' ');
        if (words.Length == 1) return words[0];
        var sb = new StringBuilder(words[0]);
        // With "a b c" and 2 the break falls between b and c; 0 or a number past the last gap adds
        // none.
        for (int i = 1; i < words.Length; i++) sb.Append(i == placeToBreakLine ? '\n' : ' ').Append(words[i]);
        return sb.ToString();
    }
}
