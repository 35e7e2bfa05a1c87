namespace Kestrel.Core;

/// <summary>Actions the game manager broadcasts through its game-action event.</summary>
public enum GameAction
{
    StartGame = 0,
    LoseGame = 1,
    WinGame = 2,
    Pause = 3,
    UnPause = 4,
    Save = 5,
}
