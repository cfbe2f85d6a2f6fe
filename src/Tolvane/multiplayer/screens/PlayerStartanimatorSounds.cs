using Tolvane.Engine;

namespace Tolvane.Multiplayer;

/// <summary>The sounds of the versus intro of the opponent search.</summary>
public sealed class PlayerStartanimatorSounds : MonoBehaviour
{
    public string Player_Stand = "round", VS = "ready";

    public void onPlayer_Stand() => MatchSounds.Play(Player_Stand);
    public void onVS() => MatchSounds.Play(VS);
}
