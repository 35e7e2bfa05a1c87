/*
 * Draws one shop item as a button and passes clicks to that item's shop. The shop changes the item
 * states and raises its event, which leads back to Refresh for the markers, while the item's own
 * event plays the punch. OnEnable subscribes to the item and shop known at that moment, so
 * ShopItem.Setup must have linked the shop by then for the slot to follow it.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;

namespace Kestrel.ShopSystem;

/// <summary>A shop button showing one item with three state markers; a click buys, chooses or does nothing.</summary>
public class ShopItemUISlot : Component
{
    public Button? button;
    public ShopItem? shopItem;
    public Text? itemName;
    public Image? selected;
    public Image? open;
    public Image? forSell;

    /// <summary>
    /// The objects subscribed to in OnEnable, kept so that OnDisable unhooks from the same ones
    /// even if CurrentItem has changed since.
    /// </summary>
    private Shop? _subscribedShop;
    private ShopItem? _subscribedItem;
    private TweenHandle _shake;
    private TweenHandle _selectionPunch;

    public ShopItem? CurrentItem { get; private set; }

    protected override void Awake()
    {
        CurrentItem = shopItem;
        button ??= GetComponent<Button>();
        button?.OnClick.AddListener(OnClicked);
        Refresh();
    }

    protected override void OnEnable()
    {
        _subscribedShop = CurrentItem?.Shop;
        _subscribedItem = CurrentItem;
        if (_subscribedShop is not null)
        {
            _subscribedShop.OnCurrentItemChanged += OnCurrentItemChanged;
        }

        if (_subscribedItem is not null)
        {
            _subscribedItem.OnSelection += OnSelection;
        }

        Refresh();
    }

    protected override void OnDisable()
    {
        if (_subscribedShop is not null)
        {
            _subscribedShop.OnCurrentItemChanged -= OnCurrentItemChanged;
        }

        if (_subscribedItem is not null)
        {
            _subscribedItem.OnSelection -= OnSelection;
        }
    }

    public void Setup(ShopItem item)
    {
        CurrentItem = item;
        Refresh();
    }

    // A punch still running is finished first: a new one takes its rest from where the slot stands.
    public void Shake()
    {
        _shake.Kill(complete: true);
        _shake = Tween.PunchPosition(Transform, new Vector3(3f, 0f, 0f), 0.5f, 10, 1f).SetUnscaled().SetRecyclable().Handle;
    }

    /// <summary>
    /// The slot passes itself so that the shop can read its item and shake it on a refusal; without
    /// an item or a linked shop the click does nothing.
    /// </summary>
    private void OnClicked() => CurrentItem?.Shop?.ClickOnItem(this);

    private void OnCurrentItemChanged(ShopItem? item) => Refresh();

    private void OnSelection(bool value)
    {
        var punch = value ? new Vector3(0.1f, 0.1f, 0.1f) : new Vector3(-0.1f, -0.1f, -0.1f);
        // As in Shake, a running punch is completed first, so the new one does not take a
        // half-punched scale as its rest.
        _selectionPunch.Kill(complete: true);
        _selectionPunch = Tween.PunchScale(Transform, punch, 0.3f, 10, 1f).SetUnscaled().SetRecyclable().Handle;
    }

    private void Refresh()
    {
        if (CurrentItem is null)
        {
            return;
        }

        if (itemName is not null)
        {
            itemName.Value = CurrentItem.ItemName;
        }

        // All markers go off before the matching one goes on, so no marker of an earlier state
        // stays lit.
        selected?.GameObject.SetActive(false);
        open?.GameObject.SetActive(false);
        forSell?.GameObject.SetActive(false);
        var marker = CurrentItem.CurrentState switch
        {
            ShopItem.ShopItemState.Open => open,
            ShopItem.ShopItemState.ForSell => forSell,
            _ => selected,
        };
        marker?.GameObject.SetActive(true);
    }
}
