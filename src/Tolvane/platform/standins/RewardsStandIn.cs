namespace Tolvane.Platform;

/// <summary>No theme assets yet: the built-in look stays.</summary>
public sealed class RewardsStandIn
{
    public object? LoadThemeAsset(int themeId)
    {
        StandInLog.Once("Themes", "theme assets are not in this build; the built-in look stays");
        return null;
    }
}
