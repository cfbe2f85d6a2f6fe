/*
 * Offers a player stuck on a level a picture of the board to share with friends, or a skip paid in
 * coins. Showing the popup pauses the game timer and starts a coroutine that has the game screen
 * capture the board, then loads the resulting file into a texture which the popup owns until it is
 * disabled. The share path hands that same file to the share sheet. The skip path takes the coins,
 * closes this popup and opens the confirmation, whose OK closes itself and the window beneath
 * before asking the game for the next level.
 */
using System.Collections;
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Platform.Share;
using Tolvane.Play;

namespace Tolvane.Screens;

/// <summary>
/// "StuckOnLevelPopup": the picture of the current board, a share asking friends for help, and a skip for coins.
/// The game screen draws the picture when the popup opens; without one the frame shows closed faces and only the
/// text is shared.
/// </summary>
public sealed class StuckOnLevelPopup : MonoBehaviour
{
    public string fromSpawnThisScreen = "";
    public int coinValue = 350;
    public RawImage? screenImg;
    public GameObject? CoinBtn, MainContent, closedFaces;
    private Texture2D? picture;
    private static IGameplayServices S => Gameplay.Services;

    public static void Register()
    {
        // These names are the keys by which windows are spawned, so the second must match the
        // string in OnSkipCoinButton.
        ScreenRegistry.Register("StuckOnLevelPopup", Build);
        ScreenRegistry.Register("SuccessFullySkipLevelPopup", SuccessFullySkipLevelPopup.Build);
    }

    /// <summary>
    /// The pause here is paired with the resume in OnDisable. The skip button is greyed and made
    /// unresponsive when the game reports no skippable level, and OnSkipCoinButton repeats that
    /// check on its own.
    /// </summary>
    protected override void OnEnable()
    {
        Gameplay.Instance?.PauseTimer();
        bool canSkip = Gameplay.Instance?.CanSkipLevel == true;
        if (CoinBtn?.GetComponent<Button>() is { } b) b.interactable = canSkip;
        if (CoinBtn?.GetComponent<Image>() is { } face) face.color = canSkip ? Palette.Positive : Palette.Track;
        StartCoroutine(ShowPicture(), "ShowPicture");
        S.LogShare("clicked", S.LastUnlockLevel);
    }

    /// <summary>
    /// Undoes OnEnable. The image lets go of the texture before it is released, so it is not left
    /// pointing at a released one, and clearing picture makes HasPicture false.
    /// </summary>
    protected override void OnDisable()
    {
        Gameplay.Instance?.ResumeTimer(false);
        if (screenImg != null) screenImg.texture = null;
        picture?.Release();
        picture = null;
    }

    /// <summary>Has the game screen draw the board, then shows the file the share routine writes.</summary>
    private IEnumerator ShowPicture()
    {
        screenImg?.gameObject.parent?.SetActive(true);
        // The callback's result is ignored: the code waits for the capture to finish and then
        // looks for the file at SharePicturePath.
        if (Gameplay.Instance is { } gp) yield return gp.CaptureBoard(_ => { });
        var path = Gameplay.SharePicturePath;
        picture = File.Exists(path) ? Texture2D.FromBytes(Tolvane.Engine.Storage.RegularFile.ReadAllBytes(path), "StuckShare") : null;
        if (screenImg != null) screenImg.texture = picture;
        // Image and closed faces are switched on opposite conditions, so a missing file shows the
        // faces instead of an empty frame.
        screenImg?.gameObject.SetActive(picture != null);
        closedFaces?.SetActive(picture == null);
        yield return new WaitForSeconds(1f);
        // Tested again after the one-second wait, because OnDisable may have cleared the picture
        // in the meantime.
        if (screenImg != null && picture != null)
        {
            Tween.Scale(screenImg.gameObject, 0.9f, 0.3f);
            Tween.MoveY(screenImg.gameObject, 28, 0.3f);
        }
    }

    public bool HasPicture => picture != null;

    /// <summary>
    /// The handler is passed by name, and nameof keeps that name correct if the method is renamed.
    /// </summary>
    public void OnCloseButtonPressed() => ButtonGuard.Press(this, nameof(OnCloseButton), closeSound: true);
    private void OnCloseButton() => StackManager.Instance.OnBackButtonPressed(true);

    public void OnShareButtonPressed() => ButtonGuard.Press(this, nameof(OnShareButton));

