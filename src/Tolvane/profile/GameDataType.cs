/*
 * Numbers coins and the four powers, with Coin as the default value.
 */
namespace Tolvane.Profile;

public enum GameDataType { Coin = 0, HintPower = 1, ShufflePower = 2, DeletePower = 3, SpeakPower = 4 }
