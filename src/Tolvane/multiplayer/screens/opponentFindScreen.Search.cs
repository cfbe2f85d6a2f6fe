/*
 * Runs the search for an opponent, from the opening animation to the loading of the match.
 * OpeningRoutine brings the cards in, LifeAnimation spends a life and starts opponentSearch, and
 * that picks a computer opponent, a networked one or the rematch partner. Timers, network
 * responses and rematch signals can each settle the search, and all of them end in FinalAnimation,
 * where RotationEffectCalled lets only the first one through. The other paths are held back by
 * cancelling the OpponentAI and opponentNotFound timers, so a new way of finding an opponent has
 * to respect both.
 */
using System.Collections;
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.MatchCore;
using Tolvane.Profile;

namespace Tolvane.Multiplayer;

public sealed partial class opponentFindScreen
{
    /// <summary>
    /// Each entry is equally likely, so repeating a value raises its chance: a list of 0, 1, 1, 1
    /// gives 0 one time in four. An empty list gives the fallback.
    /// </summary>
    private static T Pick<T>(IReadOnlyList<T> list, T fallback) => list.Count == 0 ? fallback : list[Tolvane.Engine.Random.Range(0, list.Count)];

    private IEnumerator OpeningRoutine()
    {
        yield return new WaitForSeconds(0.5f);
        Profile.LevelDataForMultiplayer();
        Profile.AIEmojiDiplayFlag = Pick(Rc.multiplayer_AI_Emoji_Display_List, 1) == 1;
        MeCard?.Refresh();
        StartCoroutine(CardsIn(), nameof(CardsIn));
        if (Hub.doRematch)
        {
            // The cards need 0.4 s to slide in and the VS mark 0.25 s to pop up, so 0.7 s lets the
            // intro finish before the heart moves.
            yield return new WaitForSeconds(0.7f);
            // A rematch goes straight into the life animation and the search without waiting for
            // the play button, which is disabled next.
            StartCoroutine(LifeAnimation(), "LifeAnimation");
            SetPlayInteractable(false);
            yield return new WaitForSeconds(1f);
            yield break;
        }
        // HandHint raises this count when the hand appears, so the counts 0, 1 and 2 allow three
        // showings in all.
        if (PlayerPrefs.GetInt("HandAnimationCount", 0) <= 2) StartCoroutine(HandHint(), "HandHint");
    }

    private const float CardSlide = 0.4f, CardOffset = 480f;
    /// <summary>
    /// The resting x of each card, saved by CardsOut and used as the target in CardsIn, so CardsOut
    /// has to run first.
    /// </summary>
    private float meCardX, otherCardX;

    /// <summary>The two cards wait outside the screen's sides, and the VS mark is hidden, until the intro brings them in.</summary>
    private void CardsOut()
    {
        // Saves the resting place, then moves the card: from x = -145 to -625, well past the
        // content's half width of 320. A second call before CardsIn would save the outside
        // position as the resting one.
        if (MeCard != null) { meCardX = MeCard.transform.anchoredPosition.X; MeCard.transform.anchoredPosition = MeCard.transform.anchoredPosition with { X = meCardX - CardOffset }; }
        if (OtherCard != null) { otherCardX = OtherCard.transform.anchoredPosition.X; OtherCard.transform.anchoredPosition = OtherCard.transform.anchoredPosition with { X = otherCardX + CardOffset }; }
        if (imgVS != null) imgVS.transform.localScale = new Vector3(0, 0, 1);
    }

    /// <summary>The cards slide in from both sides; as they land the player-stand sound plays and the VS mark pops up.</summary>
    private IEnumerator CardsIn()
    {
        if (MeCard != null) Tween.MoveX(MeCard.gameObject, meCardX, CardSlide).SetEase(Ease.OutCubic);
        if (OtherCard != null) Tween.MoveX(OtherCard.gameObject, otherCardX, CardSlide).SetEase(Ease.OutCubic);
        yield return new WaitForSeconds(CardSlide);
        IntroSounds?.onPlayer_Stand();
        if (imgVS != null) Tween.Scale(imgVS, Vector3.One, 0.25f).SetEase(Ease.OutBack);
    }

    /// <summary>The VS moment of the final animation: the mark punches and the VS sound plays.</summary>
    private void VersusHit()
    {
        IntroSounds?.onVS();
        if (imgVS == null) return;
        // Completes a pop-up still in progress, so the punch starts from the mark's full size and
        // not from a half-grown one.
        Tween.Kill(imgVS.transform, complete: true);
        Tween.PunchScale(imgVS, new Vector3(0.5f, 0.5f, 0), 0.5f, 4);
    }

