/*
 * Runs the customise shop popup, where themes, fonts, avatars and tiles are browsed, unlocked and
 * chosen. setTab picks the opening tab; SwitchTab then marks it, slides its page in and has
 * BuildTab fill it with cells on the first visit. A press on a cell starts a coroutine that waits
 * briefly, then chooses the item, spends coins on it or shows a rewarded video. All three routes
 * end in SetOn, which records and redraws the new choice, and in Announce, which raises the static
 * event of that kind. The old choice must be turned off by makeAllOff before SetOn runs.
 */
using System.Collections;
using System.Globalization;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Storage;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Profile;
using Tolvane.Screens;
using Tolvane.Screens.Seams;

namespace Tolvane.Shop;

/// <summary>
/// "CustomizeShopPopup": four tabs of themes, fonts, avatars and tiles; items unlock for coins or a video and are
/// chosen here. A theme brings its tile and font. Every change is announced through the four static events.
/// </summary>
public sealed partial class CustomizeShopPopup : MonoBehaviour, ICustomizeShopTab
{
    /// <summary>
    /// Sent with the ad request and compared in both ad callbacks, so videos shown for another
    /// placement neither pay here nor clear the pending cell.
    /// </summary>
    public const int VideoPlacement = 2;
    public const string RemoveAdsProduct = InAppDataManager.RemoveAdsId;
    /// <summary>
    /// Indexed directly by tab number, 1 to 4. The names also form the saved keys, such as
    /// "themesSeen", so renaming one brings back a badge the player has already dismissed.
    /// </summary>
    private static readonly string[] TabNames = { "", "themes", "fonts", "avatar", "tile" };

    public GameObject removeAdBtn = null!;
    public GameObject CategorySelection = null!;
    /// <summary>
    /// Indexed by tab number like ContentObjects, with the loops starting at 1. An entry may be
    /// null, and the code then skips that tab.
    /// </summary>
    public GameObject?[] AllTabProperties = new GameObject?[5];
    public float timeForChangeTab = 0.2f;
    public Color deSelectColor = Color.white, selectColor = Color.white;
    public GameObject?[] ContentObjects = new GameObject?[5];
    public GameObject themeItem = null!, fontItem = null!, avatarItem = null!, tileItem = null!;
    public bool themeDataLoaded, fontDataLoaded, avatarDataLoaded, tileDataLoaded;
    /// <summary>
    /// Number of the open tab. It starts at 0, meaning none, so the first SwitchTab goes through
    /// whichever tab is asked for.
    /// </summary>
    public int curruntTab;
    public bool isFromHelp;
    public GameObject ShopRemoveAdsTransform = null!;
    public bool isFromGamePlay;
    /// <summary>
    /// The page that has to slide out in the next animateTab; null when no tab was open before or
    /// the same tab is being marked again.
    /// </summary>
    public GameObject? curruntTabTransform;
    public directionOfClickedTab direction;
    /// <summary>
    /// The cell pressed last. makeAllOff searches this cell's parent for the cell of the old
    /// choice, so the press handlers set it before anything else.
    /// </summary>
    public GameObject? itemSelected;
    // the cell whose video was asked for, then the one whose video has paid
    private GameObject? videoCell, videoPaidCell;
    /// <summary>
    /// Id of the font that the last chosen theme brought, written by SetfontAndTile.
    /// </summary>
    public int fontID;
    public Text coinText = null!;

    public enum directionOfClickedTab { left = 0, right = 1 }

    /// <summary>
    /// Static, so they outlive any one popup: a subscriber that does not unsubscribe stays
    /// referenced and keeps being called.
    /// </summary>
    public static event Action? OnThemeChanged, OnFontChanged, OnAvatarChanged, OnTileChanged;

    private static IMenuAds Ads => ScreenServices.Ads;
    private static UserProfile Profile => UserProfile.Instance;
    private static bool Russian => ProfileServices.CurrentLanguageCode() == "RU";

