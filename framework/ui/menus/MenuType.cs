namespace Kestrel.UI.MenuSystem;

/// <summary>The full-screen layers that belong to the game states.</summary>
public enum MenuType
{
    None = 0,
    Start = 1,
    Game = 2,
    Lose = 3,
    Win = 4,
}
