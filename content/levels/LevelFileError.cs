namespace Tarn.Content.Levels;

/// <summary>Why a level file was refused: the file, the place in it (a line or a JSON path) and the problem.</summary>
public sealed record LevelFileError(string File, string Place, string Problem)
{
    public override string ToString() => $"{File}: {Place}: {Problem}";
}
