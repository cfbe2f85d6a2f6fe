/*
 * Fixes the spelling of the predefined event and parameter names that callers pass to
 * IAnalyticsService.LogEvent and AnalyticsParameter. The local service writes names as given, so
 * changing a value here changes the recorded data, and assemblies compiled against these constants
 * keep the old text until rebuilt.
 */
namespace Tolvane.Platform;

/// <summary>The service's own event and parameter names for the purposes it predefines.</summary>
public static class AnalyticsStandard
{
    public const string EventTutorialBegin = "tutorial_begin";
    public const string EventTutorialComplete = "tutorial_complete";
    public const string EventLevelUp = "level_up";
    public const string EventLevelStart = "level_start";
    public const string EventLevelEnd = "level_end";
    public const string EventSpendVirtualCurrency = "spend_virtual_currency";
    public const string EventScreenView = "screen_view";

    public const string ParameterLevel = "level";
    public const string ParameterLevelName = "level_name";
    public const string ParameterScreenName = "screen_name";
    public const string ParameterVirtualCurrencyName = "virtual_currency_name";
    public const string ParameterItemName = "item_name";
    public const string ParameterValue = "value";
}
