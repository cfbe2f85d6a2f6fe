namespace Tolvane.Screens.Seams;

/// <summary>"ThanksForWatchingPopup": told the coins already credited and who opened it.</summary>
public interface IThanksForWatching
{
    void Show(int coinValue, bool fromLevelComplete = false, bool fromGiftPopup = false);
}
