using Tolvane.Engine;

namespace Tolvane.Content;

/// <summary>Used until a profile is attached: level 1, English, the app's data folder.</summary>
public sealed class DefaultLevelContentProfile : ILevelContentProfile
{
    public int LastUnlockLevel { get; set; } = 1;
    public string CurrentLanguageCode { get; set; } = "EN";
    public string PersistentPath => persistentPath ?? Application.persistentDataPath;
    private string? persistentPath;

    public DefaultLevelContentProfile(string? persistentPath = null) { this.persistentPath = persistentPath; }
}
