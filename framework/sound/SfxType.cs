namespace Kestrel.SoundSystem;

/// <summary>Kinds of sound effect the game asks for by type.</summary>
public enum SfxType
{
    Click = -1,
    Win = 0,
    Lose = 1,
    StartGame = 2,
    Money = 3,
    Score = 4,
}