    /// <summary>Shares the picture (or the text alone when there is none) with a request for help.</summary>
    public void OnShareButton()
    {
        var path = Gameplay.SharePicturePath;
        // Both tests matter: the sheet receives a path, not the texture, so the file must still
        // exist at the moment of sharing. Otherwise an empty path is sent with the text.
        bool withPicture = picture != null && File.Exists(path);
        bool done = S.ShareSheet.Share(new ShareRequest(withPicture ? path : "", S.Text("txt_gamename"), S.Text("txtStuckShareHdr"),
            S.Text("txtStuckShareDesc") + "\n" + S.StoreLink, 0, 0, null));
        if (!done) { Log.Warn("StuckOnLevelPopup : the share did not go out"); return; }
        // Reached only when the sheet reports success, so a failed share neither sets the flag nor
        // logs "done".
        if (Gameplay.Instance is { } gp) gp.sharebuttonclick = true;
        S.LogShare("done", S.LastUnlockLevel);
    }

    public void OnSkipCoinButtonPressed() => ButtonGuard.Press(this, nameof(OnSkipCoinButton));

    /// <summary>The paid skip: only with a next level; the coins go, then the confirmation leads to it.</summary>
    public void OnSkipCoinButton()
    {
        var gp = Gameplay.Instance;
        if (gp == null || !gp.CanSkipLevel) return;
        // With the default price of 350, a balance of 349 opens the coin shop and leaves this
        // popup in place, while 350 goes on to pay.
        if (S.TotalCoins < coinValue)
        {
            StackManager.Instance.SpawnUIScreen("CoinShopPopup", false, true);
            return;
        }
        // Payment comes before any window is closed, so a refused payment leaves the popup as it
        // was.
        if (!gp.PaySkip(coinValue)) return;
        // This popup must go before the confirmation opens, because the confirmation's OK closes
        // exactly two windows: itself and the one directly below.
        StackManager.Instance.OnBackButtonPressed(true);
        gp.isLevelCompleted = false;
        StackManager.Instance.SpawnUIScreen("SuccessFullySkipLevelPopup", false, true);
    }

    /// <summary>Closes the windows down to and including the game screen (never the menu) and opens the game afresh.</summary>
    public void OnNextLevelButton()
    {
        var stack = StackManager.Instance;
        // With MainMenu, Gameplay, a failed screen and this popup stacked, three windows are
        // removed and the menu stays. Without a Gameplay window the loop ends at the menu or at an
        // empty stack.
        while (stack.PeekScreen() is { } top && top.name != "MainMenu")
        {
            stack.PopScreeen();
            EngineObject.Destroy(top);
            if (top.name.Contains("Gameplay")) break;
        }
        // the old game screen goes at the end of this frame; the new one opens after it
        Tween.DelayedCall(0.05f, () => StackManager.Instance.SpawnUIScreen("Gameplay", false, true));
    }

    public void OnVideoAdCompletedRescueSkipLevel() => OnNextLevelButton();

    /// <summary>
    /// Anchors to the parent's top centre and negates y, so callers give the distance down from the
    /// top edge to the element's centre.
    /// </summary>
    private static GameObject Place(GameObject go, float x, float y, float w, float h)
    {
        go.transform.Place(new Vector2(0.5f, 1), new Vector2(w, h), new Vector2(x, -y), new Vector2(0.5f, 0.5f));
        return go;
    }

