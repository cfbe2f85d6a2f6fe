/*
 * Lets a player ask for the erasure of their stored data, see when it is due and cancel it while
 * it is pending. The legal window leads to the request window or, if an erasure is already
 * pending, to the info window. A request reads the server time, writes the profile row, then the
 * table of pending erasures, and only then stores the end on the device. The info window and the
 * notice cancel through one shared chain, which makes its two cloud writes in the same order
 * before it resets the local data. Request and cancel both run under an overlay and a timer that
 * ends the wait if no success arrives.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Profile;
using static Tolvane.Cloud.AWSManager;

namespace Tolvane.Cloud;

/// <summary>The data-erasure windows and the steps they share: the server time, the overlay and the 45 s time-out.</summary>
public static class ErasureScreens
{
    public const string ServerTimePath = "/rovuded2/frostvale/fvp_api/GetServerTime.php";
    /// <summary>
    /// Seconds a request or cancel may take, counted from just before the server time is fetched.
    /// Steps that fail simply return, so this timer is also what removes the overlay and shows the
    /// error after a failure.
    /// </summary>
    public const float TimeOut = 45f;
    private static readonly CultureInfo EnUs = CultureInfo.GetCultureInfo("en-US");

    public static void Register()
    {
        ScreenRegistry.Register("PersonalizeOfferLegal", PersonalizeLegal.Build);
        ScreenRegistry.Register("PersonalizeDataDeleteRequest", PersonalizeDataDeleteRequest.Build);
        ScreenRegistry.Register("PersonalizeDataDeleteInfo", PersonalizeDataDeleteInfo.Build);
        ScreenRegistry.Register("PersonalizeDeleteNotice", PersonalizeDeleteNotice.Build);
        ScreenRegistry.Register("GDPRConnectionError", GDPRConnectionError.Build);
    }

    internal static StackManager Stack => StackManager.Instance;
    internal static bool Online => ProfileServices.IsNetworkReachable();

    /// <summary>The erasure end as shown: "May 8, 2024 11:59 PM UTC".</summary>
    public static string ShownEnd(string unixSeconds) =>
        GDPRController.UnixTimeStampToDateTime(unixSeconds).ToString("MMMM d, yyyy hh:mm tt", EnUs) + " UTC";

    /// <summary>The end as the table of pending erasures reads it, on the 24-hour clock.</summary>
    public static string DeleteTableTime(string unixSeconds) =>
        GDPRController.UnixTimeStampToDateTime(unixSeconds).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>GETs the maker's server time; null on a network or HTTP error or an answer that is not a date.</summary>
    public static IEnumerator FetchServerTime(Action<DateTime?> done)
    {
        var url = CloudSettings.HttpBase(CloudSettings.Current.ServerTimeHost) + ServerTimePath;
        // The request runs on the thread pool while the coroutine polls for its end, so the frame
        // is not blocked and done is called from the coroutine, where touching windows is allowed.
        var task = Task.Run(async () =>
        {
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            using var r = await AWSSignatureV4_S3_Sample.Util.HttpHelpers.Client.GetAsync(url, cts.Token).ConfigureAwait(false);
            var body = await r.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
            // The status travels with the body because GetAsync does not throw on an HTTP error;
            // the check follows below.
            return ((int)r.StatusCode, body);
        });
        yield return new WaitUntil(() => task.IsCompleted);
        // Covers a failed request as well as one cancelled by the 60 s limit. A cancelled task has
        // no Exception, so the logged reason is then blank.
        if (!task.IsCompletedSuccessfully) { Log.Warn("GDPR : server time unreachable: " + task.Exception?.GetBaseException().Message); done(null); yield break; }
        var (status, text) = task.Result;
        if (status >= 400) { Log.Warn("GDPR : server time answered HTTP " + status); done(null); yield break; }
        // The text is read month first, as en-US writes it: "5/8/2024 11:59:00 PM" is 8 May. With
        // no offset in the text the value is kept as written, with no shift to the device's time
        // zone.
        if (DateTime.TryParse(text.Trim(), EnUs, DateTimeStyles.None, out var t)) done(t);
        else { Log.Warn("GDPR : server time \"" + text.Trim() + "\" is not a date"); done(null); }
    }

    /// <summary>The time-out of every request and cancel: the overlay goes and the connection error shows.</summary>
    internal static void ThresholdReached()
    {
        DataBaseManager.Instance?.DisableCommonSync();
        Stack.SpawnUIScreen("GDPRConnectionError", false, true);
    }

    /// <summary>Raises the sync overlay for a window; closing the window brings it down.</summary>
    internal static void ShowOverlay(MonoBehaviour window) => DataBaseManager.Instance?.EnableCommonSyncWithLayer(window.gameObject);
    internal static void HideOverlay() => DataBaseManager.Instance?.DisableCommonSync();

    /// <summary>The cancel chain shared by the info screen and the notice; <paramref name="succeeded"/> runs after both writes succeeded.</summary>
    internal static IEnumerator CancelChain(MonoBehaviour owner, bool checkOnlineAfterWait, Action succeeded)
    {
        yield return new WaitForSeconds(0.3f);
        // Only the notice asks for this check, because its button starts the chain directly. The
        // info window has already checked the connection when its button is pressed.
        if (checkOnlineAfterWait && !Online) { Stack.SpawnUIScreen("ConnectionLostPopup", false, true); yield break; }
        // The timer finds its method by this literal name, so an owner passed to the chain must
        // declare it, and a rename has to be repeated here and in the CancelInvoke below. It
        // starts before the fetch so that a slow time server counts too.
        owner.Invoke("StartThresholdTimerForDeductGems", TimeOut);
        ShowOverlay(owner);
        DateTime? time = null;
        yield return FetchServerTime(t => time = t);
        var aws = AWSManager.Instance;
        // Ending here leaves the overlay up and the timer running; the timer then closes the
        // overlay and shows the connection error.
        if (time is not { } serverTime || aws == null) yield break;
        var now = GDPRController.GetCurrentTimestampServer(serverTime);
        // The profile row is cleared first and the pending record is deleted only after that
        // succeeded. A failure of either returns without touching the device's data, which then
        // still shows the erasure as pending.
        aws.UpdateDeleteReqData_Userprofile(false, "NULL", now, first =>
        {
            if (first != RequestStatus.Success) return;
            aws.DeleteRecordFrom_DeleteReqTable(second =>
            {
                if (second != RequestStatus.Success) return;
                MirrorCancelledRow(now);
                GDPRController.CancelDataDeleteReq();
                succeeded();
                HideOverlay();
                // The success callback may already have closed the window, hence the check that it
                // still exists. If it does, the timer has to be stopped, or the connection error
                // would appear after a successful cancel.
                if (EngineObject.IsAlive(owner)) owner.CancelInvoke("StartThresholdTimerForDeductGems");
            });
        });
    }

    /// <summary>After a cancel the device holds what the cloud row holds, so a later full push does not mark the erasure again.</summary>
    internal static void MirrorCancelledRow(string requestTime)
    {
        // These are the same three values the cancel sent to the profile row: false, the text
        // "NULL" and the server's time. The text is a marker for "no end", not a null reference.
        var c = GDPRController.UserGDPR_Data;
        c.DeleteReqStatus = false;
        c.DeleteReqTime = "NULL";
        c.DeleteReqCurretTimeStamp = requestTime;
        PlayerPrefs.SetInt("DeleteReqStatus", 0);
        GDPRController.SetGDPR_Data();
        // The consent data above is updated either way; the profile copy is changed only when a
        // profile is loaded.
        if (!UserProfile.HasInstance) return;
        var d = UserProfile.Instance.Data;
        d.delete_request_status = false;
        d.delete_request_timestamp = "NULL";
        d.delete_request_current_timestamp = requestTime;
        d.UserProfileDataClassToXml(false);
    }

    internal static GameObject Body(GameObject content, string id, float top, float height, int size = 30)
    {
        // The caller may still change the width: the request and info windows replace the 520
        // through sizeDelta to suit each layout.
        var t = UIFactory.Label("txtDescription", id, size, Palette.Text);
        content.Children.Add(t.At(0, top + height / 2, 520, height));
        return t;
    }

    /// <summary>The portrait and landscape layouts: the same content, landscape wider and lower.</summary>
    internal static (GameObject P, GameObject L) Layouts(GameObject root, Vector2 portrait, Vector2 landscape, Action<GameObject, float> fill)
    {
        // both layouts grow in together with the window's "MainContent"
        var main = new GameObject("MainContent");
        main.AddComponent<ScaleGameObjectAnim>();
        root.Children.Add(main);
        main.transform.Stretch();
        GameObject Make(string name, Vector2 size)
        {
            var panel = UIFactory.Panel(name, Palette.Panel, 36);
            panel.transform.Place(new Vector2(0.5f, 0.5f), size, Vector2.Zero, new Vector2(0.5f, 0.5f));
            main.Children.Add(panel);
            // The filler gets the panel's width, so one callback can lay out both shapes by
            // testing it.
            fill(panel, size.X);
            return panel;
        }
        // Portrait is built before landscape, as tuple elements are evaluated from left to right.
        // The info window relies on this order when it assigns its date texts.
        return (Make("popup_P", portrait), Make("popup_L", landscape));
    }

    /// <summary>
    /// Shows one layout and hides the other. An orientation other than Portrait counts as
    /// landscape, and a layout that is null is skipped.
    /// </summary>
    internal static void ShowLayout(GameObject? p, GameObject? l, ScreenOrientation o)
    {
        bool portrait = o == ScreenOrientation.Portrait;
        p?.SetActive(portrait);
        l?.SetActive(!portrait);
    }

    /// <summary>
    /// Portrait is assumed when no detector exists; asking HasInstance first avoids reaching for
    /// Instance in that case.
    /// </summary>
    internal static ScreenOrientation CurrentOrientation => OrientationDetector.HasInstance ? OrientationDetector.Instance.currentOrientation : ScreenOrientation.Portrait;

    internal static GameObject Dim(string name)
    {
        var root = new GameObject(name);
        var bg = new GameObject("BlackBg") { Components = { new Image(Palette.Dim), new FadeGameObjectAnim() } };
        root.Children.Add(bg);
        bg.transform.Stretch();
        return root;
    }
}

/// <summary>"PersonalizeOfferLegal": the data request and the policy links.</summary>
public sealed class PersonalizeLegal : MonoBehaviour
{
    public void OnDataRequestButtonPress() => ButtonGuard.Press(this, nameof(DataRequest), lockTime: 0.5f, delay: 0.3f);

    /// <summary>
    /// Only the presence of the preference matters here, not its value. With it the info window
    /// opens, without it the request window. This window is taken off first, so the next one does
    /// not open on top of it.
    /// </summary>
    public void DataRequest()
    {
        bool pending = PlayerPrefs.HasKey("DataEraseEndDate");
        ErasureScreens.Stack.OnBackButtonPressed(true);
        Log.Info("DataRequest : " + pending);
        ErasureScreens.Stack.SpawnUIScreen(pending ? "PersonalizeDataDeleteInfo" : "PersonalizeDataDeleteRequest", false, true);
    }

    public void OnCloseButtonClick() => ButtonGuard.Press(this, nameof(OnClose), lockTime: 0.5f, closeSound: true, delay: 0.3f);
    public void OnClose() => ErasureScreens.Stack.OnBackButtonPressed(true);

    // the policy pages open over HTTPS, as the consent popup's links do
    public void onPrivacyPolicyClicked() => ButtonGuard.Press(this, "OpenPrivacy", () => PrivacyLinks.OpenPrivacyPolicy(true), lockTime: 0.3f, delay: 0.3f);
    public void onTermsPolicyClicked() => ButtonGuard.Press(this, "OpenTerms", () => PrivacyLinks.OpenTermsOfService(true), lockTime: 0.3f, delay: 0.3f);

    public static GameObject Build()
    {
        // The popup needs its close action before the component can be added to the root it
        // returns. The lambda reads the variable when the button is pressed, and by then it is
        // set.
        PersonalizeLegal? c = null;
        var root = UIFactory.Popup("PersonalizeOfferLegal", new Vector2(560, 600), "txtLegal", out var content, true, () => c!.OnCloseButtonClick());
        c = root.AddComponent<PersonalizeLegal>();
        ErasureScreens.Body(content, "txt_legalDesc", 120, 200);
        ConsentScreens.LinkRow(content, 360, c.onPrivacyPolicyClicked, c.onTermsPolicyClicked);
        content.Children.Add(UIFactory.Button("btnDataRequest", "txt_dataRequest", c.OnDataRequestButtonPress, Palette.Negative, new Vector2(400, 90), 30).At(0, 490, 400, 90));
        return root;
    }
}

/// <summary>"PersonalizeDataDeleteRequest": asks for the erasure of every stored datum, granted for a week ahead.</summary>
public sealed class PersonalizeDataDeleteRequest : MonoBehaviour
{
    public GameObject? popup_P, popup_L;

    protected override void OnEnable()
    {
        OrientationDetector.OnOrientationChanged += OnOrientation;
        // Applied once at the start, so the right layout shows without waiting for the device to
        // be turned.
        OnOrientation(ErasureScreens.CurrentOrientation);
    }

    /// <summary>
    /// The event is static and would otherwise hold on to the closed window and keep calling it.
    /// </summary>
    protected override void OnDisable() => OrientationDetector.OnOrientationChanged -= OnOrientation;
    private void OnOrientation(ScreenOrientation o) => ErasureScreens.ShowLayout(popup_P, popup_L, o);

    public void OnEraseMyDataClick()
    {
        if (!ErasureScreens.Online) { ErasureScreens.Stack.SpawnUIScreen("ConnectionLostPopup", false, true); return; }
        StartCoroutine(OnEraseMyData());
    }

    /// <summary>
    /// Runs the whole request: overlay and timer, server time, profile row, table of pending
    /// erasures, and last the device's own record. Each cloud write begins in the callback of the
    /// step before it, so a failure stops the rest.
    /// </summary>
    public IEnumerator OnEraseMyData()
    {
        yield return new WaitForSeconds(0.3f);
        ErasureScreens.ShowOverlay(this);
        Invoke(nameof(StartThresholdTimerForDeductGems), ErasureScreens.TimeOut);
        DateTime? time = null;
        yield return ErasureScreens.FetchServerTime(t => time = t);
        var aws = AWSManager.Instance;
        // No usable time or no cloud manager ends the request here, and the running timer brings
        // the overlay down.
        if (time is not { } serverTime || aws == null) yield break;
        // The end and the request time both come from the same server reading, so a wrong device
        // clock cannot move them.
        var end = GDPRController.GetDataErasureTimestampServer(serverTime);
        var now = GDPRController.GetCurrentTimestampServer(serverTime);
        var consent = GDPRController.UserGDPR_Data;
        // The tuple copies the old values before the next line overwrites one of them; they are
        // needed if the second write fails.
        var before = (consent.DeleteReqStatus, consent.DeleteReqTime, consent.DeleteReqCurretTimeStamp);
        consent.DeleteReqCurretTimeStamp = now;
        aws.UpdateDeleteReqData_Userprofile(true, end, now, first =>
        {
            if (first != RequestStatus.Success) { Log.Info("Fail Inserted"); return; }
            // The same end is sent in two forms: the profile row gets the Unix seconds, the table
            // a date text. An end shown as "May 8, 2024 11:59 PM UTC" is written there as
            // "2024-05-08 23:59:00".
            aws.UpdateDeleteReqData_DeleteTable(true, ErasureScreens.DeleteTableTime(end), second =>
            {
                if (second != RequestStatus.Success)
                {
                    // the profile row no longer claims an erasure the table of pending erasures does not hold
                    Log.Warn("GDPR : the erasure table was not written; the profile row's erase fields are set back");
                    consent.DeleteReqCurretTimeStamp = before.DeleteReqCurretTimeStamp;
                    // The outcome of setting the row back is only logged. The device has not
                    // stored the new end at this point, and the timer ends the wait for the
                    // player.
                    aws.UpdateDeleteReqData_Userprofile(before.DeleteReqStatus, before.DeleteReqTime, before.DeleteReqCurretTimeStamp,
                        back => Log.Info("GDPR : erase fields set back : " + back));
                    return;
                }
                // stored before the info screen opens, so it shows the new end
                GDPRController.SetDeleteReqTime(end);
                GDPRController.SetGDPR_Data();
                // The connection error may have opened on top, or the player may have closed this
                // window meanwhile. Without the comparison the back step would close some other
                // window.
                if (ReferenceEquals(ErasureScreens.Stack.PeekScreen(), gameObject)) ErasureScreens.Stack.OnBackButtonPressed(true);
                ErasureScreens.Stack.SpawnUIScreen("PersonalizeDataDeleteInfo", false, true);
                ErasureScreens.HideOverlay();
                CancelInvoke(nameof(StartThresholdTimerForDeductGems));
            });
        });
    }

    public void StartThresholdTimerForDeductGems() => ErasureScreens.ThresholdReached();

    public void OnCloseButtonClick() => ButtonGuard.Press(this, nameof(OnClose), lockTime: 0.5f, closeSound: true, delay: 0.3f);
    public void OnClose() => ErasureScreens.Stack.OnBackButtonPressed(true);

    /// <summary>On a desktop layout: centred and 900 by 806, one frame after it starts (nothing starts it here).</summary>
    public IEnumerator FixSizePopupForWindow()
    {
        yield return null;
        foreach (var p in new[] { popup_P, popup_L }.OfType<GameObject>())
            p.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(900, 806), Vector2.Zero, new Vector2(0.5f, 0.5f));
    }

    public static GameObject Build()
    {
        var root = ErasureScreens.Dim("PersonalizeDataDeleteRequest");
        var c = root.AddComponent<PersonalizeDataDeleteRequest>();
        (c.popup_P, c.popup_L) = ErasureScreens.Layouts(root, new Vector2(560, 640), new Vector2(820, 520), (panel, w) =>
        {
            panel.Children.Add(UIFactory.Label("txtTitle", "txt_eraseTitle", 42, Palette.Primary, bold: true).At(0, 70, w - 140, 80));
            panel.Children.Add(UIFactory.CloseButton(c.OnCloseButtonClick));
            // The width becomes the panel's less 80: 480 in portrait and 740 in landscape.
            ErasureScreens.Body(panel, "txt_eraseDesc", 130, 240).transform.sizeDelta = new Vector2(w - 80, 240);
            // The portrait panel is 640 high and takes the button at 540. The landscape panel is
            // only 520 high, so there the button moves up to 440 to stay inside.
            panel.Children.Add(UIFactory.Button("btnErase", "txt_eraseButton", c.OnEraseMyDataClick, Palette.Negative, new Vector2(380, 90), 30).At(0, w > 600 ? 440 : 540, 380, 90));
        });
        return root;
    }
}

/// <summary>"PersonalizeDataDeleteInfo": the pending erasure's end, with its cancel.</summary>
public sealed class PersonalizeDataDeleteInfo : MonoBehaviour
{
    /// <summary>
    /// Build assigns the first two, one for each layout. OnEnable skips those that are null, so the
    /// third needs no value.
    /// </summary>
    public Text? EraseTimeText, EraseTimeText_L, EraseTimeText_Windows;
    public GameObject? popup_P, popup_L;
    public string previousScreen = "";
    public bool CancelDataReq;

    protected override void OnEnable()
    {
        // Read each time the window is enabled, so the end must already be stored when it opens;
        // the request stores it before spawning this window.
        var shown = ErasureScreens.ShownEnd(GDPRController.UserGDPR_Data.DeleteReqTime);
        foreach (var t in new[] { EraseTimeText, EraseTimeText_L, EraseTimeText_Windows }.OfType<Text>()) t.text = shown;
        OrientationDetector.OnOrientationChanged += OnOrientation;
        OnOrientation(ErasureScreens.CurrentOrientation);
    }

    protected override void OnDisable() => OrientationDetector.OnOrientationChanged -= OnOrientation;
    private void OnOrientation(ScreenOrientation o) => ErasureScreens.ShowLayout(popup_P, popup_L, o);

    public void OnBackButtonPress() => ButtonGuard.Press(this, nameof(OnBack), lockTime: 0.5f, closeSound: true, delay: 0.3f);

    /// <summary>Takes every window above the main menu off the stack and shows the main menu again.</summary>
    public void OnBack()
    {
        var stack = ErasureScreens.Stack;
        // Stops at the main menu or when the stack is empty. Each window is popped before it is
        // destroyed or hidden, so the next peek sees the one below.
        while (stack.PeekScreen() is { } top && top.name != "MainMenu")
        {
            stack.PopScreeen();
            // The episode screen is only hidden, so its object survives for later use; the other
            // windows are destroyed.
            if (top.name == "EpisodeScreen") top.SetActive(false);
            else Destroy(top);
            stack.InvokeScreenStatusUpdate(false, top.name);
        }
        // An empty stack leaves nothing to show, and the method then ends quietly.
        if (stack.PeekScreen() is { } menu)
        {
            menu.SetActive(true);
            stack.InvokeScreenStatusUpdate(true, menu.name);
        }
    }

    public void OnCancelDataDeleteReq()
    {
        if (!ErasureScreens.Online) { ErasureScreens.Stack.SpawnUIScreen("ConnectionLostPopup", false, true); return; }
        if (!InputController.canInput) return;
        // Input is locked for 3 s so that a second press cannot start another chain beside the
        // first. The offline check comes earlier, so its popup appears without locking input.
        InputController.Instance.DisableInputForDelay(3f);
        StartCoroutine(CancelReq());
    }

    public IEnumerator CancelReq() => ErasureScreens.CancelChain(this, false, () =>
    {
        CancelDataReq = true;
        // Closes this window only while it is on top, so that a window opened during the cloud
        // writes is not closed in its place.
        if (ReferenceEquals(ErasureScreens.Stack.PeekScreen(), gameObject)) ErasureScreens.Stack.OnBackButtonPressed(true);
    });

    public void StartThresholdTimerForDeductGems() => ErasureScreens.ThresholdReached();

    public IEnumerator FixSizePopupForWindow()
    {
        yield return null;
        foreach (var p in new[] { popup_P, popup_L }.OfType<GameObject>())
            p.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(900, 806), Vector2.Zero, new Vector2(0.5f, 0.5f));
    }

    public static GameObject Build()
    {
        var root = ErasureScreens.Dim("PersonalizeDataDeleteInfo");
        var c = root.AddComponent<PersonalizeDataDeleteInfo>();
        // Filled by the layout callback, which runs once for each panel, so it ends up with the
        // portrait text at 0 and the landscape text at 1.
        var texts = new List<Text>();
        (c.popup_P, c.popup_L) = ErasureScreens.Layouts(root, new Vector2(560, 680), new Vector2(820, 560), (panel, w) =>
        {
            bool wide = w > 600;
            panel.Children.Add(UIFactory.Label("txtTitle", "txt_eraseInfoTitle", 42, Palette.Primary, bold: true).At(0, 70, w - 140, 80));
            ErasureScreens.Body(panel, "txt_eraseInfoDesc", 120, 170).transform.sizeDelta = new Vector2(w - 80, 170);
            var end = UIFactory.Label("EraseTimeText", null, 36, Palette.Negative, bold: true);
            panel.Children.Add(end.At(0, 340, w - 80, 70));
            texts.Add(end.GetComponent<Text>()!);
            panel.Children.Add(UIFactory.Label("txtCancelHint", "txt_eraseInfoHint", 26, Palette.Text).At(0, 420, w - 80, 70));
            // The height follows the panel: 490 in the landscape panel of 560, 580 in the portrait
            // one of 680.
            float y = wide ? 490 : 580;
            panel.Children.Add(UIFactory.Button("btnBack", "txt_eraseBack", c.OnBackButtonPress, Palette.Track, new Vector2(230, 86), 30, Palette.Primary).At(-130, y, 230, 86));
            // Centres at -130 and 130 with widths of 230 leave 30 between the two buttons.
            panel.Children.Add(UIFactory.Button("btnCancelRequest", "txt_eraseCancel", c.OnCancelDataDeleteReq, Palette.Positive, new Vector2(230, 86), 28).At(130, y, 230, 86));
        });
        c.EraseTimeText = texts[0];
        c.EraseTimeText_L = texts[1];
        return root;
    }
}

/// <summary>"PersonalizeDeleteNotice": while an erasure is pending the menu allows nothing but cancelling it or quitting.</summary>
public sealed class PersonalizeDeleteNotice : MonoBehaviour, IBackButtonAnswer
{
    public Text? EraseDate;
    public bool OnCancelErase;

    protected override void OnEnable()
    {
        if (EraseDate != null) EraseDate.text = ErasureScreens.ShownEnd(GDPRController.UserGDPR_Data.DeleteReqTime);
    }

    public void OnEraseCancelButtonClick() => StartCoroutine(OnEraseCancel());

    public IEnumerator OnEraseCancel() => ErasureScreens.CancelChain(this, true, () =>
    {
        // Set before the back step, because until this flag is true OnBackButton answers with the
        // quit popup and false.
        OnCancelErase = true;
        if (ReferenceEquals(ErasureScreens.Stack.PeekScreen(), gameObject)) ErasureScreens.Stack.OnBackButtonPressed(true);
    });

    /// <summary>
    /// While the erasure is pending, back offers to quit the game and returns false. After a
    /// successful cancel it returns true and opens nothing.
    /// </summary>
    public bool OnBackButton()
    {
        Log.Info("On Back Butonn.....");
        if (OnCancelErase) return true;
        ErasureScreens.Stack.SpawnUIScreen("QuitGamePopup", false, true);
        return false;
    }

    public void StartThresholdTimerForDeductGems() => ErasureScreens.ThresholdReached();

    public static GameObject Build()
    {
        // One panel of 560 by 560 serves both orientations, so this window does not follow the
        // orientation event.
        var root = ErasureScreens.Dim("PersonalizeDeleteNotice");
        var c = root.AddComponent<PersonalizeDeleteNotice>();
        var panel = UIFactory.Panel("MainContent", Palette.Panel, 36);
        panel.AddComponent<ScaleGameObjectAnim>();
        panel.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(560, 560), Vector2.Zero, new Vector2(0.5f, 0.5f));
        root.Children.Add(panel);
        panel.Children.Add(UIFactory.Label("txtTitle", "txt_eraseInfoTitle", 42, Palette.Primary, bold: true).At(0, 70, 420, 80));
        ErasureScreens.Body(panel, "txt_eraseNoticeDesc", 120, 150);
        var date = UIFactory.Label("EraseDate", null, 36, Palette.Negative, bold: true);
        panel.Children.Add(date.At(0, 320, 500, 70));
        panel.Children.Add(UIFactory.Button("btnCancelErase", "txt_eraseCancel", c.OnEraseCancelButtonClick, Palette.Positive, new Vector2(380, 90), 30).At(0, 460, 380, 90));
        c.EraseDate = date.GetComponent<Text>();
        return root;
    }
}

/// <summary>"GDPRConnectionError": the request or cancel did not reach the server in time.</summary>
public sealed class GDPRConnectionError : MonoBehaviour
{
    public void OnOkButtonPressed() => ButtonGuard.Close(this);

    public static GameObject Build()
    {
        GDPRConnectionError? c = null;
        // No title id is passed, because the title label comes from MessageParts and gets its text
        // id below. The close action reads the component only when pressed, after it has been
        // assigned.
        var root = UIFactory.Popup("GDPRConnectionError", new Vector2(540, 460), null, out var content, true, () => c!.OnOkButtonPressed());
        c = root.AddComponent<GDPRConnectionError>();
        var (title, message) = UIFactory.MessageParts(content, "txtDesc", 460, c.OnOkButtonPressed);
        title.gameObject.AddComponent(new LocaleText_uGUI { txtID = "txt_gdprErrorTitle" });
        message.gameObject.AddComponent(new LocaleText_uGUI { txtID = "txt_gdprErrorDesc" });
        return root;
    }
}