    protected override void OnEnable()
    {
        // A tab visited before has its "Seen" key at 1, written by setCurruntTab, and loses its
        // badge here; an unvisited tab reads the default 0 and keeps it.
        for (int n = 1; n <= 4; n++)
            if (PlayerPrefs.GetInt(TabNames[n] + "Seen", 0) == 1) AllTabProperties[n]?.Find("badge")?.SetActive(false);
        InAppDataManager.instance?.InitInAppProducts();
        // Each of the six handlers attached from here on has its removal in OnDisable. Keep the
        // two lists in step, or a reopened popup would handle one event twice.
        Ads.OnAdVideoCompleted += AdMobAds_OnAdVideoCompleted;
        Ads.OnAdVideoFailed += AdMobAds_OnAdVideoFailed;
        InAppDataManager.OnPurchaseCompleted += InAppPurchaseStatus;
        LocaleManager.OnLocaleChangedEvent += OnLocaleChanged;
        UserProfile.OnGameDataUpdatedEvent += OnGameDataUpdated;
        Palette.Changed += OnPaletteChanged;
        // Coin updates are not heard while the popup is disabled, so the total is read afresh on
        // each enable; OnGameDataUpdated keeps it current afterwards.
        coinText.text = Profile.GetTotalCoin().ToString(CultureInfo.InvariantCulture);
        if (InAppDataManager.instance?.GetSkuDataForKey(RemoveAdsProduct) is { } ads)
        {
            if (ShopUI.TextAt(ShopRemoveAdsTransform, "btn/value") is { } p1) p1.text = ads.price;
            if (ShopUI.TextAt(removeAdBtn, "btn/value") is { } p2) p2.text = ads.price;
        }
        ShopUI.SetWithValue(ShopUI.TextAt(removeAdBtn, "removeAdsCoin_text"), "txt_addCoin", ShopUI.Thousands(RemoteConfig.instance.remove_ads_CoinValue));
        if (Ads.IsremoveAdsDone()) removeAdBtn.SetActive(false);
    }

    protected override void OnDisable()
    {
        Ads.OnAdVideoCompleted -= AdMobAds_OnAdVideoCompleted;
        Ads.OnAdVideoFailed -= AdMobAds_OnAdVideoFailed;
        InAppDataManager.OnPurchaseCompleted -= InAppPurchaseStatus;
        LocaleManager.OnLocaleChangedEvent -= OnLocaleChanged;
        UserProfile.OnGameDataUpdatedEvent -= OnGameDataUpdated;
        Palette.Changed -= OnPaletteChanged;
        // Choosing or unlocking an item sets isCustomizationDone to true; when the popup was
        // opened from help, that is undone on closing.
        if (isFromHelp && UserProfile.HasInstance) Profile.isCustomizationDone = false;
    }

    private void OnLocaleChanged(Locale _) { }

    private void OnGameDataUpdated(GameDataType type, int total)
    {
        if (type == GameDataType.Coin) coinText.text = total.ToString(CultureInfo.InvariantCulture);
    }

    // ---- first tab ----

    /// <summary>Chooses the first tab for the opener: 4 fonts, 5 and 7 avatars, 6 tiles, 8 (the game screen) and the rest the tab shown last.</summary>
    public void setTab(int origin)
    {
        int tab;
        switch (origin)
        {
            case 4: tab = 2; break;
            case 5: case 7: tab = 3; break;
            case 6: tab = 4; break;
            default:
                if (origin == 8) isFromGamePlay = true;
                tab = PlayerPrefs.GetInt("LastOpenedCustomiseTab", 1);
                break;
        }
        // The saved tab number could be outside 1 to 4, in which case no tab is opened and just
        // the scrolling is enabled.
        if (tab is >= 1 and <= 4)
        {
            // SwitchTab returns early when the tab is already current, so the cells are built here
            // first. Its own BuildTab call then stops at the loaded flag.
            BuildTab(tab);
            if (tab == 1) onThemeBtn(true);
            else SwitchTab(tab);
        }
        StartCoroutine(EnableScrolling(), "EnableScrolling");
    }

