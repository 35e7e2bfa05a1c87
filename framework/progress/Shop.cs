/*
 * Keeps track of which item in a list is chosen and carries out purchases. Setup links each item
 * to the shop, loads its owned state and restores the stored choice, while slots send their clicks
 * to ClickOnItem. Restoring, choosing and buying all go through ChangeCurrentItem, which moves the
 * selection mark, tells listeners and stores the index.
 */
using Engine.Assets;
using Engine.Diagnostics;
using Engine.Storage;
using Kestrel.Core;
using Kestrel.UI.NotificationSystem;

namespace Kestrel.ShopSystem;

/// <summary>A shop of items; the chosen item's index is stored under "CurrentSelected_" + the shop's name.</summary>
public class Shop : DataAsset
{
    public string shopName = "Shop Name";
    public List<ShopItem> items = new();

    public event Action<ShopItem?>? OnCurrentItemChanged;

    public string ShopName => shopName;

    public List<ShopItem> Items => items;

    public ShopItem? CurrentItem { get; private set; }

    public string GetCurrentSelectedKey() => "CurrentSelected_" + shopName;

    public void Setup()
    {
        // Items go first: their Setup sets Open or ForSell and would overwrite the Selected mark
        // given at the end.
        foreach (var item in items)
        {
            item.Setup(this);
        }

        CurrentItem = null;
        if (items.Count == 0)
        {
            Log.Warning($"Shop {shopName} has no items; nothing is chosen");
            return;
        }

        var index = Prefs.GetInt(GetCurrentSelectedKey(), 0);
        if (index < 0 || index >= items.Count)
        {
            // A list shortened since the index was stored must not stop the start-up.
            Log.Warning($"Stored choice {index} of shop {shopName} is outside its {items.Count} items; the first is chosen");
            index = 0;
        }

        ChangeCurrentItem(items[index]);
    }

    /// <summary>
    /// The old item is deselected first, so choosing the same item again still leaves it Selected.
    /// Listeners are told after both marks have moved and read final states. Null or an item
    /// outside the list becomes current but has index -1, so the stored choice stays as it was.
    /// </summary>
    public void ChangeCurrentItem(ShopItem? newItem)
    {
        CurrentItem?.SetSelection(false);
        CurrentItem = newItem;
        CurrentItem?.SetSelection(true);
        OnCurrentItemChanged?.Invoke(CurrentItem);
        var index = CurrentItem is null ? -1 : items.IndexOf(CurrentItem);
        if (index >= 0)
        {
            Prefs.SetInt(GetCurrentSelectedKey(), index);
        }
    }

    public void ClickOnItem(ShopItemUISlot slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        var item = slot.CurrentItem;
        if (item is null)
        {
            return;
        }

        switch (item.CurrentState)
        {
            case ShopItem.ShopItemState.ForSell:
                // Without a game manager money is null, and the click is refused like one with too
                // little money.
                var money = GameManager.Instance?.CurrencyManager.Money;
                if (money is not null && money.Has(item.Cost))
                {
                    // The item and its price in one commit: a kill right after must not give it away or take the
                    // money for nothing.
                    using var batch = Prefs.BeginBatch();
                    money.Remove(item.Cost);
                    // Buy has to precede ChangeCurrentItem, because SetSelection ignores an item
                    // that is still ForSell.
                    item.Buy();
                    ChangeCurrentItem(item);
                    money.Save();
                }
                else
                {
                    slot.Shake();
                    NotificationManager.Instance?.ShowNotification("No Money Enough!");
                }

                break;
            case ShopItem.ShopItemState.Open:
                ChangeCurrentItem(item);
                break;
        }
    }
}
