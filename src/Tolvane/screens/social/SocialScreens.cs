/*
 * Builds the Facebook and Apple sign-in windows in code and runs their buttons. Register ties each
 * window name to a static Build, which creates the object tree, adds the component, wires the
 * buttons to it and fills its fields; OnEnable then sets the texts that depend on language or
 * configuration. Most buttons have two steps: a press method guards or delays the tap, and a
 * second method, named with nameof, does the work. Windows are opened and closed through the
 * shared StackManager, so a close acts on the stack and not on a particular window.
 */
using System.Collections;
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Cloud;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Profile;

namespace Tolvane.Screens.Social;

/// <summary>Registers the social login windows by name.</summary>
public static class SocialScreens
{
    /// <summary>
    /// Each key equals the name that the matching Build gives its root. WatchSync also compares the
    /// stack's top name with "P_facebookSync", so a rename has to be made in all these places.
    /// </summary>
    public static void Register()
    {
        ScreenRegistry.Register("LoginToFacebookPopup", LoginToFacebookPopup.Build);
        ScreenRegistry.Register("P_facebookSync", S_FacebookSync.Build);
        ScreenRegistry.Register("FbCoinsCollectPopup", FacebookCollectCoin.Build);
        ScreenRegistry.Register("DisconnectingFromFacebookPopup", DisconnectingFromFacebookPopup.Build);
        ScreenRegistry.Register("DisconnectingFromAppleSignIn", DisconnectingFromApplePopup.Build);
    }

    internal static StackManager Stack => StackManager.Instance;
    internal static bool Online => ProfileServices.IsNetworkReachable();
    /// <summary>
    /// Falls back to the id itself when there is no LocaleManager or it returns null, so a missing
    /// text shows up as its id.
    /// </summary>
    internal static string T(string id) => LocaleManager.Instance?.GetTextFromID(id) ?? id;

    internal static GameObject CoinIcon(string name = "CoinImage") => GameArt.IconImage("coin", Palette.TextLight, 0f, name);

}

/// <summary>"LoginToFacebookPopup": the login offer with its coin reward.</summary>
public sealed class LoginToFacebookPopup : MonoBehaviour
{
    public Text? coinTxt;
    public Text? GetCoin;
    public GameObject? CoinImage;

    /// <summary>
    /// Build assigns the fields only after AddComponent, hence the null tests. The configured
    /// reward replaces the literal "250" that Build puts in the label.
    /// </summary>
    protected override void OnEnable()
    {
        if (coinTxt != null) coinTxt.text = RemoteConfig.instance.fb_login_reward.ToString();
        // Only English keeps the layout made in Build. Otherwise the coin icon is hidden and
        // GetCoin changes from 200 wide, right-aligned at x -110, to 255 wide, centred at x 0 and
        // moved 20 units off the line's middle.
        bool english = ProfileServices.CurrentLanguageCode() == "EN";
        CoinImage?.SetActive(english);
        if (!english && GetCoin != null)
        {
            GetCoin.transform.sizeDelta = new Vector2(255, 48);
            GetCoin.transform.anchoredPosition = new Vector2(0, -20);
            GetCoin.alignment = TextAnchor.MiddleCenter;
        }
    }

    /// <summary>
    /// Runs however the popup goes away, by login, refusal or another close, so the check for
    /// further popups does not depend on which button was pressed.
    /// </summary>
    protected override void OnDisable() => MainMenuHooks.CheckForOtherPopups?.Invoke();

    public void OnConnectButtonPressed() => ButtonGuard.Press(this, nameof(onLoginBtn));
    public void onLoginBtn()
    {
        // Being offline returns before Login and before the close below, so this method leaves the
        // offer on the stack.
        if (!SocialScreens.Online) { SocialScreens.Stack.SpawnUIScreen("ConnectionLostPopup", false, true); return; }
        // Login is only started here; its outcome is not awaited, and the popup closes straight
        // after.
        FacebookManager.Instance?.Login();
        SocialScreens.Stack.OnBackButtonPressed(true);
    }

