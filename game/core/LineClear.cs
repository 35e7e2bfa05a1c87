namespace Tarn.Core;

/// <summary>
/// What one swap cleared: <see cref="Tiles"/> distinct tiles, in <see cref="Lines"/> lines of three or more, the
/// longest of them <see cref="Longest"/> tiles long.
/// </summary>
public readonly record struct LineClear(int Tiles, int Lines, int Longest);
