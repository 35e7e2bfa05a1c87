namespace Tarn.Model;

/// <summary>
/// A move to show the player, and for how many frames from the state it was found on it still leaves a win when
/// made: its swap in any frame from the earliest up to <see cref="Frames"/> frames later.
/// </summary>
public readonly record struct Hint(Move Move, int Frames);
