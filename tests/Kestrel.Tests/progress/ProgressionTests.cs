/*
 * Checks the rules by which a player advances: experience, content levels and their replays,
 * stars, the game timer, the combo counter and the shortening of large numbers. Most tests start a
 * GameFixture, some after seeding the store with level numbers, and call the progress objects
 * directly. Counter, Utility and their tests need no host. Two level numbers run side by side: one
 * wraps within the ten content levels, the other is shown to the player and keeps rising.
 */
using Kestrel.Core;
using Kestrel.LevelSystem;
using Kestrel.Tests.Support;
using Kestrel.Utilities;

namespace Kestrel.Tests.Progress;

public class ProgressionTests
{
    /// <summary>
    /// A level needs ten times its number in experience, and the rest carries over. So 25 pays 10
    /// for level 1 and leaves 15 of the 20 needed at level 2, while 100 pays 10 + 20 + 30 + 40 and
    /// lands on level 5 with 0 of 50.
    /// </summary>
    [Theory]
    [InlineData(new[] { 9, 1 }, 2, 0, 20)]
    [InlineData(new[] { 25 }, 2, 15, 20)]
    [InlineData(new[] { 100 }, 5, 0, 50)]
    [InlineData(new[] { 10 }, 2, 0, 20)]
    public void ExperienceLevelsUpAsManyTimesAsItCovers(int[] additions, int level, int xp, int maxXp)
    {
        using var f = new GameFixture().Start();
        var current = f.Game.CurrentLevel;
        var events = new List<string>();
        current.OnLevelUp += () => events.Add("up");
        current.OnLevel += l => events.Add($"level:{l}");
        current.OnXp += x => events.Add($"xp:{x}");

        foreach (var a in additions)
        {
            current.AddXp(a);
        }

        Assert.Equal((level, xp, maxXp), (current.Level, current.CurrentXp, current.MaxXp));
        // Only the last three events are compared, since the case of 9 then 1 raises others on its
        // first addition. The level-up event comes once for an addition, even when 100 covers four
        // levels.
        Assert.Equal(new[] { "up", $"level:{level}", $"xp:{xp}" }, events.Skip(events.Count - 3));
        Assert.Single(events, e => e == "up");
    }

    [Fact]
    public void AFactorBelowOneIsTakenAsOne()
    {
        using var f = new GameFixture().Start();
        var current = f.Game.CurrentLevel;
        // With the factor taken as 1, level 1 costs 1 and level 2 costs 2, so 3 points reach level
        // 3 with nothing left. SetUp runs again after the factor is changed.
        current.xpFactor = 0;
        current.SetUp();
        current.AddXp(3);
        Assert.Equal(3, current.Level);
        Assert.Equal(0, current.CurrentXp);
    }

    [Fact]
    public void ContentLevelsWrapWhileTheShownLevelKeepsRising()
    {
        using var f = new GameFixture();
        f.Store.SetInt(LevelsManager.CurrentLevelKey, 9);
        f.Store.SetInt(LevelsManager.CurrentLevelContinuesKey, 9);
        f.Start();
        var levels = f.Game.LevelsManager;

        levels.WinCurrentLevel();
        Assert.Equal((10, 10), (levels.CurrentLevelIndex, levels.CurrentLevelContinuesIndex));
        // The tenth content level is the last, so this win wraps the content number from 10 to 1
        // while the shown number goes on to 11.
        levels.WinCurrentLevel();
        Assert.Equal((1, 11), (levels.CurrentLevelIndex, levels.CurrentLevelContinuesIndex));
        Assert.Equal("Level 1", levels.GetCurrentLevelName());
        Assert.Equal("Level 11", levels.GetCurrentLevelContinuesName());

        // Without looping, the content number stays at the last level, here 1, and only the shown
        // number moves on.
        levels.loopLevels = false;
        levels.maxLevels = 1;
        levels.WinCurrentLevel();
        Assert.Equal((1, 12), (levels.CurrentLevelIndex, f.Store.GetInt(LevelsManager.CurrentLevelContinuesKey)));
    }

    [Fact]
    public void StarsStayWithinTheirBounds()
    {
        using var f = new GameFixture().Start();
        var game = f.Game.CurrentGame;
        var seen = new List<int>();
        game.OnStars += seen.Add;
        for (var i = 0; i < 4; i++)
        {
            game.AddStar();
        }

        // Three is the upper bound and zero the lower: the fourth star repeats 3, and taking five
        // from 3 gives 0. The event is raised even when the count does not change.
        game.AddStar(-5);
        Assert.Equal(new[] { 1, 2, 3, 3, 0 }, seen);
    }

