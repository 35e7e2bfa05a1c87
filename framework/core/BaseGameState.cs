namespace Kestrel.Core;

/// <summary>The game manager's state.</summary>
public enum BaseGameState
{
    StartMenu = 0,
    InGame = 1,
    Win = 2,
    Lose = 3,
}
