/*
 * Runs the shop from launch to purchase, choice and restart, with clicks on real slots in an
 * opened pop-up. Game builds the fixture, the shop and the slots, then hands them to the test,
 * which owns the fixture and must dispose it. States reads the model and Shown reads the screen,
 * so the two can be checked against one another. Stored keys are written out as literals, which
 * makes a changed key format fail here. Prices are set against the 10 of money that a first launch
 * has.
 */
using System.Numerics;
using Engine.Storage;
using Engine.Tweening;
using Engine.UI;
using Kestrel.ShopSystem;
using Kestrel.Tests.Support;
using static Kestrel.ShopSystem.ShopItem;

namespace Kestrel.Tests.Progress;

public class ShopTests
{
    /// <summary>Red (free), Green (10, all the money a first launch has) and Blue (50).</summary>
    private static Shop Characters(string name = "Characters", bool firstFree = true) => new()
    {
        Name = name,
        shopName = name,
        items = new List<ShopItem>
        {
            new() { Name = "Red", itemName = "Red Runner", isFree = firstFree },
            new() { Name = "Green", itemName = "Green Runner", cost = 10.0 },
            new() { Name = "Blue", itemName = "Blue Runner", cost = 50.0 },
        },
    };

    /// <summary>A game with the shop and a shop pop-up holding one slot per item, opened.</summary>
    private static (GameFixture Fixture, Shop Shop, List<ShopItemUISlot> Slots) Game(IKeyValueStore? store = null, Shop? shop = null)
    {
        shop ??= Characters();
        var f = new GameFixture(store) { UIContent = root => TestUi.Notifications(root) };
        f.Shops.Add(shop);
        // The shop and the pop-up template are registered before Start, because the UI root is
        // built from these lists while the game scene loads.
        f.PopUps.Add(TestUi.PopUp("Shop", () => new ShopPopUp { shop = shop }, p =>
        {
            for (var i = 0; i < shop.Items.Count; i++)
            {
                // Slots sit at x = -300, 0 and 300 and are 160 wide, so they don't overlap and a
                // click on one centre can't land on a neighbour.
                var button = TestUi.Button($"Slot {i}", p.Transform, new Vector2((i - 1) * 300f, 0f));
                // Markers lie over the button's centre, exactly where Click presses, so they are
                // kept out of raycasts to let the pointer reach the button.
                Image Marker(string name) => TestUi.Element(name, button.Transform).AddComponent(new Image { RaycastTarget = false });
                button.GameObject.AddComponent(new ShopItemUISlot
                {
                    shopItem = shop.Items[i],
                    itemName = TestUi.Element("Name", button.Transform).AddComponent(new Text { RaycastTarget = false }),
                    selected = Marker("Selected"),
                    open = Marker("Open"),
                    forSell = Marker("For Sell"),
                });
            }
        }));
        f.Start();
        var popUp = f.Game.UIManager.PopUpManager!.GetPopUp("Shop")!;
        popUp.Open();
        return (f, shop, popUp.GameObject.GetComponentsInChildren<ShopItemUISlot>());
    }

    private static ShopItemState[] States(Shop shop) => shop.Items.Select(i => i.CurrentState).ToArray();

    /// <summary>What each slot shows: its label and the one marker that is up.</summary>
    private static string[] Shown(List<ShopItemUISlot> slots) => slots.Select(s =>
    {
        // Joining the active markers exposes a wrong count: two at once would read
        // "Selected+Open", and none would leave nothing after the colon.
        var markers = new[] { (s.selected!, "Selected"), (s.open!, "Open"), (s.forSell!, "ForSell") }.Where(m => m.Item1.GameObject.ActiveSelf).Select(m => m.Item2);
        return $"{s.itemName!.Value}:{string.Join("+", markers)}";
    }).ToArray();

    [Fact]
    public void AFirstLaunchChoosesTheFreeFirstItemAndStoresItsIndex()
    {
        var store = new RecordingStore();
        var (f, shop, slots) = Game(store);
        using var _ = f;

        Assert.Equal(new[] { ShopItemState.Selected, ShopItemState.ForSell, ShopItemState.ForSell }, States(shop));
        Assert.Same(shop.Items[0], shop.CurrentItem);
        Assert.Contains("CurrentSelected_Characters", store.Writes);
        // The default of -1 tells a stored 0 from a missing key, which the usual default of 0
        // would hide.
        Assert.Equal(0, store.GetInt("CurrentSelected_Characters", -1));
        Assert.Equal(new[] { "Red Runner:Selected", "Green Runner:ForSell", "Blue Runner:ForSell" }, Shown(slots));
    }

