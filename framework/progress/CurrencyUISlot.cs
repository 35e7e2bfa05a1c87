/*
 * While enabled, the slot listens to its currency and rewrites the label on each change, so 1500
 * shows as "1.5 K". Disabling detaches the handler.
 */
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Kestrel.Core;

namespace Kestrel.CurrencySystem;

/// <summary>A label showing one currency in shortened form, with its icon.</summary>
public class CurrencyUISlot : Component
{
    public Currency? currency;
    public Text? text;
    public Image? image;

    protected override void OnEnable()
    {
        if (currency is null)
        {
            return;
        }

        currency.OnChanged += OnCurrencyChanged;
        if (image is not null)
        {
            image.Sprite = currency.CurrencySprite;
        }

        // Fills the label at once, since OnChanged only reports later changes. Currency.Setup
        // raises no event, so amounts should be loaded before the slot is enabled.
        OnCurrencyChanged(currency.CurrentAmount, 0);
    }

    protected override void OnDisable()
    {
        if (currency is not null)
        {
            currency.OnChanged -= OnCurrencyChanged;
        }
    }

    private void OnCurrencyChanged(double newAmount, double amount)
    {
        if (text is not null)
        {
            text.Value = Utility.GetShortenNumber(newAmount);
        }
    }
}
