/*
 * Prepares a match in OnEnable and, one frame after Start, swaps the screen for the game. Against
 * a human it takes the round count and each round's record from the room's properties and has the
 * profile rebuild its levels from them; against the computer the levels are left as they are.
 * Either way both time lists get one zero per round, the entries RoundScreenPopup sums when points
 * are equal.
 */
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;
using Tolvane.MatchCore;
using Tolvane.Profile;

namespace Tolvane.Multiplayer;

/// <summary>
/// One-shot: rebuilds the match's rounds (from the room against a human, the own picks against the computer),
/// then replaces the search screen by the game screen and removes itself.
/// </summary>
public sealed class LoadMultiplayerGameplay : MonoBehaviour
{
    private static RemoteConfig Rc => RemoteConfig.instance;

    protected override void OnEnable()
    {
        var profile = UserProfile.Instance;
        var hub = GameController.Instance;
        if (Constants.isAIPlayer)
        {
            for (int i = 0; i < profile.currentRoundNo; i++) { hub.meWordCompleteTime.Add(0); hub.otherWordCompleteTime.Add(0); }
            return;
        }
        profile.SendMultiplayerLevelDataList.Clear();
        profile.gameMode = GameModes.RegularMode;
        // With no room the dictionary is empty: the device's own round count stands and each round
        // is handled as a missing record.
        var room = NetworkManager.Service.Room?.Properties ?? new Dictionary<string, WireValue>();
        if (OpponentProfile.RoundCount(room) is { } rounds)
        {
            profile.currentRoundNo = rounds;
            // The configured number follows the room, so code that reads it counts the same
            // rounds; a match of a single round leaves it unchanged.
            if (rounds > 1 && rounds != Rc.multiplayer_NoOfRound) Rc.multiplayer_NoOfRound = rounds;
        }
        else if (room.ContainsKey(MatchKeys.CurrentRoundNo)) Log.Warn("Multiplayer : the room's round count is out of range; this device's stands");
        profile.ClearMatchLevels();
        var table = Content.CsvDataReader.Instance.MultiplayerLevelDataList;
        for (int i = 0; i < profile.currentRoundNo; i++)
        {
            hub.meWordCompleteTime.Add(0);
            hub.otherWordCompleteTime.Add(0);
            // A missing property and one of the wrong kind both become null, so ReadRound has one
            // failure case and index i still matches round i.
            var bytes = room.TryGetValue(MatchKeys.RoundKey(i), out var v) && v.Kind == WireKind.Bytes ? v.Bytes : null;
            // an unplayable record keeps its place as a record of no level; the rebuild puts the own round there
            profile.SendMultiplayerLevelDataList.Add(MatchLevelPicker.ReadRound(bytes, table) ?? new SendMultiplayerLevelData { LevelNo = int.MinValue });
        }
        profile.GetLevelDataForMultiplayer(profile.SendMultiplayerLevelDataList);
        Log.Info("Multiplayer : match rounds " + string.Join("; ", profile.MultiplayerCurrentLevelData.Select(l =>
            l.LvlNo + " [" + string.Join(",", l.MultiPlayerImagesList.Select(t => t?.name ?? "-")) + "]")));
    }

    protected override void Start() => StartCoroutine(FirstFrame(), "FirstFrame");

    private System.Collections.IEnumerator FirstFrame()
    {
        yield return null;
        PlayerPrefs.SetInt("MultiplayerPlayedCount", PlayerPrefs.GetInt("MultiplayerPlayedCount", 0) + 1);
        UserProfile.Instance.gameType = GameType.MultiplayerMode;
        StackManager.Instance.DespawnLastScreenAndSpawningNewScreen("Gameplay", 0.5f);
        MatchScreenHooks.InitGamePlay();
        // Removes only this component, not its object, and comes last because the routine runs on
        // it.
        EngineObject.Destroy(this);
    }
}
