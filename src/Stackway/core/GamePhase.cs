namespace Stackway.Core;

/// <summary>The phase the views follow. Stored as int; the order is part of the contract.</summary>
public enum GamePhase
{
    MAIN_MENU = 0,
    GAME = 1,
    SUCCESS = 2,
    FAILURE = 3,
    AUTO_UNLOCK = 4,
    /// <summary>Never entered.</summary>
    END = 5,
}