    public void OnNoThanksButtonPressed() => ButtonGuard.Press(this, nameof(onCloseBtn), closeSound: true);
    public void onCloseBtn() => SocialScreens.Stack.OnBackButtonPressed(true);

    public static GameObject Build()
    {
        var root = UIFactory.Popup("LoginToFacebookPopup", new Vector2(560, 620), "txt_fbLoginTitle", out var content);
        var c = root.AddComponent<LoginToFacebookPopup>();
        content.Children.Add(GameArt.IconImage("profile", Palette.Primary, 0.1f, "SocialIcon").At(0, 170, 110, 110));
        content.Children.Add(UIFactory.Label("txtDescription", "txt_fbLoginDesc", 30).At(0, 280, 480, 90));
        var line = new GameObject("RewardLine");
        content.Children.Add(line.At(0, 370, 400, 60));
        var get = UIFactory.Label("GetCoin", "txt_fbLoginGet", 32, Palette.Text, bold: true, align: TextAnchor.MiddleRight);
        line.Children.Add(get);
        get.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 48), new Vector2(-110, 0), new Vector2(0.5f, 0.5f));
        var coins = UIFactory.Label("coinTxt", null, 36, Palette.Primary, bold: true, literal: "250");
        line.Children.Add(coins);
        coins.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(100, 48), new Vector2(40, 0), new Vector2(0.5f, 0.5f));
        var coin = SocialScreens.CoinIcon();
        line.Children.Add(coin);
        coin.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(48, 48), new Vector2(120, 0), new Vector2(0.5f, 0.5f));
        content.Children.Add(UIFactory.Button("btnConnect", "txt_fbConnect", c.OnConnectButtonPressed, Palette.Primary, new Vector2(380, 90)).At(0, 470, 380, 90));
        content.Children.Add(UIFactory.Button("btnNoThanks", "txtNoThanks", c.OnNoThanksButtonPressed, Palette.Panel, new Vector2(300, 60), 28, Palette.Primary).At(0, 565, 300, 60));
        c.coinTxt = coins.GetComponent<Text>();
        c.GetCoin = get.GetComponent<Text>();
        c.CoinImage = coin;
        return root;
    }
}

/// <summary>"P_facebookSync": the wait screen while the cloud layer links the account.</summary>
public sealed class S_FacebookSync : MonoBehaviour
{
    public Text? msg;

    protected override void OnEnable()
    {
        if (msg != null) msg.text = SocialScreens.T("txtSyncingProgress") + " " + SocialScreens.T("txtTakeFewSeconds");
        // A watcher left from an earlier enable is stopped first, so that two never run together;
        // the name given to StartCoroutine is what StopCoroutine finds it by.
        StopCoroutine(nameof(WatchSync));
        StartCoroutine(WatchSync(), nameof(WatchSync));
    }

    /// <summary>
    /// Without a DataBaseManager there is nothing to wait for, so this counts as done and the first
    /// check closes the screen.
    /// </summary>
    private static bool Done => DataBaseManager.Instance?.removedFBSyncLoading ?? true;

    /// <summary>Checks at once and after 5, 10 and 15 s; closes at the first that finds the link done, else at 120 s.</summary>
    private IEnumerator WatchSync()
    {
        yield return null;   // on the stack from the next frame
        for (int i = 0; i < 4; i++)
        {
            // The first pass does not wait, so the four checks take three waits of 5 s, 15 s in
            // all.
            if (i > 0) yield return new WaitForSeconds(5f);
            if (Done) { CloseIfOnTop(); yield break; }
        }
        // 15 s have passed, and 105 more make the 120 s limit. The flag is not read during this
        // stretch.
        yield return new WaitForSeconds(105f);
        CloseIfOnTop();
    }

