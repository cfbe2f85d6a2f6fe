namespace Tolvane.Content;

/// <summary>What level content needs of the player's profile; the profile object satisfies it.</summary>
public interface ILevelContentProfile
{
    /// <summary>The player's last unlocked level.</summary>
    int LastUnlockLevel { get; }
    /// <summary>The current language's two-letter upper-case code ("EN", "RU").</summary>
    string CurrentLanguageCode { get; }
    /// <summary>The folder under which every local file lives.</summary>
    string PersistentPath { get; }
}