    [Fact]
    public void TheGameTimerStopsAtTheEndAndDoesNotRunWhilePaused()
    {
        using var f = new GameFixture().Start();
        var game = f.Game.CurrentGame;
        Assert.Equal(0f, game.GetCurrentTime());
        f.Game.StartGame();
        f.StepSeconds(1f);
        f.Game.SetPause(true);
        f.StepSeconds(1f);
        f.Game.SetPause(false);
        f.Game.Lose();
        var duration = game.GetCurrentTime();
        f.StepSeconds(1f);
        game.Reset();

        // Only the second before the pause counts; the paused second and the one after the loss
        // add nothing. Reset does not clear the time either, so the last duration can still be
        // read.
        Assert.InRange(duration, 0.98f, 1.02f);
        Assert.Equal(duration, game.GetCurrentTime());
    }

    [Fact]
    public void ACounterCountsWithinItsWindowAndEndsAfterIt()
    {
        var counter = new Counter(0.5f);
        var events = new List<string>();
        counter.OnStartCounting += c => events.Add($"counting:{c}");
        counter.OnCountingChanged += c => events.Add($"count:{c}");
        counter.Update(1f);
        counter.Add(1);
        counter.Update(0.1f);
        // This second count restarts the 0.5 window. Had it not, the 0.1 before it and the two
        // steps of 0.25 after it would add up to 0.6 and end the counting early. Exactly 0.5 is
        // still inside the window; the next step ends it.
        counter.Add(1);
        counter.Update(0.25f);
        counter.Update(0.25f);
        Assert.True(counter.IsCounting);
        counter.Update(0.25f);

        Assert.Equal(new[] { "counting:True", "count:1", "count:2", "counting:False" }, events);
        Assert.Equal(0, counter.CurrentCount);
    }

    /// <summary>
    /// The suffix is chosen before rounding, so 999,999 becomes "1000.0 K" and not "1.0 M". Below a
    /// thousand the suffix is empty but its space stays, and past the last suffix the number itself
    /// grows, as in "2500.0 Dc".
    /// </summary>
    [Theory]
    [InlineData(0, "0.0 ")]
    [InlineData(999, "999.0 ")]
    [InlineData(1000, "1.0 K")]
    [InlineData(1500, "1.5 K")]
    [InlineData(1450, "1.5 K")]
    [InlineData(999_999, "1000.0 K")]
    [InlineData(1e6, "1.0 M")]
    [InlineData(2.5e9, "2.5 B")]
    [InlineData(1e12, "1.0 T")]
    [InlineData(1e15, "1.0 Qa")]
    [InlineData(1e18, "1.0 Qi")]
    [InlineData(1e21, "1.0 Sx")]
    [InlineData(1e24, "1.0 Sp")]
    [InlineData(1e27, "1.0 Oc")]
    [InlineData(1e30, "1.0 No")]
    [InlineData(1e33, "1.0 Dc")]
    [InlineData(2.5e36, "2500.0 Dc")]
    public void NumbersShortenAtEveryBound(double number, string expected) => Assert.Equal(expected, Utility.GetShortenNumber(number));

    [Theory]
    [InlineData(2, true, 2)]
    [InlineData(4, false, 4)]
    [InlineData(10, true, 10)]
    public void AChosenLevelIsPlayedOnceAndItsWinMovesNoLevelNumber(int chosen, bool replay, int playing)
    {
        using var f = new GameFixture();
        // The progression stands at content level 4, so choosing 4 is ordinary play, while 2 and
        // 10 lie off it and count as replays.
        f.Store.SetInt(LevelsManager.CurrentLevelKey, 4);
        f.Store.SetInt(LevelsManager.CurrentLevelContinuesKey, 14);
        f.Start();
        var levels = f.Game.LevelsManager;

        Assert.True(levels.PlayLevel(chosen));
        Assert.Equal((replay, playing), (levels.IsReplay, levels.PlayingLevelIndex));
        levels.WinCurrentLevel();

        // A replay's win leaves both numbers (and their keys) as they were and ends the replay; the progression's
        // own level, chosen, is won as it always is.
        var (content, shown) = replay ? (4, 14) : (5, 15);
        Assert.Equal((content, shown, false, content), (levels.CurrentLevelIndex, levels.CurrentLevelContinuesIndex, levels.IsReplay, levels.PlayingLevelIndex));
        Assert.Equal((content, shown), (f.Store.GetInt(LevelsManager.CurrentLevelKey), f.Store.GetInt(LevelsManager.CurrentLevelContinuesKey)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(-3)]
    public void ALevelThatIsNotThereCannotBeChosen(int chosen)
    {
        using var f = new GameFixture().Start();
        var levels = f.Game.LevelsManager;
        // A valid choice is made first, so that the refusal can be seen to leave it in place; the
        // levels that can be chosen run from 1 to 10.
        Assert.True(levels.PlayLevel(3));

        Assert.False(levels.PlayLevel(chosen));
        Assert.Equal(3, levels.PlayingLevelIndex);
        Assert.Contains(Engine.Diagnostics.Log.Recent, l => l.Message.Contains($"no content level {chosen}", StringComparison.Ordinal));
    }
}
