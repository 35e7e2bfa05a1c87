namespace Tarn.Model;

/// <summary>Which neighbour of a cell a move swaps it with.</summary>
public enum Direction
{
    Left,
    Right,
    Up,
    Down,
}
