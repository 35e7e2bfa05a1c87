/*
 * Drives the score rules and the saving of progress through a full headless game instead of a
 * score manager built alone. Handlers turn the events into strings in one list, so a single
 * comparison checks kind, value and order together. A best score that must exist at launch is put
 * into the store before the fixture starts. The restart test runs two games one after the other on
 * a single database file.
 */
using Engine.Storage;
using Kestrel.Tests.Support;

namespace Kestrel.Tests.Progress;

public class ScoreManagerTests
{
    [Fact]
    public void FirstLaunchMakesEveryAdditionANewBestInEventOrder()
    {
        using var f = new GameFixture().Start();
        var events = new List<string>();
        var score = f.Game.ScoreManager;
        score.OnHasMaxScore += h => events.Add($"has:{h}");
        score.OnMaxScore += m => events.Add($"max:{m}");
        score.OnScore += (s, a) => events.Add($"score:{s},{a}");

        score.AddScore(1);

        Assert.Equal(new[] { "has:True", "max:1", "score:1,1" }, events);
    }

    [Fact]
    public void TheBestFlagFollowsAdditionsAndRemovalsAroundTheStoredBest()
    {
        using var f = new GameFixture();
        f.Store.SetInt("MaxScoreKey", 5);
        f.Start();
        var score = f.Game.ScoreManager;
        var events = new List<string>();
        score.OnHasMaxScore += h => events.Add($"has:{h}");
        score.OnMaxScore += m => events.Add($"max:{m}");

        // Five additions bring the score to 5, level with the stored best. A tie raises neither
        // event, so the list is still empty here.
        for (var i = 0; i < 5; i++)
        {
            score.AddScore(1);
        }

        Assert.Empty(events);
        score.AddScore(1);
        score.AddScore(1);
        score.RemoveScore(1);
        score.AddScore(1);
        score.AddScore(1);

        // Traced from 5: 6 raises the flag and the best, 7 only the best. Removing 1 gives 6,
        // under the best of 7, so the flag drops. Returning to 7 raises it again without a new
        // best, and 8 sets one.
        Assert.Equal(new[] { "has:True", "max:6", "max:7", "has:False", "has:True", "max:8" }, events);
        Assert.Equal(8, score.MaxScore);
    }

    [Fact]
    public void RemovalClampsAtZeroAndReportsTheAmountAsPassed()
    {
        using var f = new GameFixture().Start();
        var score = f.Game.ScoreManager;
        score.AddScore(2);
        (int, int) last = default;
        score.OnScore += (s, a) => last = (s, a);

        // Taking 3 from 2 stops at 0, and the event carries the requested 3, not the 2 that were
        // there to take.
        score.RemoveScore(3);

        Assert.Equal((0, 3), last);
    }

    [Fact]
    public void ProgressSurvivesARestartOfTheProgram()
    {
        var dir = Directory.CreateTempSubdirectory("tarn-progress");
        var path = Path.Combine(dir.FullName, "progress.db");
        try
        {
            // This block disposes the first game before its file is opened again, so the second
            // game can know only what was stored.
            using (var f = new GameFixture(SqliteKeyValueStore.Open(path)).Start())
            {
                var gm = f.Game;
                gm.StartGame();
                gm.ScoreManager.AddScore(4);
                gm.CurrentLevel.AddXp(25);
                gm.CurrencyManager.Money.Add(32.5);
                f.Music.SetValue(false);
                gm.Win();
                gm.CurrencyManager.Money.Add(1);
                f.Host.SendQuit();
            }

            using var again = new GameFixture(SqliteKeyValueStore.Open(path)).Start();
            var g = again.Game;
            Assert.Equal(4, g.ScoreManager.MaxScore);
            Assert.Equal((2, 15), (g.CurrentLevel.Level, g.CurrentLevel.CurrentXp));
            Assert.Equal((2, 2), (g.LevelsManager.CurrentLevelIndex, g.LevelsManager.CurrentLevelContinuesIndex));
            // The 10 of a first launch plus 32.5 plus 1. The last 1 was added after the win, so it
            // shows that later changes are kept too.
            Assert.Equal(43.5, g.CurrencyManager.Money.CurrentAmount);
            Assert.False(again.Music.Value);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
