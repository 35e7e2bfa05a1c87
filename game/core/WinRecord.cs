namespace Tarn.Core;

/// <summary>What a won game earned, as the win card tells it.</summary>
public sealed record WinRecord
{
    /// <summary>The content level won (from 1) and its own name.</summary>
    public required int Level { get; init; }

    public required string LevelName { get; init; }

    public required bool IsReplay { get; init; }

    /// <summary>The number the level was shown under: the running number, or for a replay the content level's.</summary>
    public required int ShownNumber { get; init; }

    public required string LevelPrefix { get; init; }

    public required int Score { get; init; }

    /// <summary>The level's best score, this win counted.</summary>
    public required int Best { get; init; }

    public required bool IsNewBest { get; init; }

    public required int Stars { get; init; }

    /// <summary>Swaps that cleared a line, and the least that win the level (null when unknown).</summary>
    public required int Moves { get; init; }

    public int? LeastMoves { get; init; }

    public required int Xp { get; init; }

    /// <summary>The player's level and the filled part of its bar (0 to 1) before and after this win's experience.</summary>
    public required int PlayerLevelBefore { get; init; }

    public required float XpRatioBefore { get; init; }

    public required int PlayerLevel { get; init; }

    public required float XpRatio { get; init; }

    /// <summary>Whether this was the last level of the campaign, played in turn.</summary>
    public required bool CampaignComplete { get; init; }

    /// <summary>The stars of every level together, this win counted, and the most there are.</summary>
    public required int TotalStars { get; init; }

    public required int MaxTotalStars { get; init; }
}
