namespace Tarn.Model;

/// <summary>A move that can be made now and whether the level can still be won after it, in how few more moves.</summary>
public readonly record struct MoveVerdict(Move Move, bool Wins, int? LeastMoves);
