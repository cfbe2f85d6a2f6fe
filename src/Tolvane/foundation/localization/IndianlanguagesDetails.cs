/*
 * Plain data holder whose constructor copies its arguments unchecked into public fields that stay
 * writable afterwards; the font may be null.
 */
using Tolvane.Engine.Rendering;

namespace Tolvane.Foundation;

/// <summary>A language record with its own font.</summary>
public sealed class IndianlanguagesDetails
{
    public int id;
    public string LanguageName;
    public string languageLocale;
    public Font? LanguageFont;

    public IndianlanguagesDetails(int id, string LanguageName, string languageLocale, Font? LanguageFont)
    {
        this.id = id;
        this.LanguageName = LanguageName;
        this.languageLocale = languageLocale;
        this.LanguageFont = LanguageFont;
    }
}
