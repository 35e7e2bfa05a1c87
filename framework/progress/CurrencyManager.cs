/*
 * Setup has to run first: it publishes the singleton, loads each currency's stored amount and
 * fills the dictionary that GetCurrency searches. Amounts stay in the Currency assets, so this
 * class only passes on loading and saving.
 */
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;

namespace Kestrel.CurrencySystem;

/// <summary>Registers every currency by name, names the main money, loads them at start-up and saves them.</summary>
public class CurrencyManager : Component
{
    public Currency? money;
    public Currency[] allCurrencies = Array.Empty<Currency>();

    private readonly Dictionary<string, Currency> _currenciesDictionary = new();

    public static CurrencyManager? Instance
    {
        get => EngineHost.Current?.GetSingleton<CurrencyManager>();
        private set => EngineHost.Require().SetSingleton(value);
    }

    public Currency Money => money!;

    public void Setup()
    {
        Instance = this;
        foreach (var currency in allCurrencies)
        {
            currency.Setup();
            // A currency with a repeated name is still loaded and saved through the array, but
            // GetCurrency finds only the first.
            if (!_currenciesDictionary.TryAdd(currency.CurrencyName, currency))
            {
                Log.Warning($"Two currencies are named '{currency.CurrencyName}'; only the first is registered");
            }
        }
    }

    public void Save()
    {
        foreach (var currency in allCurrencies)
        {
            // Currency.Save writes nothing for an amount unchanged since its Setup.
            currency.Save();
        }
    }

    public Currency? GetCurrency(string currencyName) => _currenciesDictionary.GetValueOrDefault(currencyName);
}
