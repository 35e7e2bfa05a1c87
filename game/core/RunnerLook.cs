/*
 * Looks up the shop by name when enabled, tints the renderers from its current item at once, and
 * then on each change until disabled.
 */
using Engine.Rendering;
using Engine.Scenes;
using Kestrel.Core;
using Kestrel.ShopSystem;

namespace Tarn.Core;

/// <summary>Tints the runner's shirt with the colour of the look chosen in the shop, and follows later choices.</summary>
public class RunnerLook : Component
{
    public string shopName = "Looks";
    public List<ShapeRenderer> tinted = new();

    private Shop? _shop;

    protected override void OnEnable()
    {
        _shop = GameManager.Instance?.ShopManager.GetShop(shopName);
        if (_shop is null)
        {
            return;
        }

        _shop.OnCurrentItemChanged += Apply;
        Apply(_shop.CurrentItem);
    }

    /// <summary>
    /// Uses the shop kept from OnEnable, so the handler leaves the same object it was added to.
    /// </summary>
    protected override void OnDisable()
    {
        if (_shop is not null)
        {
            _shop.OnCurrentItemChanged -= Apply;
        }
    }

    private void Apply(ShopItem? item)
    {
        // No item, or a fully transparent colour, leaves the present tint.
        if (item is null || item.Color.A <= 0f)
        {
            return;
        }

        foreach (var renderer in tinted)
        {
            renderer.Color = item.Color;
        }
    }
}
