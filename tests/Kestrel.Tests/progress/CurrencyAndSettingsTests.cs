/*
 * Checks how money and on/off settings are read from the store, changed and written back. Stored
 * values and setting listeners are put in place before the fixture starts, because starting is
 * what loads them. Money tests then compare the amount, the order of its events and the keys
 * written.
 */
using Kestrel.CurrencySystem;
using Kestrel.SettingsSystem;
using Kestrel.Tests.Support;

namespace Kestrel.Tests.Progress;

public class CurrencyAndSettingsTests
{
    [Fact]
    public void MoneyStartsAtItsStartAmountAndIsSavedOnlyOnceChanged()
    {
        var store = new RecordingStore();
        using var f = new GameFixture(store).Start();
        var money = f.Game.CurrencyManager.Money;
        Assert.Equal(10.0, money.CurrentAmount);
        money.Save();
        Assert.DoesNotContain("CurrencyKeyMoney", store.Writes);

        var events = new List<string>();
        money.OnChanged += (n, a) => events.Add($"changed:{n},{a}");
        // This event is static and outlives the fixture, so the handler is removed in the finally
        // block; otherwise it would go on hearing later tests.
        Currency.OnAnyCurrencyChanged += Any;
        try
        {
            money.Add(5);
            // 15 less 25 stops at 0, while the events still report the 25 asked for, not the 15
            // actually taken.
            money.Remove(25);
        }
        finally
        {
            Currency.OnAnyCurrencyChanged -= Any;
        }

        money.Save();
        Assert.Equal(new[] { "changed:15,5", "any:Money,15,5", "changed:0,25", "any:Money,0,25" }, events);
        Assert.Equal("0", store.GetString("CurrencyKeyMoney"));
        Assert.True(money.Has(0));

        void Any(Currency c, double n, double a) => events.Add($"any:{c.CurrencyName},{n},{a}");
    }

    [Theory]
    [InlineData("1234.5678", 1234.5678)]
    [InlineData("1E+20", 1e20)]
    [InlineData("not a number", 10.0)]
    public void StoredAmountsAreReadInTheInvariantCulture(string stored, double expected)
    {
        using var f = new GameFixture();
        f.Store.SetString("CurrencyKeyMoney", stored);
        f.Start();
        Assert.Equal(expected, f.Game.CurrencyManager.Money.CurrentAmount);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void SettingsReadOnlyOneAsOn(int? stored, bool expected)
    {
        using var f = new GameFixture();
        if (stored is { } s)
        {
            f.Store.SetInt("SettingsValueKeyMusic", s);
        }

        var raised = new List<bool>();
        // The value is raised during start-up, so a later subscription would miss the first event
        // that is checked below.
        f.Music.OnValueChanged += raised.Add;
        f.Start();

        Assert.Equal(expected, f.Music.Value);
        Assert.Equal(expected, raised[0]);
    }

    [Fact]
    public void ASettingsValueIsOffBeforeSetupWhateverItsInitialValue()
    {
        var value = new SettingsValue { initValue = true };
        Assert.False(value.Value);
    }
}