    private IEnumerator HandHint()
    {
        // The first hint comes after 1 s and later ones after 5 s. The count goes up only after
        // the wait, so a hint stopped earlier is not counted.
        if (PlayerPrefs.GetInt("HandAnimationShow", 0) == 0)
        {
            yield return new WaitForSeconds(1f);
            PlayerPrefs.SetInt("HandAnimationShow", 1);
        }
        else yield return new WaitForSeconds(5f);
        PlayerPrefs.SetInt("HandAnimationCount", PlayerPrefs.GetInt("HandAnimationCount", 0) + 1);
        Hand?.SetActive(true);
    }

    private IEnumerator LifeAnimation()
    {
        if (AudioManager.SoundStatus && GameSounds.Load(GameSounds.Power) is { } clip && UIAudioController.HasInstance) UIAudioController.Instance.OnPlayAudioOneShot(clip);
        // With the icon, the swell, shrink and flight take 2 s before the pause below; without it
        // only the picture work is skipped, and the life is still taken and the search still
        // starts.
        if (LifeIcon != null)
        {
            Tween.Scale(LifeIcon, 1.5f, 0.5f);
            yield return new WaitForSeconds(0.5f);
            Tween.Scale(LifeIcon, 1f, 0.5f);
            yield return new WaitForSeconds(0.5f);
            if (LifeTarget != null) Tween.Move(LifeIcon, LifeTarget.transform.anchoredPosition, 1f);
            yield return new WaitForSeconds(1f);
            EnergyUsed?.SetActive(true);
            foreach (var g in new[] { btnPlay?.GetComponent<Graphic>(), LifeIcon.GetComponent<Graphic>() })
                if (g != null) Tween.Alpha(g, 0.7f, 0.5f);
        }
        yield return new WaitForSeconds(1f);
        SetStatus("txtSearching");
        // The life is spent as the search begins, not when an opponent is found.
        MatchServices.Lives()?.ReduceLife(1);
        StartCoroutine(opponentSearch(), nameof(opponentSearch));
    }

    /// <summary>Decides the opponent: the computer first, a human through the service, or the rematch partner.</summary>
    public IEnumerator opponentSearch()
    {
        searching = true;
        // The starting speed, which FinalAnimation winds down once the opponent is settled.
        animSpeed = 2f;
        // A rematch against the computer needs no room or connection, so it goes to the final
        // animation after a short pause.
        if (Hub.doRematch && Constants.isAIPlayer)
        {
            yield return new WaitForSeconds(1f);
            Hub.InvokPlayerInfoUpdateEvet();
            StartCoroutine(FinalAnimation(), nameof(FinalAnimation));
            yield break;
        }
        if (Hub.doRematch)
        {
            // Only the room's master publishes the match properties; the other player checks them
            // below, after the start signal and a one-second wait.
            if (NetworkManager.Service.IsMasterClient) NetworkManager.Service.SetRoomProperties(NetworkManager.MatchRoomProperties());
            Hub.StartForRematch(true);
            // Limits the wait for the partner's signal; FinalAnimation cancels this timer when the
            // rematch goes ahead.
            Invoke(nameof(opponentNotFound), Rc.multiplayer_opponentNotFoundTimeout);
            while (!Hub.doRematchStart) yield return null;
            yield return new WaitForSeconds(1f);
            if (!NetworkManager.Service.IsMasterClient) CheckRoomLevels();
            Hub.ResetForNewMatch();
            ReadOpponentProfile();
            Hub.InvokPlayerInfoUpdateEvet();
            StartCoroutine(FinalAnimation(), nameof(FinalAnimation));
            yield break;
        }
        PlayerPrefs.SetInt("AIRematchCap", 0);
        int element = Pick(Rc.JoinAIPlayerRatioList, 1);
        // A drawn 0, or a played count of 3 or less, gives a computer opponent without connecting.
        // It arrives after a random 1 to 3 s, so the search still appears to take time.
        if (element == 0 || PlayerPrefs.GetInt("MultiplayerPlayedCount", 0) <= 3)
        {
            Invoke(nameof(OpponentAI), 1f + (float)Tolvane.Engine.Random.Source.NextDouble() * 2f);
            Invoke(nameof(opponentNotFound), Rc.multiplayer_opponentNotFoundTimeout);
            yield break;
        }
        // The computer steps in if no human is found in time. This timer starts before connecting,
        // so a slow connection uses up part of it, while the not-found timer starts only after
        // matchmaking has begun.
        Invoke(nameof(OpponentAI), Rc.multiplayer_opponentWaitTime + Rc.multiplayer_opponentWaitDefaltTime);
        NetworkManager.Connect(true);
        while (NetworkManager.isConnecting) yield return null;
        while (!NetworkManager.Service.IsConnectedAndReady) yield return null;
        Net.StartMatchMaking();
        Invoke(nameof(opponentNotFound), Rc.multiplayer_opponentNotFoundTimeout);
    }