    private IEnumerator EnableScrolling()
    {
        // The lists become scrollable one second after setTab, on every page that exists,
        // including those not on show.
        yield return new WaitForSeconds(1f);
        for (int n = 1; n <= 4; n++)
            if (ContentObjects[n]?.Find("Scroll View")?.GetComponent<ScrollRect>() is { } s) s.enabled = true;
    }

    // ---- tabs ----

    public void onThemeBtnPressed() => Tab(1);
    public void onFontBtnPressed() => Tab(2);
    public void onAvatarBtnPressed() => Tab(3);
    public void onTileBtnPressed() => Tab(4);

    /// <summary>
    /// Taps are dropped while input is locked. The 0.7 second lock outlasts the default 0.2 second
    /// slide, so a tap cannot normally interrupt one; raise both together if the slide gets longer.
    /// </summary>
    private void Tab(int n)
    {
        if (!InputController.canInput) return;
        InputController.Instance.DisableInputForDelay(0.7f);
        ButtonGuard.TapSound?.Invoke();
        if (n == 1) onThemeBtn(false);
        else SwitchTab(n);
    }

    /// <summary>
    /// With the theme tab already current, fromStart repeats the marking without a slide, while an
    /// ordinary tap changes nothing.
    /// </summary>
    public void onThemeBtn(bool fromStart)
    {
        if (curruntTab == 1)
        {
            if (fromStart) setCurruntTab(1);
            return;
        }
        SwitchTab(1);
    }

    public void onFontBtn() => SwitchTab(2);
    public void onAvatarBtn() => SwitchTab(3);
    public void onTileBtn() => SwitchTab(4);

    /// <summary>
    /// The order matters: setCurruntTab works out the direction and the outgoing page, and
    /// animateTab reads both. Asking for the current tab does nothing.
    /// </summary>
    private void SwitchTab(int n)
    {
        if (curruntTab == n) return;
        setCurruntTab(n);
        animateTab(n);
        BuildTab(n);
    }

    /// <summary>
    /// Compares with the tab still open, so it must run before curruntTab changes. Going from 1 to
    /// 3 gives right: the new page enters from x 640 and the old one leaves towards -640. From 3 to
    /// 1 the signs are swapped.
    /// </summary>
    public directionOfClickedTab getDirectionForTabChange(int tabToGo) => curruntTab < tabToGo ? directionOfClickedTab.right : directionOfClickedTab.left;

    public void setCurruntTab(int n)
    {
        // Uses the old tab number, as the next line does, so both must stay above the assignment
        // to curruntTab.
        curruntTabTransform = curruntTab is >= 1 and <= 4 && curruntTab != n ? ContentObjects[curruntTab] : null;
        direction = getDirectionForTabChange(n);
        curruntTab = n;
        PlayerPrefs.SetInt("LastOpenedCustomiseTab", n);
        for (int i = 1; i <= 4; i++) MarkTab(i, false);
        MarkTab(n, true);
        PlayerPrefs.SetInt(TabNames[n] + "Seen", 1);
        AllTabProperties[n]?.Find("badge")?.SetActive(false);
    }

    /// <summary>A theme just chosen here brings its primary colour to the open tab's label.</summary>
    private void OnPaletteChanged()
    {
        // The colour is stored even when no tab is open, so the next MarkTab uses it.
        selectColor = Palette.Primary;
        if (curruntTab is >= 1 and <= 4) MarkTab(curruntTab, true);
    }

    private void MarkTab(int i, bool on)
    {
        var tab = AllTabProperties[i];
        if (tab == null) return;
        // The label is found by the tab object's own name: a tab named "themes" needs a child
        // "txt_themes". Renaming one without the other leaves the label unstyled.
        if (tab.Find("txt_" + tab.name)?.GetComponent<Text>() is { } label)
        {
            label.color = on ? selectColor : deSelectColor;
            label.bold = on;
        }
        tab.Find("BlueLine")?.SetActive(on);
        tab.Find("Disable")?.SetActive(!on);
    }

