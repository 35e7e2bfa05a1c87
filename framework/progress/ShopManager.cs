using Engine.Scenes;

namespace Kestrel.ShopSystem;

/// <summary>Sets up every shop at start-up and finds shops by name.</summary>
public class ShopManager : Component
{
    public List<Shop> shops = new();

    public void Setup()
    {
        foreach (var shop in shops)
        {
            shop.Setup();
        }
    }

    public Shop? GetShop(string shopName)
    {
        foreach (var shop in shops)
        {
            if (shop.ShopName == shopName)
            {
                return shop;
            }
        }

        return null;
    }
}
