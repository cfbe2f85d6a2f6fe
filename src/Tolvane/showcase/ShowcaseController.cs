/*
 * Runs the showcase's interaction on widgets that the scene builder creates and assigns. Letter
 * buttons call ToggleLetter, which updates the chosen list, the tile and the answer line. The
 * popup's buttons call OpenPopup and ClosePopup, which animate the same panel and dimming layer.
 */
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;

namespace Tolvane.Showcase;

/// <summary>The showcase's behaviour: letters that toggle into the answer line, and the popup that scales in and out.</summary>
public sealed class ShowcaseController : MonoBehaviour
{
    public const float DimAlpha = 0.55f;
    public Text Answer { get; set; } = null!;
    public GameObject Popup { get; set; } = null!;
    public GameObject PopupPanel { get; set; } = null!;
    public Image Dim { get; set; } = null!;
    /// <summary>
    /// Kept in tapping order, which is the order the answer shows.
    /// </summary>
    private readonly List<char> chosen = new();

    protected override void Start() => ShowAnswer();

    public void ToggleLetter(char letter, Image tile, Text label)
    {
        // Remove returns false when the letter was absent, and only then is it added; a letter is
        // thus its own key and needs a single tile.
        if (!chosen.Remove(letter)) chosen.Add(letter);
        bool on = chosen.Contains(letter);
        Tween.Colour(tile, on ? ShowcaseScene.Chosen : ShowcaseScene.Tile, 0.15f);
        label.color = on ? Color.white : ShowcaseScene.Ink;
        Tween.PunchScale(tile.gameObject, new System.Numerics.Vector3(0.12f, 0.12f, 0), 0.3f);
        ShowAnswer();
    }

    private void ShowAnswer() => Answer.text = chosen.Count == 0 ? "Tap the letters" : string.Join(" ", chosen);

    public void OpenPopup()
    {
        // The popup stays active until the closing animation completes, so opening it during those
        // 0.2 s does nothing.
        if (Popup.activeSelf) return;
        Popup.SetActive(true);
        Tween.Kill(PopupPanel);
        Tween.Kill(Dim);
        PopupPanel.transform.localScale = new System.Numerics.Vector3(0, 0, 1);
        Dim.color = Dim.color.WithAlpha(0);
        Tween.Alpha(Dim, DimAlpha, 0.25f);
        Tween.Scale(PopupPanel, 1f, 0.35f).SetEase(Ease.OutBack);
    }

    public void ClosePopup()
    {
        Tween.Kill(PopupPanel);
        Tween.Kill(Dim);
        Tween.Alpha(Dim, 0, 0.2f);
        Tween.Scale(PopupPanel, 0f, 0.2f).SetEase(Ease.InBack).OnComplete(() => Popup.SetActive(false));
    }
}