    private void animateTab(int n)
    {
        var page = ContentObjects[n];
        if (page == null) return;
        float from = direction == directionOfClickedTab.right ? 640 : -640;
        // A page that is still sliding out has a pending step that hides it at the end. Killing
        // that tween first keeps the page visible when it is brought back.
        Tween.Kill(page);
        page.transform.anchoredPosition = page.transform.anchoredPosition with { X = from };
        page.SetActive(true);
        Tween.MoveX(page, 0, timeForChangeTab).SetEase(Ease.Linear);
        if (curruntTabTransform is { } old)
        {
            Tween.Kill(old);
            // The old page is hidden once its slide ends, so for that time two pages are active;
            // onAddCoinsBtn has to choose between them.
            Tween.MoveX(old, -from, timeForChangeTab).SetEase(Ease.Linear).OnComplete(() => old.SetActive(false));
        }
    }

    // ---- cells ----

    private GameObject Template(CustomiseKind kind) => kind switch
    {
        CustomiseKind.Theme => themeItem,
        CustomiseKind.Font => fontItem,
        CustomiseKind.Avatar => avatarItem,
        _ => tileItem,
    };

    private static string CellPrefix(CustomiseKind kind) => kind switch
    {
        CustomiseKind.Theme => "themeItem_",
        CustomiseKind.Font => "fontItem_",
        CustomiseKind.Avatar => "avatarItem_",
        _ => "tileItem_",
    };

    private bool Loaded(CustomiseKind kind) => kind switch
    {
        CustomiseKind.Theme => themeDataLoaded,
        CustomiseKind.Font => fontDataLoaded,
        CustomiseKind.Avatar => avatarDataLoaded,
        _ => tileDataLoaded,
    };

    private void SetLoaded(CustomiseKind kind)
    {
        switch (kind)
        {
            case CustomiseKind.Theme: themeDataLoaded = true; break;
            case CustomiseKind.Font: fontDataLoaded = true; break;
            case CustomiseKind.Avatar: avatarDataLoaded = true; break;
            default: tileDataLoaded = true; break;
        }
    }

    /// <summary>Builds a tab's cells once per popup object, in catalogue order (in Russian, only Cyrillic fonts).</summary>
    public void BuildTab(int n)
    {
        // The tab number is cast straight to the kind, so the tab numbering and the CustomiseKind
        // values must stay aligned.
        var kind = (CustomiseKind)n;
        if (Loaded(kind)) return;
        // Set before the cells are made, so any further call returns at once and cannot add
        // duplicates.
        SetLoaded(kind);
        var template = Template(kind);
        var container = template.parent!;
        bool russian = Russian;
        foreach (var item in Profile.customiseData.Items(kind))
        {
            // A skipped font has no cell, so a cell's place on the page can differ from its item's
            // id. Cells are therefore looked up by name, and CellOf gives null for a skipped one.
            if (kind == CustomiseKind.Font && russian && item is FontDetails { IsRussiaFont: false }) continue;
            var cell = BuildCell(kind);
            // CellOf and makeAllOff rebuild this same name to find the cell: the theme with id 3
            // is "themeItem_3". Change the format in all three places together.
            cell.name = CellPrefix(kind) + item.Id.ToString(CultureInfo.InvariantCulture);
            container.Children.Add(cell);
            cell.SetActive(true);
            cell.GetComponent<CustomiseCell>()!.setData(item, true);
        }
    }

    /// <summary>The cell of an item on a built page, or null.</summary>
    public CustomiseCell? CellOf(CustomiseKind kind, int id) =>
        Template(kind).parent?.Find(CellPrefix(kind) + id.ToString(CultureInfo.InvariantCulture))?.GetComponent<CustomiseCell>();

    /// <summary>
    /// Turns a pressed object into its cell, kind and catalogue index. The result is null for a
    /// null object, one without a CustomiseCell or a kind, or an index outside the list; with 10
    /// items, 9 passes and 10 does not.
    /// </summary>
    private (CustomiseCell cell, CustomiseKind kind, int index)? Selected(GameObject? cellObject)
    {
        if (cellObject?.GetComponent<CustomiseCell>() is not { } cell || CustomiseCell.KindOf(cellObject) is not { } kind) return null;
        int index = CustomiseCell.IndexOf(cellObject);
        var items = Profile.customiseData.Items(kind);
        return index >= 0 && index < items.Count ? (cell, kind, index) : null;
    }

