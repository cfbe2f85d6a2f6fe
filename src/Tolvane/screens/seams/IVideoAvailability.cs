namespace Tolvane.Screens.Seams;

/// <summary>"WatchMoreVideosPopup": told that no video can show.</summary>
public interface IVideoAvailability
{
    void SetVideoAvailable(bool isVideoAvailable);
}
