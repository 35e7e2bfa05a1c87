/*
 * Holds one item's display data and its state, which goes from ForSell to Open on purchase and
 * between Open and Selected as the shop's choice moves. The shop calls Setup first to link itself
 * and load ownership. Only ownership is stored here; the Selected mark comes back when the shop
 * restores its choice.
 */
using Engine.Assets;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Storage;

namespace Kestrel.ShopSystem;

/// <summary>An item of a shop, bought with the main money; owned state stored under asset name + shop name + "ShopKey".</summary>
public class ShopItem : DataAsset
{
    public enum ShopItemState
    {
        Open = 0,
        ForSell = 1,
        Selected = 2,
    }

    public string itemName = "Item Name";
    public string description = "Description";
    public bool isFree;
    public double cost = 100.0;
    public Template? shopItemObject;
    public Color color = new(0f, 0f, 0f, 0f);

    public event Action? OnOpen;

    public event Action<bool>? OnSelection;

    public string ItemName => itemName;

    public string Description => description;

    public bool IsFree => isFree;

    public double Cost => cost;

    public Template? ShopItemObject => shopItemObject;

    public Color Color => color;

    public ShopItemState CurrentState { get; private set; } = ShopItemState.Open;

    public Shop? Shop { get; private set; }

    public void Setup(Shop shop)
    {
        // The shop is set first because GetOpenKey includes its name: an asset Hat in a shop Skins
        // reads HatSkinsShopKey.
        Shop = shop;
        CurrentState = Prefs.GetInt(GetOpenKey(), isFree ? 1 : 0) == 1 ? ShopItemState.Open : ShopItemState.ForSell;
    }

    public string GetOpenKey() => Name + (Shop?.ShopName ?? string.Empty) + "ShopKey";

    public void SetSelection(bool value)
    {
        // An item that is not owned stays ForSell and raises no event, even when the shop makes it
        // current.
        if (CurrentState == ShopItemState.ForSell)
        {
            return;
        }

        CurrentState = value ? ShopItemState.Selected : ShopItemState.Open;
        OnSelection?.Invoke(value);
    }

    public void Buy()
    {
        CurrentState = ShopItemState.Open;
        Prefs.SetInt(GetOpenKey(), 1);
        OnOpen?.Invoke();
    }
}