    public void onCheckOnBtnPressed(GameObject cell) { }

    public void onCheckOffBtnPressed(GameObject cell)
    {
        if (Press()) StartCoroutine(onCheckOffBtn(cell));
    }

    public void onCoinBtnPressed(GameObject cell)
    {
        if (Press()) StartCoroutine(onCoinBtn(cell));
    }

    public void onVideoBtnPressed(GameObject cell)
    {
        if (Press()) StartCoroutine(onVideoBtn(cell));
    }

    /// <summary>
    /// Returns true when the press may go ahead, and locks input for 0.7 seconds in the same step,
    /// so a quick double tap starts one coroutine and cannot spend twice.
    /// </summary>
    private static bool Press()
    {
        if (!InputController.canInput) return false;
        InputController.Instance.DisableInputForDelay(0.7f);
        ButtonGuard.TapSound?.Invoke();
        return true;
    }

    public IEnumerator onCheckOffBtn(GameObject cell)
    {
        itemSelected = cell;
        // Resolved before the wait, so the coroutine acts on what the cell stood for when pressed.
        // A null result ends it after the wait with no choice changed.
        var s = Selected(cell);
        yield return new WaitForSeconds(Constants.MethodInvokeDelay);
        if (s is not { } sel) yield break;
        Profile.isCustomizationDone = true;
        // Must come before SetOn: makeAllOff clears every owned item of the kind that is marked
        // chosen, and would clear the new one too.
        makeAllOff(sel.kind);
        SetOn(sel.kind, sel.index, sel.cell);
        sel.cell.disableCheckOffBtn();
        Announce(sel.kind, sel.index);
    }

    public IEnumerator onCoinBtn(GameObject cell)
    {
        itemSelected = cell;
        var s = Selected(cell);
        yield return new WaitForSeconds(Constants.MethodInvokeDelay);
        if (s is not { } sel) yield break;
        int price = Profile.customiseData.Items(sel.kind)[sel.index].Coins;
        // An exact balance is enough. At a price of 500, a player with 500 buys and is left with
        // 0, while one with 499 is sent to the coin shop and nothing is unlocked.
        if (Profile.Data._TotalCoins < price)
        {
            onAddCoinsBtn();
            yield break;
        }
        Profile.isCustomizationDone = true;
        // the unlock and its price reach the player record in one write
        using (UserProfileData.OneWrite())
        {
            Unlock(sel.kind, sel.index, sel.cell);
            Profile.OnSpentCoinUpdate(Location(sel.kind), price);
            Profile.UpdateTotalCoin(-price, Tolvane.Profile.CoinType.spentCoins);
        }
        UserDataManager.Instance.UpdateAchievementsProgress(13, 1, false);
        sel.cell.disableCoinsBtn();
        Announce(sel.kind, sel.index);
    }

    public IEnumerator onVideoBtn(GameObject cell)
    {
        itemSelected = cell;
        yield return new WaitForSeconds(Constants.MethodInvokeDelay);
        if (!Profile.isInternetAvailable()) StackManager.Instance.SpawnUIScreen("ConnectionLostPopup", false, true);
        else if (Ads.IsAdAvailable())
        {
            // Set before the ad is shown, because the completion handler ignores a video when no
            // cell is waiting.
            videoCell = cell;
            Ads.ShowRewardedAd(VideoPlacement);
        }
        else StackManager.Instance.SpawnUIScreen("WatchMoreVideosPopup", false, true)?.GetComponent<IVideoAvailability>()?.SetVideoAvailable(false);
    }

    public void AdMobAds_OnAdVideoCompleted(int placement)
    {
        // only the video this window asked for pays, once, for the item it was asked for
        if (placement != VideoPlacement || videoCell == null) return;
        // Moving the cell from one field to the other makes a repeated completion event find
        // videoCell null and stop. The paid cell then waits 0.5 seconds for OnVideoAdCompleted,
        // well inside the 2 second input lock.
        videoPaidCell = videoCell;
        videoCell = null;
        Profile.isCustomizationDone = true;
        InputController.Instance.DisableInputForDelay(2f);
        Invoke(nameof(OnVideoAdCompleted), 0.5f);
    }

