using System.Numerics;

namespace Tarn.Core;

/// <summary>One tile as it stood at a moment of play: its cell (local position), whether it was shown and alive, its size.</summary>
internal readonly record struct TileMoment(Tile Tile, Vector3 LocalPosition, bool IsActive, bool IsAlive, Vector3 BodyScale);
