namespace Brambleworks.Controllers;

/// <summary>A popup that may refuse or handle a close itself; asked before the stack closes it.</summary>
public interface IBackButtonAnswer
{
    /// <summary>True when the close may proceed.</summary>
    bool OnBackButton();
}

/// <summary>The game screen's flags that decide what closing it means.</summary>
public interface IGameScreenState
{
    bool isHomeButtonPressed { get; }
    bool isHelpAvailable { get; }
    bool isLevelCompleted { get; }
}

/// <summary>A popup that shows a title and a message given as text ids.</summary>
public interface IMessagePopup
{
    void ShowMessage(string titleID, string messageID);
}
