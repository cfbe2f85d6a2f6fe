using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Profile;

namespace Tolvane.Shop;

/// <summary>An avatar's cell: the picture (avatar 0: the player's own) in a selected or an unselected frame.</summary>
public sealed class S_AvatarItem : CustomiseCell
{
    public Image avatarImage = null!;
    public GameObject checkOnFrame = null!, checkOffFrame = null!;
    public override CustomiseKind Kind => CustomiseKind.Avatar;
    public AvatarDetails? data => Item as AvatarDetails;

    protected override void ShowPicture(ICustomiseItem item)
    {
        var a = (AvatarDetails)item;
        avatarImage.sprite = a.Id == 0 ? UserProfile.Instance.playerDisplayImage ?? a.AvatarImage : a.AvatarImage;
    }

    protected override void ShowSelected()
    {
        checkOn.SetActive(true);
        enableAvatarFrame();
    }

    protected override void ShowSelectable()
    {
        checkOff.SetActive(true);
        checkOffFrame.SetActive(true);
    }

    public override void disableCheckOnBtn()
    {
        checkOn.SetActive(false);
        disableAvatarFrame();
    }

    public override void disableCheckOffBtn()
    {
        checkOff.SetActive(false);
        checkOffFrame.SetActive(false);
        enableAvatarFrame();
    }

    public void enableAvatarFrame()
    {
        checkOnFrame.SetActive(true);
        checkOffFrame.SetActive(false);
    }

    public void disableAvatarFrame()
    {
        checkOnFrame.SetActive(false);
        checkOffFrame.SetActive(true);
    }
}