    public static GameObject Build()
    {
        // Declared before the root exists because the button lambdas capture it; they read it when
        // pressed, by which time it has been assigned.
        StuckOnLevelPopup? c = null;
        var root = UIFactory.Popup("StuckOnLevelPopup", new Vector2(580, 900), "txtStuckTitle", out var content, true, () => c!.OnCloseButtonPressed());
        c = root.AddComponent<StuckOnLevelPopup>();
        var frame = Place(new GameObject("PictureFrame") { Components = { new Image(Palette.Track) { shape = ShapeKind.RoundedRectangle, cornerRadius = 22 } } }, 0, 410, 420, 600);
        var faces = new GameObject("ClosedFaces");
        faces.transform.Stretch(20, 20, 20, 20);
        for (int k = 0; k < 4; k++)
        {
            var face = new GameObject("Face" + (k + 1))
            {
                Components = { new Image(Palette.Panel.WithAlpha(0.6f)) { shape = ShapeKind.RoundedRectangle, cornerRadius = 18 } },
                Children = { GameArt.IconImage("timer", Palette.Track, 0.3f) },
            };
            // Fills a two-by-two grid: k = 0 and 1 form the upper row, 2 and 3 the lower, with
            // even k on the left. Centres 190 apart and faces of 180 leave a gap of 10.
            face.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(180, 180), new Vector2(k % 2 == 0 ? -95 : 95, k < 2 ? 95 : -95));
            faces.Children.Add(face);
        }
        faces.SetActive(false);
        var img = new GameObject("screenImg") { Components = { new RawImage() } };
        img.transform.Stretch(10, 10, 10, 10);
        frame.Children.Add(faces);
        frame.Children.Add(img);
        content.Children.Add(frame);
        var share = Place(UIFactory.Button("btnShare", "txtAskFriends", () => c!.OnShareButtonPressed(), Palette.Primary, new Vector2(250, 90), 30), -135, 790, 250, 90);
        var skip = Place(UIFactory.Button("CoinBtn", "txt_skipLevel", () => c!.OnSkipCoinButtonPressed(), Palette.Positive, new Vector2(250, 90), 30), 135, 790, 250, 90);
        var label = skip.Find("Label")!;
        // The 110 inset on the right keeps the caption clear of the coin, whose left edge lies 93
        // from the button's right edge.
        label.transform.Stretch(16, 6, 110, 6);
        skip.Children.Add(Place2(GameArt.IconImage("coin", Color.white, 0, "CoinIcon"), new Vector2(1, 0.5f), new Vector2(34, 34), new Vector2(-76, 0)));
        // The price text is written once, so changing coinValue later alters the charge but not
        // this label.
        skip.Children.Add(Place2(new GameObject("txtCoins") { Components = { new Text(c.coinValue.ToString(System.Globalization.CultureInfo.InvariantCulture), 30) { color = Color.white, bold = true, raycastTarget = false } } },
            new Vector2(1, 0.5f), new Vector2(66, 40), new Vector2(-40, 0)));
        content.Children.Add(share);
        content.Children.Add(skip);
        c.screenImg = img.GetComponent<RawImage>();
        c.closedFaces = faces;
        c.CoinBtn = skip;
        c.MainContent = content;
        return root;
    }

    /// <summary>
    /// Unlike Place, takes any anchor and leaves y unflipped, so positive y is up.
    /// </summary>
    private static GameObject Place2(GameObject go, Vector2 anchor, Vector2 size, Vector2 pos)
    {
        go.transform.Place(anchor, size, pos, new Vector2(0.5f, 0.5f));
        return go;
    }
}

/// <summary>"SuccessFullySkipLevelPopup": the skip is done; OK closes it and the level-failed screen and goes to the next level.</summary>
public sealed class SuccessFullySkipLevelPopup : MonoBehaviour, IBackButtonAnswer
{
    public bool isButtonClicked;

    public void OnOkButtonPressed() => ButtonGuard.Press(this, nameof(OnOkButton));

    public void OnOkButton()
    {
        // The flag is set before the windows close, so a second press, or a back request arriving
        // during the closing, cannot advance the level twice.
        if (isButtonClicked) return;
        isButtonClicked = true;
        StackManager.Instance.OnBackButtonPressed(true);
        // The second call closes the window under this one, so the stack order left by
        // OnSkipCoinButton matters here.
        StackManager.Instance.OnBackButtonPressed(true);
        Gameplay.Instance?.LevelNextFromFail();
    }

    /// <summary>The back key acts as OK the first time.</summary>
    public bool OnBackButton()
    {
        if (isButtonClicked) return true;
        OnOkButton();
        return false;
    }

    public static GameObject Build()
    {
        // Captured by the OK button's lambda and assigned below, before any press can read it.
        SuccessFullySkipLevelPopup? c = null;
        var root = UIFactory.Popup("SuccessFullySkipLevelPopup", new Vector2(520, 400), "txtLevelSkipped", out var content, false);
        c = root.AddComponent<SuccessFullySkipLevelPopup>();
        var icon = GameArt.IconImage("check", Palette.Positive, 0, "Check");
        icon.transform.Place(new Vector2(0.5f, 1), new Vector2(110, 110), new Vector2(0, -180), new Vector2(0.5f, 0.5f));
        content.Children.Add(icon);
        var ok = UIFactory.Button("btnOk", "txt_ok", () => c!.OnOkButtonPressed(), Palette.Positive, new Vector2(260, 90));
        ok.transform.Place(new Vector2(0.5f, 1), new Vector2(260, 90), new Vector2(0, -320), new Vector2(0.5f, 0.5f));
        content.Children.Add(ok);
        return root;
    }
}
