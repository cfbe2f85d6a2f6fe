using Tolvane.Engine;

namespace Tolvane.Multiplayer;

/// <summary>The sounds of the versus intro of the opponent search: the player cards landing, and the VS moment.</summary>
public sealed class PlayerStartanimatorSounds : MonoBehaviour
{
    public string Player_Stand = "player_stand", VS = "vs";

    public void onPlayer_Stand() => MatchSounds.Play(Player_Stand);
    public void onVS() => MatchSounds.Play(VS);
}
