using Engine.Tweening;

namespace Tarn.Core;

/// <summary>
/// How long the puzzle's animations take. The puzzle controller, the tiles and the level's model all read them
/// here, so the model's clock never drifts from the game's.
/// </summary>
public static class PuzzleTimings
{
    /// <summary>A swap, and a swap back, in seconds.</summary>
    public const float SwapDuration = 0.25f;

    public const Ease SwapEase = Ease.OutBack;

    /// <summary>A tile shrinking away when it dies, in seconds.</summary>
    public const float DeathDuration = 0.2f;

    /// <summary>The game's column collapse, in seconds; input comes back half-way through it.</summary>
    public const float CollapseDuration = 0.3f;

    public const Ease CollapseEase = Ease.OutQuad;

    /// <summary>The part of the collapse after which the controller takes input again.</summary>
    public const float CollapseBusyFraction = 0.5f;
}
