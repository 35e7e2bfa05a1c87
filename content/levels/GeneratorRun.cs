namespace Tarn.Content.Levels;

/// <summary>
/// What a run of the generator gave: the levels that met the targets, how many layouts it tried, and when the
/// targets cannot be met (or were not met in time) the reason, in a designer's words.
/// </summary>
public sealed record GeneratorRun(IReadOnlyList<LevelCandidate> Candidates, int Attempts, string? Problem);
