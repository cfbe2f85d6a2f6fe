/*
 * Grades levels from 0 to 3, so comparing numbers compares difficulty.
 */
namespace Tolvane.Profile;

public enum LevelDifficulty { EASY = 0, MEDIUM = 1, HARD = 2, EXTREAM = 3 }