    public void AdMobAds_OnAdVideoFailed(int placement)
    {
        // A failed video drops the request, so a later completion cannot unlock this cell.
        if (placement == VideoPlacement) videoCell = null;
    }

    public void OnVideoAdCompleted()
    {
        // Taken and cleared at once, so a second call finds null and Selected ends it without
        // another unlock.
        var cell = videoPaidCell;
        videoPaidCell = null;
        // The unlock also requires that the cell's item is one obtained by video; otherwise
        // nothing is granted or announced.
        if (Selected(cell) is not { } sel || sel.cell.Item is not { productType: ProductType.Video }) return;
        using (UserProfileData.OneWrite()) Unlock(sel.kind, sel.index, sel.cell);
        UserDataManager.Instance.UpdateAchievementsProgress(13, 1, false);
        sel.cell.disableVideoBtn();
        Announce(sel.kind, sel.index);
        if (FirebaseController.Instance != null) FirebaseController.analytics?.LogWatchVideoOtherLocationEvent(Location(sel.kind));
    }

    private static string Location(CustomiseKind kind) => kind switch
    {
        CustomiseKind.Theme => "customize_theme",
        CustomiseKind.Font => "customize_font",
        CustomiseKind.Avatar => "customize_avatar",
        _ => "customize_tile",
    };

    private void Unlock(CustomiseKind kind, int index, CustomiseCell cell)
    {
        // The old choice goes off before SetOn marks the new one. Both callers wrap this method in
        // OneWrite, and a new caller should do the same to keep the record changes in one write.
        makeAllOff(kind);
        CallCustomisePurchase((int)kind);
        SetOn(kind, index, cell);
        CustomiseSelection.NoteUnlock(kind, Profile.customiseData.Items(kind)[index].Id);
    }

    /// <summary>Owns and chooses the item, redraws its cell; a theme brings its tile and font, an avatar becomes the player's picture.</summary>
    private void SetOn(CustomiseKind kind, int index, CustomiseCell cell)
    {
        var item = Profile.customiseData.Items(kind)[index];
        // Ownership has to be recorded along with the status: makeAllOff skips items that are not
        // owned, so without it this item would stay marked when another is chosen.
        CustomiseSelection.Own(Profile.Data, kind, item.Id);
        CustomiseSelection.SetStatus(kind, item.Id, true);
        cell.setData(item, false);
        if (item is ThemeDetails theme)
        {
            SetfontAndTile(theme);
            Profile.AllThemeScriptableSet();
        }
        else if (item is AvatarDetails avatar) Profile.playerAvatarImage = avatar.AvatarImage;
    }

    /// <summary>
    /// Called after SetOn, so listeners find the new choice already in place. A theme raises the
    /// theme event alone, so code that depends on the tile or font must listen to that event as
    /// well.
    /// </summary>
    private static void Announce(CustomiseKind kind, int index)
    {
        switch (kind)
        {
            case CustomiseKind.Theme: OnThemeChanged?.Invoke(); break;
            case CustomiseKind.Font: OnFontChanged?.Invoke(); break;
            case CustomiseKind.Avatar: OnAvatarChanged?.Invoke(); break;
            default: OnTileChanged?.Invoke(); break;
        }
    }

    /// <summary>Turns the old choice of a kind off (status "0", its cell redrawn without its mark).</summary>
    public void makeAllOff(CustomiseKind kind)
    {
        var data = Profile.Data;
        foreach (var item in Profile.customiseData.Items(kind))
        {
            if (!CustomiseSelection.IsOwned(data, kind, item.Id) || CustomiseSelection.Status(kind, item.Id) != "1") continue;
            CustomiseSelection.SetStatus(kind, item.Id, false);
            // The status is already off at this point; the cell is just the visible part. If no
            // cell is found beside the pressed one, the redraw is skipped.
            if (itemSelected?.parent?.Find(CellPrefix(kind) + item.Id.ToString(CultureInfo.InvariantCulture))?.GetComponent<CustomiseCell>() is { } cell)
            {
                cell.setData(item, false);
                cell.disableCheckOnBtn();
            }
        }
    }

