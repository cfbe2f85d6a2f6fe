using Tolvane.Multiplayer;

namespace Tolvane.Profile;

/// <summary>The two-player match state the profile keeps for the search, the loader and the match.</summary>
public sealed partial class UserProfile
{
    public OtherPlayerData otherPlayerProfileData = new();
    public OtherPlayerData MePlayerProfileData = new();
    public List<SendMultiplayerLevelData> SendMultiplayerLevelDataList = new();
}
