using Engine.Mathematics;

namespace Kestrel.ShopSystem;

/// <summary>A shop item that stands for a look of the character.</summary>
public class CharacterShopItem : ShopItem
{
    public Color mainCOlor = Color.White;
}