    /// <summary>
    /// A back press closes whatever is on top, so the top must be this very object. The name alone
    /// would also match a second sync window, and without the test another popup could be closed
    /// instead.
    /// </summary>
    private void CloseIfOnTop()
    {
        if (SocialScreens.Stack.PeekScreenName() == "P_facebookSync" && ReferenceEquals(SocialScreens.Stack.PeekScreen(), gameObject))
            SocialScreens.Stack.OnBackButtonPressed(true);
    }

    public static GameObject Build()
    {
        var root = UIFactory.Popup("P_facebookSync", new Vector2(520, 360), null, out var content);
        var c = root.AddComponent<S_FacebookSync>();
        // The spinner is a circle filled to 0.75, or 270 degrees, with a 56-unit disc laid over
        // its 90 units so that it looks like an open ring; the rotation component turns it.
        var ring = new GameObject("Spinner") { Components = { new Image(Palette.Primary) { shape = ShapeKind.Circle, type = ImageType.Filled, fillMethod = FillMethod.Radial360, fillAmount = 0.75f, raycastTarget = false } } };
        ring.AddComponent(new rotaion_Z_axis { inRotate = -6f });
        var hole = new GameObject("Hole") { Components = { new Image(Palette.Panel) { shape = ShapeKind.Circle, raycastTarget = false } } };
        hole.transform.sizeDelta = new Vector2(56, 56);
        ring.Children.Add(hole);
        content.Children.Add(ring.At(0, 100, 90, 90));
        var m = UIFactory.Label("msg", null, 30, Palette.Text);
        content.Children.Add(m.At(0, 250, 460, 140));
        c.msg = m.GetComponent<Text>();
        return root;
    }
}

/// <summary>"FbCoinsCollectPopup": the login reward, already added by the cloud layer.</summary>
public sealed class FacebookCollectCoin : MonoBehaviour
{
    public GameObject? CoinAnim;
    public GameObject? SucessText;
    public GameObject? NumberText;

    /// <summary>
    /// Only displays the reward and adds no coins. With a reward of 250, "###" in the success text
    /// becomes 250 and the number reads "X 250". The coin starts hidden and appears after 0.5 s.
    /// </summary>
    protected override void OnEnable()
    {
        var reward = RemoteConfig.instance.fb_login_reward.ToString();
        if (SucessText?.GetComponent<Text>() is { } t) t.text = SocialScreens.T("txtYouGotFreeCoins").Replace("###", reward, StringComparison.Ordinal);
        if (NumberText?.GetComponent<Text>() is { } n) n.text = "X " + reward;
        CoinAnim?.SetActive(false);
        Invoke(nameof(coinanim), 0.5f);
    }

    protected override void OnDisable()
    {
        // HasInstance is tested first so that disabling the window without a profile does not
        // reach for Instance.
        if (UserProfile.HasInstance) UserProfile.Instance.CallingFacebookCoinCollectPopup();
    }

    public void coinanim() => CoinAnim?.SetActive(true);

    public void onGreatClick()
    {
        // The 0.7 s input block makes a quick second tap return here; otherwise it would send
        // another back press to the window beneath.
        if (!InputController.canInput) return;
        InputController.Instance.DisableInputForDelay(0.7f);
        SocialScreens.Stack.OnBackButtonPressed(true);
    }

    public static GameObject Build()
    {
        var root = UIFactory.Popup("FbCoinsCollectPopup", new Vector2(540, 560), "txtFreeCoins", out var content);
        var c = root.AddComponent<FacebookCollectCoin>();
        var anim = new GameObject("CoinAnim");
        content.Children.Add(anim.At(0, 200, 160, 160));
        var coin = SocialScreens.CoinIcon("Coin");
        anim.Children.Add(coin);
        coin.transform.Stretch();
        var number = UIFactory.Label("NumberText", null, 40, Palette.Primary, bold: true);
        content.Children.Add(number.At(0, 310, 300, 60));
        var success = UIFactory.Label("SucessText", null, 32, Palette.Text);
        content.Children.Add(success.At(0, 380, 460, 70));
        content.Children.Add(UIFactory.Button("btnGreat", "txtGreat", c.onGreatClick, Palette.Positive, new Vector2(280, 90)).At(0, 480, 280, 90));
        c.CoinAnim = anim;
        c.SucessText = success;
        c.NumberText = number;
        return root;
    }
}