    public void makeAllThemeOff() => makeAllOff(CustomiseKind.Theme);
    public void makeAllFontOff() => makeAllOff(CustomiseKind.Font);
    public void makeAllAvatarOff() => makeAllOff(CustomiseKind.Avatar);
    public void makeAllTileOff() => makeAllOff(CustomiseKind.Tile);

    /// <summary>A theme brings its tile and its font (the Russian one in Russian), free; no tile or font event is raised.</summary>
    public void SetfontAndTile(ThemeDetails theme)
    {
        var c = Profile.customiseData;
        (var oldTile, var oldFont, fontID) = CustomiseSelection.CarryTileAndFont(theme, Russian);
        Redraw(CustomiseKind.Tile, oldTile, theme.tileId, c.TileDataList);
        Redraw(CustomiseKind.Font, oldFont, fontID, c.FontDataList);
    }

    private void Redraw<T>(CustomiseKind kind, T? old, int newId, List<T> list) where T : class, ICustomiseItem
    {
        // The old cell is redrawn when the item really changed: from tile 2 to tile 5, cell 2
        // loses its mark and cell 5 is refreshed, while from 2 to 2 just the second step runs. On
        // a page not built yet CellOf gives null, and BuildTab draws the cells later.
        if (old != null && old.Id != newId && CellOf(kind, old.Id) is { } oldCell)
        {
            oldCell.setData(old, false);
            oldCell.disableCheckOnBtn();
        }
        // The id doubles as the list index here, so the range check must precede the lookup. An id
        // of -1 or one equal to the count redraws no new cell.
        if (newId >= 0 && newId < list.Count && CellOf(kind, newId) is { } newCell)
        {
            newCell.setData(list[newId], false);
            newCell.disableVideoBtn();
            newCell.disableCoinsBtn();
            newCell.disableCheckOffBtn();
        }
    }

    /// <summary>Opens "PurchaseSuccessfulPopup" telling what the unlock brought (1 theme, 2 font, 3 avatar, 4 tile).</summary>
    public void CallCustomisePurchase(int kind) =>
        StackManager.Instance.SpawnUIScreen("PurchaseSuccessfulPopup", false, true)?.GetComponent<PurchaseSuccessfulPopup>()?.SetMsg(kind);

    // ---- other buttons ----

    public void onCloseBtnPressed() => ButtonGuard.Press(this, nameof(onCloseBtn), closeSound: true);
    private void onCloseBtn() => StackManager.Instance.OnBackButtonPressed(true);

    public void onAddCoinsBtnPressed() => ButtonGuard.Press(this, nameof(onAddCoinsBtn));

    /// <summary>Opens the coin shop; the origin is the page on show (the higher of two while they slide), or 9.</summary>
    public void onAddCoinsBtn()
    {
        int shown = 9;
        for (int n = 4; n >= 1; n--)
            if (ContentObjects[n] is { activeSelf: true }) { shown = n; break; }
        // Stored before the coin shop is spawned, so the value is in place when that popup starts.
        Profile.origin = shown;
        StackManager.Instance.SpawnUIScreen("CoinShopPopup", false, true);
    }

    public void onRemoveAdBtnPressed() => ButtonGuard.Press(this, nameof(onRemoveAdBtn));
    private void onRemoveAdBtn()
    {
        if (!Profile.isInternetAvailable()) { StackManager.Instance.SpawnUIScreen("ConnectionLostPopup", false, true); return; }
        // This just starts the purchase. The button stays until InAppPurchaseStatus reports
        // success for this product, or until a later OnEnable finds the ads already removed.
        InAppDataManager.instance?.PurchaseProduct(RemoveAdsProduct);
        if (FirebaseController.Instance != null) FirebaseController.analytics?.LogremoveAdsClickedEvent("customize");
    }

    public void InAppPurchaseStatus(string productId, bool success)
    {
        if (success && productId == RemoveAdsProduct) removeAdBtn.SetActive(false);
    }
}
