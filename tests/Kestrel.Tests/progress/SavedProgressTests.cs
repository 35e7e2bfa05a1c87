/*
 * Checks what is written in one commit and how damaged stored values are brought back into range.
 * The commit tests use a RecordingStore, clear its commits just before the action and then demand
 * a single one holding the related keys, so that a reward or purchase cannot be stored by halves.
 * The reading tests seed the store before the fixture starts, because loading happens then, and
 * look for the repaired value and, in most cases, a warning in the log.
 */
using System.Numerics;
using Engine.Diagnostics;
using Kestrel.Core;
using Kestrel.LevelSystem;
using Kestrel.ShopSystem;
using Kestrel.Tests.Support;

namespace Kestrel.Tests.Progress;

/// <summary>What belongs together is committed together, and what is read back is within its range.</summary>
public class SavedProgressTests
{
    private const string Money = "CurrencyKeyMoney";

    [Fact]
    public void AWinCommitsTheRewardPaidOnItsStateChangeWithBothLevelNumbers()
    {
        var store = new RecordingStore();
        using var f = new GameFixture(store).Start();
        // As the game's level reward pays: on the change from playing to the win.
        f.Game.OnStateChanged += (old, now) =>
        {
            if (old == BaseGameState.InGame && now == BaseGameState.Win)
            {
                f.Game.CurrencyManager.Money.Add(25);
            }
        };
        f.Game.StartGame();
        // Drops the commits made while starting up, so that the single commit found below is the
        // win's.
        store.Commits.Clear();

        f.Game.Win();

        var commit = Assert.Single(store.Commits);
        // The first argument is the set that must be contained in the second: the commit may hold
        // further keys, but the reward and both level numbers may not be missing.
        Assert.Superset(new HashSet<string> { LevelsManager.CurrentLevelKey, LevelsManager.CurrentLevelContinuesKey, Money }, commit.ToHashSet());
        Assert.Equal(("35", 2, 2), (store.GetString(Money), store.GetInt(LevelsManager.CurrentLevelKey), store.GetInt(LevelsManager.CurrentLevelContinuesKey)));
    }

    [Fact]
    public void LosingSavesEverythingInOneCommit()
    {
        var store = new RecordingStore();
        using var f = new GameFixture(store).Start();
        f.Game.StartGame();
        f.Game.ScoreManager.AddScore(40);
        // Money is written only once it has changed, so this addition is what brings its key into
        // the commit.
        f.Game.CurrencyManager.Money.Add(3);
        store.Commits.Clear();

        f.Game.Lose();

        var commit = Assert.Single(store.Commits);
        Assert.Superset(new HashSet<string> { ScoreSystem.ScoreManager.MaxScoreKey, Money, CurrentLevel.LevelKey, CurrentLevel.XpKey }, commit.ToHashSet());
    }

    [Fact]
    public void ABuyCommitsTheItemWithItsPriceAndTheChoice()
    {
        var store = new RecordingStore();
        var shop = new Shop
        {
            Name = "Looks",
            shopName = "Looks",
            items = new List<ShopItem> { new() { Name = "Red", isFree = true }, new() { Name = "Green", cost = 10.0 } },
        };
        var f = new GameFixture(store);
        using var _ = f;
        f.Shops.Add(shop);
        f.PopUps.Add(TestUi.PopUp("Shop", () => new ShopPopUp { shop = shop }, p =>
        {
            var button = TestUi.Button("Green", p.Transform, Vector2.Zero);
            // The slot holds the very item object that the shop lists, so buying through the
            // button acts on the shop's own entry.
            button.GameObject.AddComponent(new ShopItemUISlot { shopItem = shop.Items[1] });
        }));
        f.Start();
        var popUp = f.Game.UIManager.PopUpManager!.GetPopUp("Shop")!;
        popUp.Open();
        store.Commits.Clear();

        f.Click(popUp.GameObject.GetComponentsInChildren<ShopItemUISlot>().Single());

        var commit = Assert.Single(store.Commits);
        // The keys are sorted before comparing, so the order of writing does not matter, but an
        // extra or missing key fails the test.
        Assert.Equal(new[] { Money, "CurrentSelected_Looks", "GreenLooksShopKey" }, commit.Order(StringComparer.Ordinal));
        // The price of 10 takes the whole starting amount, leaving "0"; the item is marked as
        // bought, and the selection is its index, 1.
        Assert.Equal(("0", 1, 1), (store.GetString(Money), store.GetInt("GreenLooksShopKey"), store.GetInt("CurrentSelected_Looks")));
    }