    /// <summary>Switches to the computer opponent (a timed call).</summary>
    public void OpponentAI()
    {
        btnBack?.SetActive(false);
        CancelInvoke(nameof(OpponentAI));
        // When the final animation has already begun, an opponent is settled and a late timer must
        // not replace it.
        if (RotationEffectCalled) return;
        // Set before FinalAnimation starts, because that reads it to decide whether to publish a
        // start time.
        Constants.isAIPlayer = true;
        NetworkManager.Service.LeaveRoom();
        // Unsubscribed before disconnecting, so that this deliberate disconnect is not handled as
        // a lost connection that closes the screen.
        NetworkManager.OnPhotonResponse -= OnPhotonResponse;
        NetworkManager.Service.Disconnect();
        AIManager.Instance.InitAIData();
        Hub.InvokPlayerInfoUpdateEvet();
        StartCoroutine(FinalAnimation(), nameof(FinalAnimation));
    }

    private void OnPhotonResponse(NetworkManager.PhotonResponses response)
    {
        switch (response)
        {
            case NetworkManager.PhotonResponses.OnDisconnectedFromPhoton:
                // Closes the screen only when it is on top; a popup above it would otherwise be
                // hit by the close.
                if (StackManager.Instance.PeekScreen() == gameObject) OnCloseButtonPressed();
                // The alert is shown once and its flag is then cleared. doLeaveRoom turns false as
                // soon as an opponent is met, so a later disconnect does not raise this popup.
                if (doShowConnectionAlert && doLeaveRoom)
                {
                    doShowConnectionAlert = false;
                    if (Hub.doRematch) Hub.StartForRematch(false);
                    StackManager.Instance.SpawnUIScreen("ConnectionLostPopup", false, true);
                }
                break;
            // Both events lead to the same check: the joining player finds two players on
            // entering, while the one already waiting learns of the second through the connected
            // event.
            case NetworkManager.PhotonResponses.OnJoinedRoom:
            case NetworkManager.PhotonResponses.OnPhotonPlayerConnected:
                OpponentMet();
                break;
            case NetworkManager.PhotonResponses.OnRoomLeft:
                doLeaveRoom = true;
                break;
        }
    }

    private void OpponentMet()
    {
        var service = NetworkManager.Service;
        var room = service.Room;
        // A player who has just opened a room is alone in it, so nothing happens until a second
        // one arrives.
        if (room == null || room.Players.Count < 2) return;
        CancelInvoke(nameof(OpponentAI));
        CancelInvoke(nameof(opponentNotFound));
        // Closes the room so that no third player can join the pair.
        service.SetRoomOpen(false);
        doLeaveRoom = false;
        btnBack?.SetActive(false);
        var other = room.Players.FirstOrDefault(p => p.Actor != service.LocalActor);
        // The joining player takes the room's master as opponent; the master takes the first
        // player with a different actor number.
        if (!service.IsMasterClient) Hub.otherPlayer = room.Players.FirstOrDefault(p => p.Actor == room.MasterActor);
        else if (other != null) Hub.otherPlayer = other;
        if (Hub.otherPlayer != null && Hub.otherPlayer.Actor == room.MasterActor) CheckRoomLevels();
        Constants.isAIPlayer = false;
        // Read before the update event, so that listeners find the new opponent's data in place.
        ReadOpponentProfile();
        Hub.InvokPlayerInfoUpdateEvet();
        StartCoroutine(FinalAnimation(), nameof(FinalAnimation));
    }

