using System.Globalization;
using Engine.Assets;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Storage;
using Kestrel.SoundSystem;

namespace Kestrel.CurrencySystem;

/// <summary>
/// An in-game currency; the asset holds its own amount, so every holder sees the same value. Stored as invariant
/// round-trip text under "CurrencyKey" + the asset's name once it has changed.
/// </summary>
public class Currency : DataAsset
{
    public const string SaveKey = "CurrencyKey";

    public string currencyName = "Money";
    public Sprite? currencySprite;
    public double startAmount = 10.0;
    public SfxSound? sfxSound;

    private bool _hasChanged;

    public event Action<double, double>? OnChanged;

    /// <summary>Raised after every change of any currency, right after that currency's own event.</summary>
    public static event Action<Currency, double, double>? OnAnyCurrencyChanged;

    public string CurrencyName => currencyName;

    public Sprite? CurrencySprite => currencySprite;

    public double CurrentAmount { get; private set; }

    private string Key => SaveKey + Name;

    public void Setup()
    {
        var amount = startAmount;
        if (Prefs.Store.TryGetString(Key, out var text))
        {
            if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out amount) || !double.IsFinite(amount))
            {
                Log.Warning($"Stored amount '{text}' of {Name} is not a number; {Format(startAmount)} is used");
                amount = startAmount;
            }
            else if (amount < 0)
            {
                // Spending never takes an amount below zero, so a negative one was not written by the game.
                Log.Warning($"Stored amount {text} of {Name} is below zero; 0 is used");
                amount = 0;
            }
        }
        else if (Prefs.HasKey(Key))
        {
            Log.Warning($"Stored amount of {Name} is not text as the game writes it; {Format(startAmount)} is used");
        }

        CurrentAmount = amount;
        _hasChanged = false;
    }

    public bool Has(double amount) => CurrentAmount >= amount;

    public void Add(double amount)
    {
        CurrentAmount += amount;
        _hasChanged = true;
        OnChanged?.Invoke(CurrentAmount, amount);
        OnAnyCurrencyChanged?.Invoke(this, CurrentAmount, amount);
        if (sfxSound is not null)
        {
            SoundManager.Instance?.PlaySound(sfxSound);
        }
    }

    public void Remove(double amount)
    {
        CurrentAmount = Math.Max(0, CurrentAmount - amount);
        _hasChanged = true;
        OnChanged?.Invoke(CurrentAmount, amount);
        OnAnyCurrencyChanged?.Invoke(this, CurrentAmount, amount);
    }

    public void Save()
    {
        if (_hasChanged)
        {
            Prefs.SetString(Key, Format(CurrentAmount));
        }
    }

    private static string Format(double value) => value.ToString("R", CultureInfo.InvariantCulture);
}
