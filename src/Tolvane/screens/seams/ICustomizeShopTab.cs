namespace Tolvane.Screens;

/// <summary>The customise shop's tab choice (9: opened from nowhere in particular).</summary>
public interface ICustomizeShopTab
{
    void setTab(int origin);
}
