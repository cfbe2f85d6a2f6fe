/*
 * Prepares a multiplayer match and guards the way into it. Enabling the screen resets the hub,
 * writes the round count and game type to the profile and subscribes to the network event, while
 * Start runs the opening coroutine. A play press must pass a connection check and a life check
 * before the life animation is scheduled. Disabling the screen undoes the subscription, and
 * doLeaveRoom then decides whether the match service is disconnected too.
 */
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.MatchCore;
using Tolvane.Profile;

namespace Tolvane.Multiplayer;

/// <summary>
/// Where every match begins: picks the match's levels, takes a life, decides between a human opponent found through
/// the match service and the computer opponent, shows both cards and hands over to the game screen.
/// </summary>
public sealed partial class opponentFindScreen : MonoBehaviour, IBackButtonAnswer
{
    private static opponentFindScreen? _instance;

    public static opponentFindScreen? instance
    {
        // Reuses the cached screen while it is alive, else searches the scene again; a destroyed
        // screen comes back as null, not as a dead reference.
        get
        {
            if (EngineObject.IsAlive(_instance)) return _instance;
            _instance = EngineObject.FindObjectOfType<opponentFindScreen>();
            return EngineObject.IsAlive(_instance) ? _instance : null;
        }
    }

    /// <summary>
    /// While true, disabling the screen disconnects from the match service; set it to false
    /// beforehand to keep the connection.
    /// </summary>
    public bool doLeaveRoom = true;
    public bool doShowConnectionAlert = true;
    public bool RotationEffectCalled;

    // widgets, set by the builder
    public Text? txtStatus;
    public GameObject? btnBack, btnPlay, LifeIcon, LifeTarget, EnergyUsed, Hand, Spinner, imgVS;
    public UpdatePlayerInfo? MeCard, OtherCard;
    /// <summary>The versus intro's sounds: the cards landing and the VS moment.</summary>
    public PlayerStartanimatorSounds? IntroSounds;
    /// <summary>The searching animation's speed; it slows when an opponent is found.</summary>
    public float animSpeed;
    /// <summary>
    /// Gates the spinner's turning in Update; OnDisable clears it.
    /// </summary>
    private bool searching;

    private static GameController Hub => GameController.Instance;
    private static NetworkManager Net => NetworkManager.Instance;
    private static RemoteConfig Rc => RemoteConfig.instance;
    private static UserProfile Profile => UserProfile.Instance;

    protected override void Awake() => _instance = this;

    protected override void OnEnable()
    {
        SetStatus("txtOpponent");
        Hub.ResetForNewMatch();
        // The configured count is forced into 1..MaxRounds, so a setting of 0 still plays one
        // round.
        Profile.currentRoundNo = Math.Clamp(Rc.multiplayer_NoOfRound, 1, MatchLimits.MaxRounds);
        Profile.gameType = GameType.MultiplayerMode;
        NetworkManager.OnPhotonResponse += OnPhotonResponse;
        if (UIAudioController.HasInstance) UIAudioController.Instance.DisableBGSoundForUI(false);
    }

    protected override void Start()
    {
        CardsOut();
        StartCoroutine(OpeningRoutine(), "OpeningRoutine");
    }

    /// <summary>
    /// The first three steps run on every disable, so no network event or pending timeout reaches a
    /// hidden screen; the rest runs only when the room is being left.
    /// </summary>
    protected override void OnDisable()
    {
        NetworkManager.OnPhotonResponse -= OnPhotonResponse;
        CancelInvoke(nameof(opponentNotFound));
        searching = false;
        if (!doLeaveRoom) return;
        // The delayed call is queued on the audio controller, not on this screen, which is being
        // disabled.
        if (UIAudioController.HasInstance) UIAudioController.Instance.Invoke(nameof(UIAudioController.EnableBGSoundForUI), 0.3f);
        if (Hub.doRematch) Hub.StartForRematch(false);
        NetworkManager.Service.Disconnect();
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this screen, since a newer one may have
        // replaced it in Awake.
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    protected override void Update()
    {
        // Scaled by frame time: an animSpeed of 2 turns the spinner 360 degrees per second at any
        // frame rate.
        if (searching && Spinner != null) Spinner.transform.localEulerZ -= animSpeed * 180f * Time.deltaTime;
    }

    public bool OnBackButton() => doLeaveRoom;

    private void SetStatus(string id)
    {
        // Falls back to the id itself when there is no locale manager or its text is null or
        // empty.
        if (txtStatus != null) txtStatus.text = LocaleManager.Instance?.GetTextFromID(id) is { Length: > 0 } t ? t : id;
    }

    // play and close buttons

    public void OnPlayButtonClick(GameObject? button) => ButtonGuard.Press(this, "OnPlayButtonWork", OnPlayButton, 0.7f, closeSound: true, delay: 0);

    /// <summary>
    /// Connection is checked before lives, and a missing lives service counts as zero lives. Either
    /// failure opens its popup and returns with the button still enabled, so the player can try
    /// again.
    /// </summary>
    public void OnPlayButton()
    {
        if (Hand != null) Hand.SetActive(false);
        StopCoroutine("HandHint");
        if (!Profile.isInternetAvailable()) { StackManager.Instance.SpawnUIScreen("ConnectionLostPopup", false, true); return; }
        if ((MatchServices.Lives()?.livesCount ?? 0) < 1) { StackManager.Instance.SpawnUIScreen("LifeRefillPopup", false, true); return; }
        SetPlayInteractable(false);
        Invoke("LifeAnimation", () => StartCoroutine(LifeAnimation(), "LifeAnimation"), Constants.MethodInvokeDelay);
    }

    private void SetPlayInteractable(bool on)
    {
        if (btnPlay?.GetComponent<Button>() is { } b) b.interactable = on;
    }

    public void OnCloseButtonPressed()
    {
        if (!ButtonGuard.Press(this, nameof(OnCloseButton), () => OnCloseButton(), 0.7f, closeSound: true, delay: 0)) return;
    }

    public void OnCloseButton()
    {
        NetworkManager.Instance.ClearRoomDataAndDisconnect(true);
        doShowConnectionAlert = false;
        // The screen is popped after a delay, once the room data has been cleared.
        Invoke("CloseTop", () => StackManager.Instance.OnBackButtonPressed(true), Constants.MethodInvokeDelay);
    }

    /// <summary>The coin display of both cards fades in.</summary>
    public void FadeInEffectForCoin() => FadeCoins(1f);
    public void FadeOutEffectForCoin() => FadeCoins(0f);

    /// <summary>
    /// Cards, child paths or graphics that are absent are skipped, so a partly built card still
    /// fades what it has.
    /// </summary>
    private void FadeCoins(float to)
    {
        foreach (var card in new[] { MeCard, OtherCard })
        {
            if (card == null) continue;
            foreach (var path in new[] { "Coins", "Coins/coinCounter", "Coins/img" })
                if (card.gameObject.Find(path)?.GetComponent<Graphic>() is { } g) Engine.Tweening.Tween.Alpha(g, to, 0.25f);
        }
    }

    internal static void ResetForTests() => _instance = null;
}
