namespace Tolvane.Profile;

/// <summary>One letter of the level in progress: the answer box, its letter, the keyboard letter it came from, and whether the player may take it out.</summary>
public sealed record SavedLetter(int LetterIndex, string Letter, int KeyBoardIndex, bool IsRemovable);
