namespace Tarn.Model;

/// <summary>How a level stands: still being played, won (the runner reached the goal) or lost (it died).</summary>
public enum Outcome
{
    Playing,
    Won,
    Lost,
}