    [Theory]
    [InlineData("-40", 0.0, true)]
    [InlineData("-0.5", 0.0, true)]
    [InlineData("12.5", 12.5, false)]
    [InlineData("not a number", 10.0, true)]
    [InlineData(null, 10.0, false)]
    public void MoneyIsReadBackNeverBelowZero(string? stored, double expected, bool warned)
    {
        using var f = new GameFixture();
        if (stored is not null)
        {
            f.Store.SetString(Money, stored);
        }

        f.Start();

        // Negative amounts become 0 and unreadable text becomes the starting 10, both with a
        // warning. A missing key also gives 10 but stays silent, since that is simply a first
        // launch.
        Assert.Equal((expected, warned), (f.Game.CurrencyManager.Money.CurrentAmount, Warned("Money")));
    }

    [Fact]
    public void MoneyStoredAsANumberInsteadOfTextIsReadAsMissingWithAWarning()
    {
        using var f = new GameFixture();
        // The key holds a number where text is expected. The 500 is not converted, so the starting
        // amount is used.
        f.Store.SetInt(Money, 500);
        f.Start();

        Assert.Equal((10.0, true), (f.Game.CurrencyManager.Money.CurrentAmount, Warned("Money")));
    }

    [Theory]
    [InlineData(0, 0, 1, 1)]
    [InlineData(-7, -7, 1, 1)]
    [InlineData(11, 14, 10, 14)]
    [InlineData(int.MaxValue, int.MinValue, 10, 1)]
    [InlineData(4, 24, 4, 24)]
    public void LevelNumbersAreReadBackWithinTheirRanges(int level, int continues, int expectedLevel, int expectedContinues)
    {
        using var f = new GameFixture();
        f.Store.SetInt(LevelsManager.CurrentLevelKey, level);
        f.Store.SetInt(LevelsManager.CurrentLevelContinuesKey, continues);
        f.Start();
        var levels = f.Game.LevelsManager;

        // The content level is held within 1 to 10, whereas the shown level has only its lower
        // bound of 1: 11 comes back as 10, but 14 and 24 pass unchanged.
        Assert.Equal((expectedLevel, expectedContinues), (levels.CurrentLevelIndex, levels.CurrentLevelContinuesIndex));
        // A warning is expected as soon as either number had to be moved, and none for 4 and 24,
        // which are both in range.
        Assert.Equal(level != expectedLevel || continues != expectedContinues, Warned("CurrentLevel"));
    }

    [Fact]
    public void TextWhereALevelNumberBelongsIsReadAsMissingWithAWarning()
    {
        using var f = new GameFixture();
        // Text is not parsed as a number even when it looks like one, so the level falls back to 1
        // and not to 7.
        f.Store.SetString(LevelsManager.CurrentLevelKey, "7");
        f.Store.SetInt(LevelsManager.CurrentLevelContinuesKey, 7);
        f.Start();

        Assert.Equal(1, f.Game.LevelsManager.CurrentLevelIndex);
        Assert.True(Warned("'CurrentLevel' is the text '7'"));
    }

    [Fact]
    public void ExperienceAndTheBestScoreAreReadBackNeverBelowTheirStart()
    {
        using var f = new GameFixture();
        // All three seeds lie below their start values, which are level 1, no experience and a
        // best score of 0.
        f.Store.SetInt(CurrentLevel.LevelKey, -2);
        f.Store.SetInt(CurrentLevel.XpKey, -30);
        f.Store.SetInt(ScoreSystem.ScoreManager.MaxScoreKey, -100);
        f.Start();

        Assert.Equal((1, 0, 0), (f.Game.CurrentLevel.Level, f.Game.CurrentLevel.CurrentXp, f.Game.ScoreManager.MaxScore));
    }

    /// <summary>
    /// Looks for a case-sensitive part of the text in the recent warnings, so a short word such as
    /// "Money" also matches a message that names the whole key.
    /// </summary>
    private static bool Warned(string about) =>
        Log.Recent.Any(e => e.Level == LogLevel.Warning && e.Message.Contains(about, StringComparison.Ordinal));
}
