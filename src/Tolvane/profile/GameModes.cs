/*
 * Defines the game mode, with RegularMode as its one, default value.
 */
namespace Tolvane.Profile;

public enum GameModes { RegularMode = 0 }
