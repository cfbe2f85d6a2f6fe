/*
 * Separates normal play from multiplayer; an unset value reads as NormalMode.
 */
namespace Tolvane.Profile;

public enum GameType { NormalMode = 0, MultiplayerMode = 1 }