/// <summary>The sign-out confirmations of the settings popup.</summary>
public abstract class DisconnectPopup : MonoBehaviour
{
    public void OnCloseButtonPressed() => ButtonGuard.Press(this, nameof(OnCloseButton), closeSound: true);
    public void OnCloseButton() => SocialScreens.Stack.OnBackButtonPressed(true);

    /// <summary>
    /// Blocks input for 0.7 s, longer than the 0.2 s before DisconnectButton runs, so no second tap
    /// can queue another sign-out in between.
    /// </summary>
    public void OnDisconnectButtonPressed()
    {
        InputController.Instance.DisableInputForDelay(0.7f);
        ButtonGuard.CloseSound?.Invoke();
        Invoke(nameof(DisconnectButton), 0.2f);
    }

    /// <summary>
    /// The first back press closes this confirmation whether online or not. Offline, the connection
    /// popup opens and the window beneath stays; online, a second back press closes that window
    /// too, and only then does SignOut run. The order matters because each press acts on the
    /// current top.
    /// </summary>
    public void DisconnectButton()
    {
        SocialScreens.Stack.OnBackButtonPressed(true);
        if (!SocialScreens.Online) { SocialScreens.Stack.SpawnUIScreen("ConnectionLostPopup", false, true); return; }
        SocialScreens.Stack.OnBackButtonPressed(true);
        SignOut();
    }

    /// <summary>
    /// Called last, after both closes and only when online, so an implementation must not expect
    /// its window to be on the stack still.
    /// </summary>
    protected abstract void SignOut();

    /// <summary>
    /// T is the concrete popup, so the shared buttons end in that class's own SignOut. Titles and
    /// texts are passed as ids.
    /// </summary>
    protected static GameObject Build<T>(string name, string titleId, string descId) where T : DisconnectPopup, new()
    {
        var root = UIFactory.Popup(name, new Vector2(540, 480), titleId, out var content);
        var c = root.AddComponent<T>();
        content.Children.Add(UIFactory.Label("txtDescription", descId, 30).At(0, 200, 460, 160));
        content.Children.Add(UIFactory.Button("btnClose", "txtCancel", c.OnCloseButtonPressed, Palette.Track, new Vector2(220, 86), 30, Palette.Primary).At(-125, 390, 220, 86));
        content.Children.Add(UIFactory.Button("btnDisconnect", "txt_logout", c.OnDisconnectButtonPressed, Palette.Negative, new Vector2(220, 86), 30).At(125, 390, 220, 86));
        return root;
    }
}

/// <summary>
/// Logs out through FacebookManager; when there is none, the windows still close and the logout is
/// skipped.
/// </summary>
public sealed class DisconnectingFromFacebookPopup : DisconnectPopup
{
    protected override void SignOut() => FacebookManager.Instance?.Logout();
    public static GameObject Build() => Build<DisconnectingFromFacebookPopup>("DisconnectingFromFacebookPopup", "txt_fbDisconnectTitle", "txt_fbDisconnectDesc");
}

/// <summary>
/// Signing out only writes a log line, but the shared flow around it still closes both windows.
/// </summary>
public sealed class DisconnectingFromApplePopup : DisconnectPopup
{
    protected override void SignOut() => Log.Info("Settings : Apple sign-in is not offered on this platform; nothing to sign out of");
    /// <summary>
    /// The window name differs from the class name; it is the name under which Register lists this
    /// Build.
    /// </summary>
    public static GameObject Build() => Build<DisconnectingFromApplePopup>("DisconnectingFromAppleSignIn", "txt_appleDisconnectTitle", "txt_appleDisconnectDesc");
}
