using Tarn.Model;

namespace Tarn.Content.Levels;

/// <summary>A generated level that met its targets: its file's name and text, its own seed and what the solver measured.</summary>
public sealed record LevelCandidate(string FileName, string Text, ulong Seed, LevelFigures Figures);