    [Fact]
    public void BuyingWithExactlyThePriceSpendsItAllStoresTheItemAndChoosesIt()
    {
        var (f, shop, slots) = Game();
        using var _ = f;
        var green = shop.Items[1];
        // Handlers are attached after the launch, so the choice made at startup is not in the list
        // and only the purchase is recorded.
        var events = new List<string>();
        green.OnOpen += () => events.Add("open");
        shop.OnCurrentItemChanged += item => events.Add($"current:{item!.Name}");

        // Green costs 10 and the player has 10, so this is the boundary where the price equals the
        // balance and the sale must still go through.
        f.Click(slots[1]);

        Assert.Equal(0.0, f.Game.CurrencyManager.Money.CurrentAmount);
        // The key joins the item's Name, the shop's name and "ShopKey"; the displayed itemName,
        // "Green Runner", plays no part in it.
        Assert.Equal(1, f.Store.GetInt("GreenCharactersShopKey"));
        Assert.Equal(1, f.Store.GetInt("CurrentSelected_Characters"));
        Assert.Equal(new[] { "open", "current:Green" }, events);
        Assert.Equal(new[] { ShopItemState.Open, ShopItemState.Selected, ShopItemState.ForSell }, States(shop));
        Assert.Equal(new[] { "Red Runner:Open", "Green Runner:Selected", "Blue Runner:ForSell" }, Shown(slots));
    }

