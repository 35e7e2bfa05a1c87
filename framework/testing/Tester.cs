/*
 * Gives a developer shortcuts into the running game and shows the shop's current item as a sprite
 * colour. Awake hooks the game manager and creates the counter, Start hooks the shop, and
 * OnDisable undoes both hooks. Update turns key presses into calls on the game's services; the
 * answer to the question comes back through OnAnswer.
 */
using Engine.Diagnostics;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Time;
using Kestrel.Core;
using Kestrel.CurrencySystem;
using Kestrel.ShopSystem;
using Kestrel.UI;
using Kestrel.Utilities;

namespace Kestrel.Testing;

/// <summary>Developer keys: A adds score, L experience, N shows a notification, P asks a question that pays 20 money on yes.</summary>
public class Tester : Component
{
    public Engine.UI.Text? text;
    public SpriteRenderer? spriteRenderer;
    public Shop? shop;

    private Counter? _counter;
    private ShopItem? _currentItem;
    /// <summary>
    /// Kept from Awake so that OnDisable unhooks from the same object that was subscribed to.
    /// </summary>
    private GameManager? _gameManager;

    public Counter? Counter => _counter;

    protected override void Awake()
    {
        _gameManager = GameManager.Instance;
        if (_gameManager is not null)
        {
            _gameManager.OnStateChanged += OnStateChanged;
        }

        _counter = new Counter(0.5f);
    }

    protected override void Start()
    {
        if (shop is null)
        {
            return;
        }

        shop.OnCurrentItemChanged += Preview;
        // The event reports only later changes, so the item already chosen is shown by a direct
        // call; it may be null.
        Preview(shop.CurrentItem);
    }

    protected override void Update()
    {
        // Advanced ahead of the null check below, so the counter keeps running while there is no
        // game manager.
        _counter?.Update(Clock.DeltaTime);
        var gm = GameManager.Instance;
        if (gm is null)
        {
            return;
        }

        if (Input.GetKeyDown(Key.A))
        {
            gm.ScoreManager.AddScore(1);
            _counter?.Add(1);
        }

        if (Input.GetKeyDown(Key.L))
        {
            gm.CurrentLevel.AddXp(100);
        }

        if (Input.GetKeyDown(Key.N))
        {
            gm.UIManager.NotificationManager?.ShowNotification("New Notification From Tester");
        }

        if (Input.GetKeyDown(Key.P))
        {
            UIManager.Instance?.AskManager?.Ask("Do You Want To Watch an AD for 20$ ?", OnAnswer, "YES", "No");
        }
    }

    protected override void OnDisable()
    {
        if (_gameManager is not null)
        {
            _gameManager.OnStateChanged -= OnStateChanged;
        }

        if (shop is not null)
        {
            shop.OnCurrentItemChanged -= Preview;
        }
    }

    private void OnStateChanged(BaseGameState oldState, BaseGameState newState)
    {
    }

    private void Preview(ShopItem? item)
    {
        _currentItem = item;
        // A null item leaves the last colour in place.
        if (spriteRenderer is not null && item is not null)
        {
            spriteRenderer.Color = item.Color;
        }
    }

    private static void OnAnswer(bool yes)
    {
        Log.Info(yes ? "True" : "False");
        if (yes)
        {
            // Without a currency manager a yes is logged but pays nothing.
            CurrencyManager.Instance?.Money.Add(20.0);
        }
    }
}
