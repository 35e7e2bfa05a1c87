namespace Engine.Mathematics;

/// <summary>A pair of integers: a board's size in cells, a cell's column and row.</summary>
public readonly record struct Vector2Int(int X, int Y)
{
    public override string ToString() => $"({X}, {Y})";
}