    /// <summary>
    /// Both rows buy Green, which also chooses it. The second row then clicks Red, which is free
    /// and so already owned, and the choice moves back while Green stays open.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { ShopItemState.Open, ShopItemState.Selected, ShopItemState.ForSell })]
    [InlineData(true, new[] { ShopItemState.Selected, ShopItemState.Open, ShopItemState.ForSell })]
    public void OwnedItemsAndTheChoiceComeBackAfterARestart(bool chooseFirstAgain, ShopItemState[] expected)
    {
        var dir = Directory.CreateTempSubdirectory("tarn-shop");
        var path = Path.Combine(dir.FullName, "progress.db");
        try
        {
            var (f, _, slots) = Game(SqliteKeyValueStore.Open(path));
            using (f)
            {
                f.Click(slots[1]);
                if (chooseFirstAgain)
                {
                    f.Click(slots[0]);
                }
            }

            // A new Shop object carries no state from the first game, so the states checked below
            // can come only from the database.
            var again = Characters();
            var (g, _, _) = Game(SqliteKeyValueStore.Open(path), again);
            using var __ = g;
            Assert.Equal(expected, States(again));
            Assert.Same(again.Items[chooseFirstAgain ? 0 : 1], again.CurrentItem);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void ChoosingAnOwnedItemLeavesANeverBoughtFirstItemForSale()
    {
        var store = new MemoryKeyValueStore();
        // Blue is marked as owned, but no choice is stored and no item is free.
        store.SetInt("BlueCharactersShopKey", 1);
        var (f, shop, slots) = Game(store, Characters(firstFree: false));
        using var _ = f;
        Assert.Equal(new[] { ShopItemState.ForSell, ShopItemState.ForSell, ShopItemState.Open }, States(shop));
        // With no stored choice the first item becomes current even though it is for sale; being
        // current doesn't make it owned.
        Assert.Same(shop.Items[0], shop.CurrentItem);

        f.Click(slots[2]);

        // Red loses its place as current item and must stay ForSell. Turning it to Open here would
        // give away an item that nobody paid for.
        Assert.Equal(new[] { ShopItemState.ForSell, ShopItemState.ForSell, ShopItemState.Selected }, States(shop));
        Assert.Equal(2, store.GetInt("CurrentSelected_Characters"));
        Assert.Equal(10.0, f.Game.CurrencyManager.Money.CurrentAmount);
    }

    [Fact]
    public void WithoutEnoughMoneyTheSlotShakesTheNotificationSaysSoAndNothingChanges()
    {
        var (f, shop, slots) = Game();
        using var _ = f;
        var blue = slots[2];
        // Taken before the click, as Click itself runs a frame and the slot may already have moved
        // when it returns.
        var rest = blue.Transform.LocalPosition;

        f.Click(blue);
        var xs = new List<float>();
        // Thirty frames of 1/60 s cover half a second. The position is read before each step, so
        // the frame run by the click is sampled too.
        for (var i = 0; i < 30; i++)
        {
            xs.Add(blue.Transform.LocalPosition.X);
            f.Step();
        }

        // The shake must be seen to the right of the resting place; without this check, a slot
        // that never moved would pass the two below.
        Assert.True(xs.Max() > rest.X + 0.5f);
        Assert.False(Tween.IsTweening(blue.Transform));
        Assert.Equal(rest, blue.Transform.LocalPosition);
        var notifications = f.Game.UIManager.NotificationManager!;
        Assert.Equal(("No Money Enough!", true), (notifications.panel!.text!.Value, notifications.IsActive));
        Assert.Equal(new[] { ShopItemState.Selected, ShopItemState.ForSell, ShopItemState.ForSell }, States(shop));
        // Blue costs 50 against 10. The missing key shows that no sale was recorded, not even as a
        // zero.
        Assert.Equal((10.0, false, 0), (f.Game.CurrencyManager.Money.CurrentAmount, f.Store.HasKey("BlueCharactersShopKey"), f.Store.GetInt("CurrentSelected_Characters")));
    }

    [Fact]
    public void ClicksInQuickSuccessionNeverLeaveTheSlotOffItsPlace()
    {
        var (f, _, slots) = Game();
        using var fixture = f;
        var blue = slots[2];
        var rest = blue.Transform.LocalPosition;
        // Click runs one frame and Step three more, so presses come 4 frames, about 0.07 s, apart.
        // A shake that took a displaced position as its rest would leave the slot shifted at the
        // end.
        for (var i = 0; i < 4; i++)
        {
            f.Click(blue);
            f.Step(3);
        }

        f.StepSeconds(1f);
        Assert.Equal(rest, blue.Transform.LocalPosition);
    }

    [Fact]
    public void EachShopKeepsItsOwnChoiceUnderItsOwnName()
    {
        // Green is owned in both shops, so a choice of it in one could show up in the other if
        // they shared a key.
        var store = new MemoryKeyValueStore();
        store.SetInt("GreenCharactersShopKey", 1);
        store.SetInt("GreenWorldsShopKey", 1);
        var worlds = Characters("Worlds");
        var (f, characters, _) = Game(store);
        using var _ = f;
        f.Shops.Add(worlds);
        // Worlds joined the list after the start, so Setup is run by hand to bring it in.
        f.Game.ShopManager.Setup();

        characters.ChangeCurrentItem(characters.Items[1]);

        Assert.NotEqual(characters.GetCurrentSelectedKey(), worlds.GetCurrentSelectedKey());
        // Worlds holds a stored 0 and not the default of -1: it has written its own first choice,
        // untouched by the 1 in Characters.
        Assert.Equal((1, 0), (store.GetInt("CurrentSelected_Characters"), store.GetInt("CurrentSelected_Worlds", -1)));
        Assert.Same(worlds, f.Game.ShopManager.GetShop("Worlds"));
        // Lookup by name is case-sensitive, and an unknown name gives null.
        Assert.Null(f.Game.ShopManager.GetShop("worlds"));
    }

    /// <summary>
    /// Three items have indexes 0 to 2, so 3 is just past the end and -1 just before the start.
    /// Both fall back to the first item.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void AStoredChoiceOutsideTheListOrAShopWithoutItemsNeverStopsTheStart(int stored)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("CurrentSelected_Characters", stored);
        var empty = new Shop { Name = "Empty", shopName = "Empty" };
        var f = new GameFixture(store);
        using var _ = f;
        // The empty shop goes in ahead of the normal one, so the checks on Characters also show
        // that setup got past a shop with nothing to choose.
        f.Shops.Add(empty);
        var shop = Characters();
        f.Shops.Add(shop);

        f.Start();

        Assert.Null(empty.CurrentItem);
        Assert.Same(shop.Items[0], shop.CurrentItem);
        Assert.Equal(ShopItemState.Selected, shop.Items[0].CurrentState);
        Assert.True(f.Game.UIManager.IsLive);
    }
}
