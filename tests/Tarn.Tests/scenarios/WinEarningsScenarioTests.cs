using System.Numerics;
using Engine.UI;
using Kestrel.Core;
using Kestrel.LevelSystem;
using Kestrel.Tests.Support;
using Kestrel.UI;
using Kestrel.UI.MenuSystem;
using Kestrel.UI.Selectors;
using Tarn.Core;
using Tarn.Tests.Support;
using Tarn.UI;

namespace Tarn.Tests.Scenarios;

/// <summary>
/// A win pays stars by the moves against the least that win, experience for the stars, and the level's records,
/// all in the win's save; the win card tells it, the stars popping in and the bar filling.
/// </summary>
public class WinEarningsScenarioTests
{
    /// <summary>
    /// The runner walks to the flag over a board one tile high, a step it climbs, so the least moves are none; the
    /// board holds three rows of three to make by a swap each, 30 points apiece.
    /// </summary>
    private static readonly string Steps = """
        { "name": "Steps", "ground": [ { "from": -20, "to": 60 } ],
          "boards": [ { "x": 2, "y": 0, "rows": [ "1 1 2 1 3 3 4 3 5 5 6 5" ] } ],
          "runner": { "x": 0 }, "goal": { "x": 20 } }
        """;

    /// <summary>Makes the board's first <paramref name="count"/> lines, each swap once both its cells are in view.</summary>
    private static void Moves(GameHarness game, int count)
    {
        var player = new SolutionPlayer(game);
        for (var i = 0; i < count; i++)
        {
            var (from, to) = ((4 * i) + 2, (4 * i) + 3);
            Assert.True(player.WaitUntil(() => game.CellOnScreen(game.Board(), to, 0).X < GameHarness.Screen.X - 20f && !game.Puzzle.IsAnimating, 10f));
            game.Drag(game.Board(), (from, 0), (to, 0));
            game.StepSeconds(0.8f);
        }
    }

    private static void WinWith(GameHarness game, int moves)
    {
        Moves(game, moves);
        Assert.Equal(BaseGameState.Win, new SolutionPlayer(game).RunToEnd(30f));
    }

    private static WinCard Card() => UIManager.Instance!.MenuManager!.GetMenu(MenuType.Win)!.GameObject.GetComponent<WinCard>()!;

    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    [InlineData(3, 1)]
    public void AWinEarnsStarsByItsMovesAndTenExperienceAStarShownOnTheCard(int moves, int stars)
    {
        using var game = new GameHarness(new[] { Steps });
        // Level 5 takes 50 experience: the bar shows each star's ten as a fifth.
        game.Store.SetInt(CurrentLevel.LevelKey, 5);
        game.Play();

        WinWith(game, moves);
        var row = UIManager.Instance!.MenuManager!.GetMenu(MenuType.Game)!.GameObject.GetComponentInChildren<LevelStarContainer>()!;
        Assert.Equal(stars, game.Game.CurrentGame.CurrentStars);
        Assert.Equal(stars, row.stars.Count(s => s.ActiveSelf));
        Assert.Equal((5, stars * 10), (game.Game.CurrentLevel.Level, game.Game.CurrentLevel.CurrentXp));

        var card = Card();
        Assert.True(new SolutionPlayer(game).WaitUntil(() => card.IsRevealed, 5f), "the card never finished its show");
        Assert.Equal(stars, card.stars.Count(s => s.Transform.LocalScale == Vector3.One));
        Assert.Equal(EarningRules.MaxStars - stars, card.stars.Count(s => s.Transform.LocalScale == Vector3.Zero));
        Assert.Equal(stars * 10 / 50f, card.xpFill!.FillAmount, 4);
        Assert.Equal(("5", $"+{stars * 10} XP", $"Score {moves * 30}"), (card.playerLevelText!.Value, card.xpText!.Value, card.scoreText!.Value));
    }

    [Fact]
    public void TheBarFillsRoundToANewLevelWhenTheStarsGainOne()
    {
        using var game = new GameHarness(new[] { Steps });
        game.Store.SetInt(CurrentLevel.LevelKey, 2);
        game.Store.SetInt(CurrentLevel.XpKey, 15);
        game.Play();
        var card = Card();
        var fills = new List<(string Level, float Fill)>();

        WinWith(game, 0);
        new SolutionPlayer(game).WaitUntil(() =>
        {
            fills.Add((card.playerLevelText!.Value, card.xpFill!.FillAmount));
            return card.IsRevealed;
        }, 5f);

        // 15 of 20 and three stars' 30: level 3 with 25 of 30. The bar starts at 15/20, reaches the end at level 2,
        // and fills level 3's from empty.
        Assert.Equal((3, 25), (game.Game.CurrentLevel.Level, game.Game.CurrentLevel.CurrentXp));
        Assert.Equal(("2", 0.75f), fills[0]);
        Assert.Contains(("2", 1f), fills);
        Assert.Contains(fills, f => f.Level == "3" && f.Fill < 0.2f);
        Assert.Equal(("3", 25 / 30f), fills[^1]);
    }

    [Fact]
    public void ALevelsRecordsRiseNeverFallAndAreWrittenInTheWinsOwnCommit()
    {
        var store = new RecordingStore();
        using var game = new GameHarness(new[] { Steps }, store);
        var player = new SolutionPlayer(game);
        game.Play();

        // Two stars and 30, then three stars and nothing, then one star and 90.
        var seen = new List<(int Best, int Stars, string[] Commit)>();
        foreach (var moves in new[] { 1, 0, 3 })
        {
            if (moves != 1)
            {
                var before = game.Levels;
                game.Game.RestartCurrentLevel();
                // The restart starts the new attempt by itself.
                Assert.True(player.WaitUntil(() => game.Levels != before && game.Levels.IsLive && game.Levels.IsGameOn, 10f));
            }

            var commits = store.Commits.Count;
            WinWith(game, moves);
            var win = store.Commits.Skip(commits).Single(c => c.Contains(LevelsManager.CurrentLevelKey));
            Assert.DoesNotContain(store.Commits.Skip(commits).Where(c => c != win).SelectMany(c => c), k => k.StartsWith("Level", StringComparison.Ordinal));
            seen.Add((store.GetInt(LevelRecords.BestKey(1)), store.GetInt(LevelRecords.StarsKey(1)), win));
        }

        Assert.Equal(new[] { (30, 2), (30, 3), (90, 3) }, seen.Select(s => (s.Best, s.Stars)));
        string[] paid = [LevelsManager.CurrentLevelKey, CurrentLevel.XpKey, "CurrencyKeyMoney", ScoreManagerKey];
        Assert.All(seen, s => Assert.Superset(new HashSet<string>(paid), new HashSet<string>(s.Commit)));
        Assert.Equal(
            new[] { (true, true), (false, true), (true, false) },
            seen.Select(s => (s.Commit.Contains(LevelRecords.BestKey(1)), s.Commit.Contains(LevelRecords.StarsKey(1)))));
    }

    private const string ScoreManagerKey = Kestrel.ScoreSystem.ScoreManager.MaxScoreKey;
}