    /// <summary>
    /// The joining player's check of the room's rounds: when one is missing or cannot be played here (the cleared
    /// byte, unreadable bytes, a level this device lacks, an unsafe picture id), its own rounds replace them all.
    /// </summary>
    public void CheckRoomLevels()
    {
        var room = NetworkManager.Service.Room;
        var table = Content.CsvDataReader.Instance.MultiplayerLevelDataList;
        // Emptied first so that rounds from an earlier match do not count in the check below.
        Profile.SendMultiplayerLevelDataList.Clear();
        bool missing = room == null;
        // the room's own round count when it is sound, else this device's
        int rounds = room != null ? OpponentProfile.RoundCount(room.Properties) ?? Profile.currentRoundNo : 0;
        for (int i = 0; room != null && i < rounds; i++)
        {
            // A missing key and a value of another kind both become null here and are left to
            // ReadRound.
            var bytes = room.Properties.TryGetValue(MatchKeys.RoundKey(i), out var v) && v.Kind == WireKind.Bytes ? v.Bytes : null;
            var record = MatchLevelPicker.ReadRound(bytes, table);
            if (record == null) { missing = true; continue; }
            Profile.SendMultiplayerLevelDataList.Add(record);
        }
        // The room's rounds are kept only if each one could be read and there is at least one.
        // With three rounds and an unreadable second, this device publishes its own; a count of
        // zero does the same.
        if (!missing && Profile.SendMultiplayerLevelDataList.Count > 0) return;
        Log.Info("Multiplayer : the room's rounds cannot all be played here; publishing this device's own");
        var own = new Dictionary<string, object>();
        // Bounded by both the round number and the prepared data, so a short list publishes fewer
        // rounds and does not fail.
        for (int i = 0; i < Profile.currentRoundNo && i < Profile.MultiPlayerCsvFileParameterbytesList.Count; i++)
            own[MatchKeys.RoundKey(i)] = Profile.MultiPlayerCsvFileParameterbytesList[i];
        NetworkManager.Service.SetRoomProperties(own);
    }

    /// <summary>The opponent's card data from its player properties, checked.</summary>
    public void ReadOpponentProfile()
    {
        if (Hub.otherPlayer == null) return;
        // Looks the opponent up again in the room by actor number to get its current properties,
        // and falls back to the stored player if there is no room or no match.
        var latest = NetworkManager.Service.Room?.Players.FirstOrDefault(p => p.Actor == Hub.otherPlayer.Actor) ?? Hub.otherPlayer;
        Profile.otherPlayerProfileData = OpponentProfile.Read(latest, Profile.OtherPlayerDefaultImage);
        var dp = Profile.otherPlayerProfileData.PlayerDP;
        Log.Info(dp?.texture.Encoded is { } png && !ReferenceEquals(dp, Profile.OtherPlayerDefaultImage)
            ? $"Multiplayer : the opponent's picture: {dp.texture.width} x {dp.texture.height} PNG ({png.Length} bytes)"
            : "Multiplayer : the opponent sent no usable picture; its card shows the default");
    }

    private IEnumerator FinalAnimation()
    {
        // Cleared even when the guard below ends the routine, so that the next rematch waits for a
        // new signal.
        Hub.doRematchStart = false;
        if (RotationEffectCalled) yield break;
        RotationEffectCalled = true;
        CancelInvoke(nameof(OpponentAI));
        CancelInvoke(nameof(opponentNotFound));
        btnBack?.SetActive(false);
        doLeaveRoom = false;
        // the start signal leaves as both players are in; the rest of the animation plays inside its 10 s
        if (!Constants.isAIPlayer) StartCoroutine(Net.PublishStartTime(), "StartTime");
        yield return new WaitForSeconds(1f);
        // The speed drops from 2 to about 1.7 in roughly a third of a second, then after the VS
        // hit to about 1.2 over some two seconds. With the other pauses, loading begins between
        // five and six seconds after the start.
        while (animSpeed > 1.7f) { animSpeed -= 0.05f; yield return new WaitForSeconds(0.05f); }
        VersusHit();
        while (animSpeed > 1.2f) { animSpeed -= 0.08f; yield return new WaitForSeconds(0.3f); }
        searching = false;
        yield return new WaitForSeconds(1f);
        FadeInEffectForCoin();
        yield return new WaitForSeconds(0.75f);
        Invoke(nameof(LoadGamePlay), 0.5f);
        yield return new WaitForSeconds(0.5f);
    }

    public void LoadGamePlay()
    {
        // The loader is attached to the canvas, so it does not depend on this screen's object; the
        // screen itself is the last choice when no canvas is known.
        var canvas = Profile.MainCanvas ?? StackManager.Instance.UICanvas ?? gameObject;
        canvas.AddComponent<LoadMultiplayerGameplay>();
    }

    /// <summary>The search timed out.</summary>
    public void opponentNotFound()
    {
        // Withdraws this player's rematch request before disconnecting.
        if (Hub.doRematch) Hub.StartForRematch(false);
        searching = false;
        NetworkManager.Service.Disconnect();
        // With the flag cleared, a disconnect response that comes later does not put the
        // connection popup on top of the not-found one.
        doShowConnectionAlert = false;
        StackManager.Instance.SpawnUIScreen("opponentNotFound", false, true);
    }
}
