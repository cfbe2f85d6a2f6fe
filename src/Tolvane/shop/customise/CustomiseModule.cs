using Tolvane.Engine;

namespace Tolvane.Shop;

/// <summary>Registers the customise shop's windows and the sale screens.</summary>
public static class CustomiseModule
{
    public static void Register()
    {
        ScreenRegistry.Register("CustomizeShopPopup", CustomizeShopPopup.Build);
        ScreenRegistry.Register("PurchaseSuccessfulPopup", PurchaseSuccessfulPopup.Build);
        SaleScreens.Register();
        ThemeSurround.Install();
    }
}
