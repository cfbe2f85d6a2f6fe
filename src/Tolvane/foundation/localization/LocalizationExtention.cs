using Tolvane.Engine.UI;

namespace Tolvane.Foundation;

/// <summary>Helpers that put the text of an id, or a formatted text, into a UI text.</summary>
public static class LocalizationExtention
{
    /// <summary>The text of an id; the empty text for an empty id, an unknown id or no manager.</summary>
    public static string GetTextFromID(string? id)
    {
        if (string.IsNullOrEmpty(id)) return "";
        return LocaleManager.Instance?.GetTextFromID(id) ?? "";
    }

    /// <summary>Shows the text of an id; an unknown id keeps the current content, an entry "@" empties the text.</summary>
    public static void setTextWithID(this Text text, string? id)
    {
        var t = GetTextFromID(id);
        if (t.Length > 0) text.gameObject.GetComponent<LocaleText_uGUI>()?.Record(id!, null, null);
        if (t.Length == 0) return;
        text.text = t == "@" ? "" : t;
    }

    public static void setTextWithID(this TextMesh textMesh, string? id)
    {
        var t = GetTextFromID(id);
        if (t.Length > 0) textMesh.text = t;
    }

    /// <summary>
    /// Shows the text of an id with the placeholders replaced. The id and the values are recorded on the text's
    /// <see cref="LocaleText_uGUI"/>, so a later refresh shows the same values in the new language.
    /// </summary>
    public static void setFormattedTextWithID(this Text text, string? id, TextFormation? formation, TextFormation? formation2 = null)
    {
        var t = GetTextFromID(id);
        if (t.Length == 0) return;
        text.gameObject.GetComponent<LocaleText_uGUI>()?.Record(id!, formation, formation2);
        text.text = Format(t, formation, formation2);
    }

    public static void setFormattedTextWithID(this TextMesh textMesh, string? id, TextFormation? formation)
    {
        var t = GetTextFromID(id);
        if (t.Length > 0) textMesh.text = Format(t, formation, null);
    }

    /// <summary>Shows a text unchanged (numbers and names that are not localised).</summary>
    public static void setText(this Text text, string? s) => text.text = s ?? "";

    public static void setText(this TextMesh textMesh, string? s) => textMesh.text = s ?? "";

    /// <summary>The id recorded on the text's <see cref="LocaleText_uGUI"/>, or null when it has none.</summary>
    public static string? GetTextID(this Text text) => text.gameObject.GetComponent<LocaleText_uGUI>()?.txtID;

    /// <summary>Sets id, value and key of the text's <see cref="Locale_FormattedText"/>; applies them when the text is shown.</summary>
    public static void setTextWithkey(this Text text, string id, string value, string key)
    {
        var widget = text.gameObject.GetComponent<Locale_FormattedText>();
        if (widget == null) return;
        widget.key = key ?? "";
        widget.value = value ?? "";
        widget.txtID = id ?? "";
        if (text.gameObject.activeInHierarchy) widget.setText();
    }

    public static void setTextWithkey(this Locale_FormattedText widget, string id, string value, string key)
    {
        widget.key = key ?? "";
        widget.value = value ?? "";
        widget.txtID = id ?? "";
        widget.setText();
    }

    private static string Format(string t, TextFormation? formation, TextFormation? formation2) =>
        TextFormation.Apply(TextFormation.Apply(t, formation), formation2);
}
