using Tolvane.Engine.UI;

namespace Tolvane.Shop;

/// <summary>A font's cell: a sample word drawn in the font.</summary>
public sealed class S_FontItem : CustomiseCell
{
    public Text fontTxt = null!;
    public override CustomiseKind Kind => CustomiseKind.Font;
    public FontDetails? data => Item as FontDetails;

    protected override void ShowPicture(ICustomiseItem item) => fontTxt.font = ((FontDetails)item).fontFile;
}
