namespace Tolvane.Profile;

/// <summary>The three localisation lists of the level-content reader, as the answer rules read them.</summary>
public interface ILevelAnswerTables
{
    IAnswerList Classic { get; }
    IAnswerList Multiplayer { get; }
    IAnswerList DailyChallenge { get; }
}
