using System.Text.RegularExpressions;

namespace Tolvane.Screens;

/// <summary>The e-mail test of the feedback and support forms; a match that runs too long counts as no e-mail.</summary>
public static class EmailCheck
{
    public const string MatchEmailPattern =
        @"^(([\w-]+\.)+[\w-]+|([a-zA-Z]{1}|[\w-]{2,}))@((([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?" + "\r\n\t\t\t\t"
        + @"[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?" + "\r\n\t\t\t\t"
        + @"[0-9]{1,2}|25[0-5]|2[0-4][0-9])){1}|([a-zA-Z0-9]+[\w-]+\.)+[a-zA-Z]{1}[a-zA-Z0-9-]{1,23})$";

    private static readonly Regex Pattern = new(MatchEmailPattern, RegexOptions.None, TimeSpan.FromMilliseconds(100));

    public static bool IsEmail(string? email)
    {
        if (string.IsNullOrEmpty(email)) return false;
        try { return Pattern.IsMatch(email); }
        catch (RegexMatchTimeoutException) { return false; }
    }

    /// <summary>Emoji and combining marks are kept out of a message: such a character is refused ('\0').</summary>
    public static char OnValidateInput(string text, int charIndex, char addedChar) =>
        char.GetUnicodeCategory(addedChar) switch
        {
            System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.Surrogate
                or System.Globalization.UnicodeCategory.ModifierSymbol or System.Globalization.UnicodeCategory.OtherSymbol => '\0',
            _ => addedChar,
        };
}
