using Tolvane.Engine.UI;
using Tolvane.Foundation;

namespace Tolvane.Shop;

/// <summary>A theme's cell: the preview, the name in the theme's title colour and a caption in its theme colour.</summary>
public sealed class S_ThemeItem : CustomiseCell
{
    public Image themeImage = null!;
    public Text ThemeTitle = null!, themeText = null!;
    public override CustomiseKind Kind => CustomiseKind.Theme;
    public ThemeDetails? data => Item as ThemeDetails;

    protected override void ShowPicture(ICustomiseItem item)
    {
        var t = (ThemeDetails)item;
        themeImage.sprite = t.ThemeImage;
        ThemeTitle.text = LocalizationExtention.GetTextFromID(t.themeTitle);
        ThemeTitle.color = t.titleColor;
        themeText.color = t.themeColor;
    }
}
