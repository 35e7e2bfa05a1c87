/*
 * Builds the whole interface as a tree of nodes in code, wrapped in templates whose delegates run
 * when a copy is made. Build lays the layers under one canvas root and adds UIManager last,
 * because it takes the managers built before it. Menus and pop-ups are handed to their managers as
 * templates, while the notification panel, the dialog and the focus marker are built at once.
 * Small helpers place cards, star rows, bars and entrance animations, and the screen methods then
 * pass the nodes they made to the components that drive them. Siblings are made from back to
 * front, so the order of creation matters throughout.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Kestrel.CurrencySystem;
using Kestrel.LevelSystem;
using Kestrel.ScoreSystem;
using Kestrel.SettingsSystem;
using Kestrel.ShopSystem;
using Kestrel.UI;
using Kestrel.UI.Animations;
using Kestrel.UI.MenuSystem;
using Kestrel.UI.NotificationSystem;
using Kestrel.UI.PopUpSystem;
using Kestrel.UI.Selectors;
using Tarn.Content.Data;
using Tarn.Core;
using Tarn.UI;

namespace Tarn.Content.UI;

/// <summary>
/// The interface: the UI root with its four menus, four pop-ups, the notification panel and the yes/no dialog,
/// laid out on the portrait reference resolution of 1080 × 1920.
/// </summary>
internal static class UIRootTemplate
{
    /// <summary>
    /// How far down from the top the in-game menu's bar reaches (the level chip, stars, score, pause and the hint
    /// under them), in reference pixels: the camera keeps the play below it.
    /// </summary>
    public const float TopBarHeight = 420f;

    /// <summary>
    /// The assets are captured by the delegate, so nothing is built here: Build runs when the
    /// template is asked for its object, and reads the assets as they are then.
    /// </summary>
    public static Template<UIManager> Create(ContentAssets assets) => new("UI Root", () => Build(assets));

    /// <summary>
    /// The layers under the root go from back to front: menus, pop-ups, notifications, the yes/no
    /// dialog, the focus marker. Moving one of these blocks changes what covers what, for instance
    /// whether the dialog can be seen over an open pop-up.
    /// </summary>
    private static GameObject Build(ContentAssets assets)
    {
        var root = Ui.Node("UI", null);
        // A match of 0 scales by width alone, so the layouts below count on 1080 units across and
        // leave the height to vary. That is why they hang from the edges or the middle rather than
        // from fixed heights.
        root.AddComponent(new Canvas { SortOrder = 0, MatchWidthOrHeight = 0f });
        root.AddComponent<CanvasFit>();
        var menus = Ui.Fill("Menus", root.Transform);
        // Calling StartMenu and the others here makes just the templates; the nodes of a menu come
        // into being when its own delegate runs. The delegates build parentless roots, so placing
        // them under this node is left to the manager.
        var menuManager = menus.AddComponent(new MenuManager
        {
            allMenuTemplates = new List<Template<Menu>> { StartMenu(assets), InGameMenu(), WinMenu(assets), LoseMenu() },
        });
        // Made after the menus so that pop-ups lie over them. As with the menus, the list holds
        // templates and not built pop-ups.
        var popups = Ui.Fill("PopUps", root.Transform);
        var popUpManager = popups.AddComponent(new PopUpManager
        {
            allPopUpTemplates = new List<Template<PopUp>> { SettingsPopUp(assets), PausePopUp(), ShopPopUp(assets), LevelSelect() },
        });
        var notifications = Notifications(root.Transform);
        var ask = AskDialog(root.Transform);
        // The marker is a plain gold shape that starts hidden. It takes no raycasts, since it lies
        // over the other layers and would otherwise catch the presses meant for the button under
        // it. Its component sits on the root, which stays active while the marker itself is
        // switched off.
        var focus = Ui.Place("Focus", root.Transform, Ui.Center, Vector2.Zero, new Vector2(100f, 100f));
        focus.Image(Palette.Gold, Ui.Rounded(60f), raycast: false);
        focus.SetActive(false);
        root.AddComponent(new FocusMarker { marker = focus.Rect() });
        // Goes last because its four references are the results of the steps above.
        root.AddComponent(new UIManager
        {
            menuManager = menuManager,
            popUpManager = popUpManager,
            notificationManager = notifications,
            askManager = ask,
        });
        return root;
    }

    /// <summary>
    /// Ties a button to one of the menu actions and gives the same button back in its own type, so
    /// a call can wrap the line that creates the button and still keep the result, as the PLAY
    /// button does.
    /// </summary>
    private static T Action<T>(T button, MenuActionButtonType action)
        where T : Button
    {
        button.GameObject.AddComponent(new MenuActionButton { button = button, actionType = action });
        return button;
    }

    /// <summary>
    /// Grows a node from 0.6 of its size to full size in 0.35 seconds; OutBack carries it a little
    /// past full size before it settles. Children scale with it, including those attached after
    /// this call. Different delays make neighbours appear one after another.
    /// </summary>
    private static void PopIn(GameObject go, float delay = 0f) => go.AddComponent(new UIItemAnimation
    {
        type = UIItemAnimation.UIItemAnimationType.Scale,
        from = new Vector3(0.6f),
        to = Vector3.One,
        duration = 0.35f,
        delay = delay,
        ease = Ease.OutBack,
    });

    /// <summary>
    /// Moves a node in from an offset to the place where it stands now. For example, a chip resting
    /// at (32, -32) with an offset of (-900, 0) starts at (-868, -32).
    /// </summary>
    private static void SlideIn(GameObject go, Vector2 from, float delay = 0f)
    {
        // The resting place is read once, at the call, and stored as the animation's end. So the
        // node must be placed before this call, and moving it afterwards would not change where
        // the animation leaves it.
        var rest = go.Rect().AnchoredPosition;
        go.AddComponent(new UIItemAnimation
        {
            type = UIItemAnimation.UIItemAnimationType.Move,
            from = new Vector3(rest + from, 0f),
            to = new Vector3(rest, 0f),
            duration = 0.45f,
            delay = delay,
            ease = Ease.OutCubic,
        });
    }

    /// <summary>
    /// Shared root for the start, win and lose menus: a full-size node that fades in over a quarter
    /// of a second. The canvas group goes out to the caller, which must pass it on to its MenuIdle.
    /// </summary>
    private static GameObject MenuRoot(string name, out CanvasGroup group)
    {
        var go = Ui.Fill(name, null);
        group = go.AddComponent<CanvasGroup>();
        go.AddComponent(new UIItemAnimation
        {
            type = UIItemAnimation.UIItemAnimationType.Fade,
            from = Vector3.Zero,
            to = Vector3.One,
            duration = 0.25f,
            ease = Ease.OutQuad,
        });
        return go;
    }

    /// <summary>
    /// The delegate returns the MenuIdle component and not the node, since the template is typed by
    /// Menu. The shade and glow are made first so that everything else lies over them.
    /// </summary>
    private static Template<Menu> StartMenu(ContentAssets assets) => new("Start Menu", () =>
    {
        var go = MenuRoot("Start Menu", out var group);
        var shade = Ui.Fill("Shade", go.Transform);
        shade.Image(Palette.Violet.WithAlpha(0.82f), raycast: false);
        // Anchors from (0, 0) to (1, 0) stretch the glow along the bottom edge. With the pivot on
        // that edge and a size delta of (0, 900), it is as wide as its parent and rises 900 from
        // the bottom.
        var lower = Ui.Node("Glow", go.Transform);
        lower.Rect().AnchorMin = Vector2.Zero;
        lower.Rect().AnchorMax = new Vector2(1f, 0f);
        lower.Rect().Pivot = new Vector2(0.5f, 0f);
        lower.Rect().SizeDelta = new Vector2(0f, 900f);
        lower.Image(Palette.VioletDeep.WithAlpha(0.55f), raycast: false);

        MoneyChip(go.Transform, assets.Money, new Vector2(40f, -40f));

        var title = Ui.Label(go.Transform, "Title", "TARN", 230f, Color.White, Ui.Top, new Vector2(0f, -300f), new Vector2(1000f, 260f));
        SlideIn(title.GameObject, new Vector2(0f, 400f));
        TileRow(go.Transform, new Vector2(0f, -640f));

        PlayerLevelBadge(go.Transform, new Vector2(-40f, -40f));

        var level = Ui.Label(go.Transform, "Level", "Level 1", 76f, Color.White, Ui.Center, new Vector2(0f, 70f), new Vector2(1040f, 110f));
        level.GameObject.AddComponent(new LevelNameLabel { label = level });
        // The record block is 150 high: the stars hang 64 down from its top and the text stands 70
        // up from its bottom, which leaves 16 between them.
        var record = Ui.Place("Record", go.Transform, Ui.Center, new Vector2(0f, -60f), new Vector2(800f, 150f));
        var recordStars = StarRow(record.Transform, "Stars", Ui.Top, Vector2.Zero, 64f, 80f, Color.White.WithAlpha(0.3f));
        var best = Ui.Label(record.Transform, "Best", "Not won yet", 54f, Color.White.WithAlpha(0.85f), Ui.Bottom, Vector2.Zero, new Vector2(800f, 70f));
        record.AddComponent(new LevelRecordView { stars = recordStars, bestText = best });

        // Action gives the button back, so it can be animated as well. The 0.1 second delay brings
        // PLAY in before Shop and Levels, which wait 0.18.
        var play = Action(Ui.Button(go.Transform, "Play", "PLAY", Palette.Play, Ui.Center, new Vector2(0f, -330f), new Vector2(560f, 190f), 100f), MenuActionButtonType.StartGame);
        PopIn(play.GameObject, 0.1f);
        play.GameObject.AddComponent<UIHoverAnimation>();

        // The three lower buttons are 300 wide with centres 340 apart, so there are gaps of 40 and
        // the row spans 980 of the 1080 units. A fourth button or a wider one needs new numbers
        // for the whole row.
        var shop = Ui.Button(go.Transform, "Shop", "Shop", Palette.Chip, Ui.Center, new Vector2(-340f, -580f), new Vector2(300f, 130f), 56f);
        // The name repeats the one given to the template in ShopPopUp, so the two strings have to
        // change together. The Levels button avoids this by sharing a constant with its pop-up.
        shop.GameObject.AddComponent(new PopUpButton { button = shop, popUpName = "Shop" });
        var levels = Ui.Button(go.Transform, "Levels", "Levels", Palette.Chip, Ui.Center, new Vector2(0f, -580f), new Vector2(300f, 130f), 56f);
        levels.GameObject.AddComponent(new PopUpButton { button = levels, popUpName = LevelSelectPopUp.PopUpsName });
        Action(Ui.Button(go.Transform, "Settings", "Settings", Palette.Chip, Ui.Center, new Vector2(340f, -580f), new Vector2(300f, 130f), 56f), MenuActionButtonType.OpenSettings);
        PopIn(shop.GameObject, 0.18f);
        PopIn(levels.GameObject, 0.18f);

        return go.AddComponent(new MenuIdle { menuType = MenuType.Start, canvasGroup = group });
    });

    /// <summary>
    /// Used on the start menu and in the shop. Leaving out the background gives the usual chip
    /// colour; the shop passes a dark one so that the white amount can be read on its light card.
    /// </summary>
    private static void MoneyChip(Transform parent, Currency money, Vector2 at, Color? background = null)
    {
        var chip = Ui.Place("Money", parent, Ui.TopLeft, at, new Vector2(330f, 110f));
        chip.Image(background ?? Palette.Chip, Ui.Rounded(55f), raycast: false);
        // The coin covers 22 to 98 from the left edge and the amount 112 to 322, inside a chip 330
        // wide. A longer amount has just these 210 units to fit in.
        var icon = Ui.Place("Coin", chip.Transform, new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(76f, 76f));
        var image = icon.Image(Palette.Gold, Ui.Shape(VectorShape.Coin), raycast: false);
        var amount = Ui.Label(chip.Transform, "Amount", "10.0", 56f, Color.White, new Vector2(0f, 0.5f), new Vector2(112f, 0f), new Vector2(210f, 90f), alignment: TextAlignment.MiddleLeft);
        chip.AddComponent(new CurrencyUISlot { currency = money, text = amount, image = image });
    }

    /// <summary>
    /// A row of star slots, each an outline with an earned star over it; returns the earned stars, first first.
    /// The row is centred on <paramref name="at"/> from <paramref name="anchor"/>.
    /// </summary>
    private static List<GameObject> StarRow(Transform parent, string name, Vector2 anchor, Vector2 at, float size, float step, Color empty, float lift = 0f) =>
        StarRow(parent, name, anchor, at, size, step, empty, out _, lift);

    /// <summary>
    /// The form that also hands out the row's node, for callers that put a component on the row or
    /// need to hold it. The other overload calls this one and drops the node.
    /// </summary>
    private static List<GameObject> StarRow(Transform parent, string name, Vector2 anchor, Vector2 at, float size, float step, Color empty, out GameObject row, float lift = 0f)
    {
        // Two steps and one star make the width of three slots: with size 130 and step 160 it is
        // 450. The lift is added to the height so the raised star stays inside the row, 152 high
        // for a lift of 22.
        row = Ui.Place(name, parent, anchor, at, new Vector2((step * 2f) + size, size + lift));
        var earned = new List<GameObject>();
        for (var i = 0; i < EarningRules.MaxStars; i++)
        {
            // The middle star stands a little higher in a lifted row.
            var up = i == 1 ? lift : 0f;
            // Slots are placed from the row's bottom-left corner, so star i begins at i times the
            // step: 0, 160 and 320 on the win card.
            var slot = Ui.Place($"Star {i + 1}", row.Transform, new Vector2(0f, 0f), new Vector2(i * step, up), new Vector2(size, size));
            slot.Image(empty, Ui.Shape(VectorShape.Star), raycast: false);
            // The earned star fills its slot and is made after the outline, so it hides the
            // outline while active and shows it again when switched off. The list keeps star
            // order, so index 0 is the first star.
            var fill = Ui.Fill("Earned", slot.Transform);
            fill.Image(Palette.Gold, Ui.Shape(VectorShape.Star), raycast: false);
            earned.Add(fill);
        }

        return earned;
    }

    /// <summary>The player's level in a gold badge, with the bar of experience towards the next.</summary>
    private static void PlayerLevelBadge(Transform parent, Vector2 at)
    {
        var chip = Ui.Place("Player Level", parent, Ui.TopRight, at, new Vector2(330f, 110f));
        chip.Image(Palette.Chip, Ui.Rounded(55f), raycast: false);
        // The badge ends 98 from the left, and the caption and the bar both start at 116. They
        // share the chip's height by sitting 22 above and 22 below its middle.
        var badge = Ui.Place("Badge", chip.Transform, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(84f, 84f));
        badge.Image(Palette.Gold, Ui.Shape(VectorShape.Circle), raycast: false);
        var number = Ui.Label(badge.Transform, "Number", "1", 46f, Palette.PanelText, Ui.Center, Vector2.Zero, new Vector2(84f, 84f));
        Ui.Label(chip.Transform, "Caption", "XP", 34f, Color.White, new Vector2(0f, 0.5f), new Vector2(116f, 22f), new Vector2(190f, 44f), alignment: TextAlignment.MiddleLeft);
        var fill = XpBar(chip.Transform, new Vector2(0f, 0.5f), new Vector2(116f, -22f), new Vector2(190f, 26f), Color.White.WithAlpha(0.35f));
        chip.AddComponent(new CurrentLevelUI { fillImage = fill, currentLevelText = number });
    }

    /// <summary>A rounded bar whose fill shows the part of a level's experience gathered.</summary>
    private static Image XpBar(Transform parent, Vector2 anchor, Vector2 at, Vector2 size, Color track)
    {
        var bar = Ui.Place("Bar", parent, anchor, at, size);
        bar.Image(track, Ui.Rounded(size.Y / 2f), raycast: false);
        // The fill is inset by 4 on every side, and its corner radius is 4 less than the track's
        // so that the two curves run parallel: a bar 26 high has radii of 13 and 9. A bar must
        // therefore be more than 8 high.
        var fill = Ui.Fill("Fill", bar.Transform, 4f).Image(Palette.Gold, Ui.Rounded((size.Y / 2f) - 4f), raycast: false);
        // The fill is cut horizontally by its amount and starts at 0. The image is returned
        // because the caller's component has to set that amount.
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        return fill;
    }

    /// <summary>
    /// A decorative row with one tile for each of the type values 0 to 5, in that type's colour and
    /// symbol. The tiles are not part of a board and take no input.
    /// </summary>
    private static void TileRow(Transform parent, Vector2 at)
    {
        var row = Ui.Place("Tiles", parent, Ui.Top, at, new Vector2(1000f, 130f));
        for (var i = 0; i < 6; i++)
        {
            // The loop index is cast straight to the tile type, so the row depends on values 0 to
            // 5 having a colour and a symbol in the palette.
            var type = (Tarn.Core.TileType)i;
            // Subtracting 2.5 centres six tiles: their centres run from -400 to 400 in steps of
            // 160, and with a width of 120 the row spans 920 of its 1000.
            var tile = Ui.Place($"Tile {i + 1}", row.Transform, new Vector2(0.5f, 0.5f), new Vector2((i - 2.5f) * 160f, 0f), new Vector2(120f, 120f));
            tile.Image(Palette.TileColor(type), Ui.Rounded(26f), raycast: false);
            var symbol = Ui.Place("Symbol", tile.Transform, Ui.Center, Vector2.Zero, new Vector2(56f, 56f));
            symbol.Image(Color.White.WithAlpha(0.92f), Ui.Shape(Palette.TileSymbol(type)), raycast: false);
            // Each tile starts 0.05 seconds after the one to its left, so the last begins at 0.25
            // and the row pops in as a wave.
            PopIn(tile, 0.05f * i);
        }
    }

    /// <summary>
    /// Unlike the other menus, this one has a plain root without a canvas group, fade or shade, so
    /// the play behind it stays in clear view.
    /// </summary>
    private static Template<Menu> InGameMenu() => new("Game Menu", () =>
    {
        var go = Ui.Fill("Game Menu", null);
        var chip = Ui.Place("Level", go.Transform, Ui.TopLeft, new Vector2(32f, -32f), new Vector2(860f, 110f));
        chip.Image(Palette.Panel, Ui.Rounded(36f), raycast: false);
        var label = Ui.Label(chip.Transform, "Label", "Level 1", 54f, Palette.PanelText, new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(800f, 90f), alignment: TextAlignment.MiddleLeft);
        // The chip is 860 wide and rests 32 from the left. Shifted by -900, its right edge starts
        // at -8, just outside the screen; a wider chip needs a larger offset.
        SlideIn(chip, new Vector2(-900f, 0f));

        // The overload that hands out the row is needed here because LevelStarContainer sits on
        // the row itself.
        var stars = StarRow(go.Transform, "Stars", Ui.TopLeft, new Vector2(40f, -164f), 70f, 86f, Color.White.WithAlpha(0.45f), out var starRow);
        starRow.AddComponent(new LevelStarContainer { stars = stars });

        var score = Ui.Place("Score", go.Transform, Ui.TopRight, new Vector2(-32f, -164f), new Vector2(340f, 90f));
        score.Image(Palette.Panel, Ui.Rounded(36f), raycast: false);
        var points = Ui.Label(score.Transform, "Points", "Score 0", 48f, Palette.PanelText, Ui.Center, Vector2.Zero, new Vector2(320f, 80f));
        score.AddComponent(new ScoreUISlot { scoreType = ScoreUISlot.ScoreType.CurrentScore, scoreText = points, prefix = "Score " });
        // The panel is 340 wide and rests 32 from the right edge, so an offset of 400 starts it 28
        // units outside the screen.
        SlideIn(score, new Vector2(400f, 0f));

        var pause = Ui.IconButton(go.Transform, "Pause", VectorShape.Pause, Palette.Panel, Palette.PanelText, Ui.TopRight, new Vector2(-32f, -32f), 110f);
        Action(pause, MenuActionButtonType.Pause);

        PlayAids(go.Transform);

        // High in the sky, where no board or bridge ever stands.
        var hint = Ui.Label(go.Transform, "Hint", string.Empty, 54f, Palette.PanelText, Ui.Top, new Vector2(0f, 150f - TopBarHeight), new Vector2(1000f, 150f));
        // The label hangs 270 below the top and is 150 high, so its lower edge falls at 420,
        // exactly on TopBarHeight. Changing that constant moves the label with it; making the
        // label taller alone would push it into the area of play.
        hint.GameObject.AddComponent(new LevelHintLabel { label = hint });
        return go.AddComponent(new GameMenu { levelText = label });
    });

    /// <summary>The hint and undo buttons: small, in the bottom-left corner, below every board.</summary>
    private static void PlayAids(Transform parent)
    {
        // Both buttons are placed from the bottom-left corner: the first covers 32 to 152 and the
        // second 176 to 296, which leaves 24 between them.
        var corner = new Vector2(0f, 0f);
        var hint = Ui.IconButton(parent, "Hint", VectorShape.Bulb, Palette.Panel, Palette.Gold, corner, new Vector2(32f, 32f), 120f);
        var undo = Ui.IconButton(parent, "Undo", VectorShape.Undo, Palette.Panel, Palette.PanelText, corner, new Vector2(176f, 32f), 120f);
        // The undo icon is found by the child name "Icon", the name Ui.IconButton is expected to
        // give it. If that child is missing, the field is set to null instead of the build
        // failing.
        hint.GameObject.AddComponent(new PlayAidButtons
        {
            hintButton = hint,
            undoButton = undo,
            undoIcon = undo.Transform.Find("Icon")?.GameObject.GetComponent<Image>(),
        });
    }

    /// <summary>
    /// The common panel of menus, pop-ups and the dialog. Shadow and face are made first, so
    /// whatever the caller adds to the card lies above them; the whole card pops in with its
    /// contents.
    /// </summary>
    private static GameObject Card(Transform parent, string name, Vector2 size, Vector2 at)
    {
        var card = Ui.Place(name, parent, Ui.Center, at, size);
        // The shadow follows the card's size: the win card grows for the end of the campaign.
        var shadow = Ui.Fill("Shadow", card.Transform);
        // Shifted 16 down so the shadow shows along the lower edge. It takes no raycasts, whereas
        // the face below keeps them, so a press on an empty part of the card stops there.
        shadow.Rect().AnchoredPosition = new Vector2(0f, -16f);
        shadow.Image(Palette.Shadow, Ui.Rounded(48f), raycast: false);
        var face = Ui.Fill("Face", card.Transform);
        face.Image(Palette.Panel, Ui.Rounded(48f));
        PopIn(card);
        return card;
    }

    private static Template<Menu> WinMenu(ContentAssets assets) => new("Win Menu", () =>
    {
        var go = MenuRoot("Win Menu", out var group);
        Ui.Fill("Shade", go.Transform).Image(Color.Black.WithAlpha(0.35f));
        // NEXT stays where it always was (its centre 225 below the middle); the card grows upwards from there.
        var card = Card(go.Transform, "Card", new Vector2(860f, 990f), new Vector2(0f, 115f));
        // From here down, the offsets are measured from the card's top edge, and each row begins
        // at or below the end of the one before: the title covers 40 to 150, the level 150 to 214,
        // the stars 226 to 378. Changing one row's height means moving those under it.
        var muted = Palette.PanelText.WithAlpha(0.7f);
        var title = Ui.Label(card.Transform, "Title", WinCard.CompleteTitle, 76f, Palette.PanelText, Ui.Top, new Vector2(0f, -40f), new Vector2(820f, 110f));
        var level = Ui.Label(card.Transform, "Level", string.Empty, 46f, muted, Ui.Top, new Vector2(0f, -150f), new Vector2(800f, 64f), bold: false);
        var stars = StarRow(card.Transform, "Stars", Ui.Top, new Vector2(0f, -226f), 130f, 160f, Palette.PanelText.WithAlpha(0.15f), lift: 22f);
        var score = Ui.Label(card.Transform, "Score", "Score 0", 62f, Palette.PanelText, Ui.Top, new Vector2(0f, -392f), new Vector2(800f, 80f));
        var best = Ui.Label(card.Transform, "Best", "Best 0", 48f, muted, Ui.Top, new Vector2(0f, -472f), new Vector2(800f, 60f));
        // This label is not passed to WinCard; the amount is plain text here and has to be kept in
        // step by hand with the reward that is paid.
        Ui.Label(card.Transform, "Reward", "+25 coins", 44f, muted, Ui.Top, new Vector2(0f, -532f), new Vector2(800f, 56f), bold: false);

        // Across the 700 units the badge covers 0 to 100, the bar 126 to 530 and the gained points
        // 540 to 700.
        var xp = Ui.Place("Experience", card.Transform, Ui.Top, new Vector2(0f, -600f), new Vector2(700f, 100f));
        var badge = Ui.Place("Badge", xp.Transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        badge.Image(Palette.Gold, Ui.Shape(VectorShape.Circle), raycast: false);
        var playerLevel = Ui.Label(badge.Transform, "Number", "1", 52f, Palette.PanelText, Ui.Center, Vector2.Zero, new Vector2(100f, 100f));
        var fill = XpBar(xp.Transform, new Vector2(0f, 0.5f), new Vector2(126f, 0f), new Vector2(404f, 44f), Palette.PanelText.WithAlpha(0.12f));
        var gained = Ui.Label(xp.Transform, "Gained", "+0 XP", 44f, Palette.PanelText, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(160f, 70f), alignment: TextAlignment.MiddleRight);

        // This row covers 716 to 826 below the card's top, but NEXT begins at 750 on a card 990
        // high. With the campaignGrowth of 120 the card is 1110 high and NEXT begins at 870, which
        // leaves 44 between them. The row therefore starts hidden, and it must be shown together
        // with the growth.
        var campaign = Ui.Place("Campaign", card.Transform, Ui.Top, new Vector2(0f, -716f), new Vector2(700f, 110f));
        var cup = Ui.Place("Trophy", campaign.Transform, new Vector2(0f, 0.5f), new Vector2(90f, 0f), new Vector2(110f, 110f));
        cup.Image(Palette.Gold, Ui.Shape(VectorShape.Trophy), raycast: false);
        cup.AddComponent<UIHoverAnimation>();
        var total = Ui.Label(campaign.Transform, "Total", "★ 0 / 0", 70f, Palette.PanelText, new Vector2(0f, 0.5f), new Vector2(230f, 0f), new Vector2(440f, 100f), alignment: TextAlignment.MiddleLeft);
        campaign.SetActive(false);

        Action(Ui.Button(card.Transform, "Next", "NEXT", Palette.Play, Ui.Bottom, new Vector2(0f, 70f), new Vector2(520f, 170f), 84f), MenuActionButtonType.OpenNextLevel);
        // WinCard gets every node whose content changes with the result. The star sounds are
        // copied into a new list, so changing that list does not touch the assets; the copy throws
        // if StarSounds is null.
        go.AddComponent(new WinCard
        {
            card = card.Rect(),
            campaignGrowth = 120f,
            titleText = title,
            levelText = level,
            scoreText = score,
            bestText = best,
            stars = stars,
            starSounds = new List<Kestrel.SoundSystem.SfxSound>(assets.StarSounds),
            xpFill = fill,
            playerLevelText = playerLevel,
            xpText = gained,
            campaign = campaign,
            campaignStarsText = total,
        });
        // MenuIdle is the Menu the template must return. WinCard sits beside it on the same node
        // and is added first.
        return go.AddComponent(new MenuIdle { menuType = MenuType.Win, canvasGroup = group });
    });

    /// <summary>
    /// The same build as the win menu with fixed texts, so no component is needed to fill it in.
    /// Its one way out is to restart the level.
    /// </summary>
    private static Template<Menu> LoseMenu() => new("Lose Menu", () =>
    {
        var go = MenuRoot("Lose Menu", out var group);
        Ui.Fill("Shade", go.Transform).Image(Color.Black.WithAlpha(0.35f));
        var card = Card(go.Transform, "Card", new Vector2(860f, 700f), Vector2.Zero);
        Ui.Label(card.Transform, "Title", "Ouch!", 110f, Palette.PanelText, Ui.Top, new Vector2(0f, -70f), new Vector2(800f, 140f));
        Ui.Label(card.Transform, "Text", "Clear a safer way and try again.", 52f, Palette.PanelText.WithAlpha(0.75f), Ui.Center, new Vector2(0f, 20f), new Vector2(760f, 160f), bold: false);
        Action(Ui.Button(card.Transform, "Retry", "RETRY", Palette.Danger, Ui.Bottom, new Vector2(0f, 70f), new Vector2(520f, 170f), 84f), MenuActionButtonType.RestartGame);
        return go.AddComponent(new MenuIdle { menuType = MenuType.Lose, canvasGroup = group });
    });

    /// <summary>
    /// The common start of the pop-ups: a full-size shade, a card in the middle and a title. The
    /// shade is left open to raycasts, so presses beside the card do not reach the menu behind. The
    /// card goes out to the caller, which adds its content there, while the root is returned for
    /// the pop-up's own component.
    /// </summary>
    private static GameObject PopUpFrame(string name, string title, Vector2 size, out GameObject card)
    {
        var go = Ui.Fill(name, null);
        Ui.Fill("Shade", go.Transform).Image(Color.Black.WithAlpha(0.45f));
        card = Card(go.Transform, "Card", size, Vector2.Zero);
        // The title box is 200 narrower than the card, which leaves 100 on either side towards the
        // corners where some pop-ups put a button or the money chip.
        Ui.Label(card.Transform, "Title", title, 84f, Palette.PanelText, Ui.Top, new Vector2(0f, -60f), new Vector2(size.X - 200f, 120f));
        return go;
    }

    /// <summary>
    /// Sets a cross in the card's top-right corner. It must be given the card and not the pop-up's
    /// root, or it would land in the corner of the screen.
    /// </summary>
    private static void CloseButton(Transform card) =>
        Action(Ui.IconButton(card, "Close", VectorShape.Cross, Palette.Danger, Color.White, Ui.TopRight, new Vector2(-30f, -30f), 100f), MenuActionButtonType.ClosePopUp);

    private static Template<PopUp> SettingsPopUp(ContentAssets assets) => new("Settings", () =>
    {
        var go = PopUpFrame("Settings", "Settings", new Vector2(860f, 1280f), out var card);
        CloseButton(card.Transform);
        // Each volume row stands 125 below the switch it belongs to, while the next switch is at
        // least 155 further down, so the rows read as pairs. The switches are given their settings
        // value here; a slider gets just a flag that tells music from sound.
        SwitchRow(card.Transform, "Sound", VectorShape.Speaker, assets.SoundEffects, new Vector2(0f, 390f));
        SliderRow(card.Transform, "Sound Volume", music: false, new Vector2(0f, 265f));
        SwitchRow(card.Transform, "Music", VectorShape.MusicNote, assets.Music, new Vector2(0f, 110f));
        SliderRow(card.Transform, "Music Volume", music: true, new Vector2(0f, -15f));
        SwitchRow(card.Transform, "Fullscreen", VectorShape.Frame, assets.Fullscreen, new Vector2(0f, -180f));
        Action(Ui.Button(card.Transform, "Privacy", "Privacy Policy", Palette.Violet, Ui.Bottom, new Vector2(0f, 80f), new Vector2(560f, 140f), 56f), MenuActionButtonType.OpenPrivacyPolicy);
        return go.AddComponent<SettingsPopUp>();
    });

    /// <summary>
    /// Builds an icon, a caption and a switch in a row 700 wide. The caption doubles as the node's
    /// name, so it should differ between the rows of a card.
    /// </summary>
    private static void SwitchRow(Transform parent, string caption, VectorShape icon, SettingsValue value, Vector2 at)
    {
        var row = Ui.Place(caption, parent, Ui.Center, at, new Vector2(700f, 150f));
        var glyph = Ui.Place("Icon", row.Transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(90f, 90f));
        glyph.Image(Palette.PanelText, Ui.Shape(icon), raycast: false);
        Ui.Label(row.Transform, "Caption", caption, 64f, Palette.PanelText, new Vector2(0f, 0.5f), new Vector2(120f, 0f), new Vector2(330f, 100f), alignment: TextAlignment.MiddleLeft);

        var track = Ui.Place("Switch", row.Transform, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(230f, 120f));
        track.Image(Palette.Play, Ui.Rounded(55f));
        // Two small nodes without an image mark where the knob rests: 55 to either side of the
        // middle. A knob 100 wide then keeps 10 clear of the ends of the 230 track. Resizing the
        // track or the knob means working these points out again.
        var off = Ui.Place("Off", track.Transform, Ui.Center, new Vector2(-55f, 0f), new Vector2(10f, 10f));
        var on = Ui.Place("On", track.Transform, Ui.Center, new Vector2(55f, 0f), new Vector2(10f, 10f));
        // The knob is built in the "on" position and ignores raycasts, so a press on it goes to
        // the track, which holds the switch component.
        var knob = Ui.Place("Knob", track.Transform, Ui.Center, new Vector2(55f, 0f), new Vector2(100f, 100f));
        knob.Image(Color.White, Ui.Shape(VectorShape.Circle), raycast: false);
        // Both components get the same settings value: one for the switch and its knob, the other
        // for the colour of the track.
        track.AddComponent(new SwitcherSettingsValue { settingsValue = value, checkmark = knob.Rect(), offPoint = off.Rect(), onPoint = on.Rect() });
        track.AddComponent(new SwitchTrackTint { value = value });
    }

    /// <summary>
    /// Builds a volume slider. The order in which the components are added matters, and some of the
    /// slider's fields can be filled in only at the end, when its parts exist.
    /// </summary>
    private static void SliderRow(Transform parent, string name, bool music, Vector2 at)
    {
        var row = Ui.Place(name, parent, Ui.Center, at, new Vector2(700f, 90f));
        Ui.Label(row.Transform, "Caption", "Volume", 44f, Palette.PanelText.WithAlpha(0.7f), new Vector2(0f, 0.5f), new Vector2(120f, 0f), new Vector2(200f, 80f), alignment: TextAlignment.MiddleLeft, bold: false);
        var track = Ui.Place("Track", row.Transform, new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(380f, 70f));
        // With the pivot on the right edge, the -20 is a gap to the row's edge and the width runs
        // leftwards, so the track covers 300 to 680 of the row's 700.
        track.Rect().Pivot = new Vector2(1f, 0.5f);
        // An invisible image gives the pointer an area 70 high to hit, while the groove that is
        // seen is 22 high. The groove, fill and knob ignore raycasts so that the press arrives
        // here.
        var hit = track.Image(Color.Clear);
        // The slider first: the pointer's press, drag and click are its own; the button is for the keys' focus.
        var slider = track.AddComponent(new VolumeSlider { music = music, track = track.Rect() });
        var button = track.AddComponent<Button>();
        button.TargetGraphic = hit;
        var groove = Ui.Place("Groove", track.Transform, Ui.Center, Vector2.Zero, new Vector2(380f, 22f));
        groove.Image(Palette.Chip, Ui.Rounded(11f), raycast: false);
        var fill = Ui.Fill("Fill", groove.Transform).Image(Palette.Play, Ui.Rounded(11f), raycast: false);
        fill.FillMethod = FillMethod.Horizontal;
        // The knob is anchored to the middle of the track's left end, which is the zero of the
        // slider; its place along the track is measured from there.
        var knob = Ui.Place("Knob", track.Transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(56f, 56f));
        knob.Image(Color.White, Ui.Shape(VectorShape.Circle), raycast: false);
        // These three could not be set where the slider was created, as the slider had to come
        // before the button and the parts are children of its own track. They must be set before
        // the slider is used.
        slider.fill = fill;
        slider.knob = knob.Rect();
        slider.button = button;
    }

    /// <summary>
    /// This pop-up has no closing cross: the ways out are the two buttons, and RESUME uses the
    /// UnPause action rather than the one that merely closes a pop-up.
    /// </summary>
    private static Template<PopUp> PausePopUp() => new("Pause", () =>
    {
        var go = PopUpFrame("Pause", "Paused", new Vector2(800f, 760f), out var card);
        Action(Ui.Button(card.Transform, "Resume", "RESUME", Palette.Play, Ui.Center, new Vector2(0f, 40f), new Vector2(520f, 160f), 76f), MenuActionButtonType.UnPause);
        Action(Ui.Button(card.Transform, "Restart", "Restart", Palette.Violet, Ui.Center, new Vector2(0f, -190f), new Vector2(520f, 140f), 64f), MenuActionButtonType.RestartGame);
        return go.AddComponent(new PopUpIdle { popUpName = "Pause" });
    });

    private static Template<PopUp> ShopPopUp(ContentAssets assets) => new("Shop", () =>
    {
        var go = PopUpFrame("Shop", "Shop", new Vector2(940f, 1300f), out var card);
        CloseButton(card.Transform);
        MoneyChip(card.Transform, assets.Money, new Vector2(40f, -40f), Palette.PanelText);
        var items = assets.Looks.Items;
        // Items fill two columns from left to right, centred 210 to either side of the middle, in
        // rows 440 apart: item 0 stands at (-210, 140) and item 3 at (210, -300). A fifth item
        // would be centred at -740, below the card's lower edge at -650, so a longer list needs
        // another layout.
        for (var i = 0; i < items.Count; i++)
        {
            var column = i % 2;
            var row = i / 2;
            ShopSlot(card.Transform, items[i], new Vector2((column - 0.5f) * 420f, 140f - (row * 440f)));
        }

        return go.AddComponent(new ShopPopUp { shop = assets.Looks });
    });

    /// <summary>
    /// The constant names both the template and its root, and the Levels button on the start menu
    /// uses it too, so the three stay in step.
    /// </summary>
    private static Template<PopUp> LevelSelect() => new(LevelSelectPopUp.PopUpsName, () =>
    {
        var go = PopUpFrame(LevelSelectPopUp.PopUpsName, "Levels", new Vector2(980f, 1760f), out var card);
        CloseButton(card.Transform);
        var summary = Ui.Label(card.Transform, "Summary", string.Empty, 46f, Palette.PanelText.WithAlpha(0.7f), Ui.Top, new Vector2(0f, -180f), new Vector2(800f, 64f), bold: false);
        // The grid is sized for one page of two columns and five rows: 2 × 440 + 30 = 910 across,
        // and 5 × 230 + 4 × 26 = 1254 of the 1260 down. The cell size, spacing, columns and page
        // size set below have to change along with it.
        var grid = Ui.Place("Grid", card.Transform, Ui.Center, new Vector2(0f, -60f), new Vector2(910f, 1260f));
        // Ten levels a page, turned with the arrows under the grid.
        var bar = Ui.Place("Pages", card.Transform, Ui.Bottom, new Vector2(0f, 30f), new Vector2(800f, 130f));
        var previous = Ui.IconButton(bar.Transform, "Previous Page", VectorShape.ArrowLeft, Palette.Violet, Color.White, new Vector2(0f, 0.5f), new Vector2(65f, 0f), 130f);
        var next = Ui.IconButton(bar.Transform, "Next Page", VectorShape.ArrowRight, Palette.Violet, Color.White, new Vector2(1f, 0.5f), new Vector2(-65f, 0f), 130f);
        var page = Ui.Label(bar.Transform, "Page", string.Empty, 48f, Palette.PanelText, Ui.Center, Vector2.Zero, new Vector2(480f, 100f));
        // The pop-up gets the slot template and makes the slots itself, so none are built here.
        // The page bar is passed as well as its arrows and text, which lets it be handled as a
        // whole.
        return go.AddComponent(new LevelSelectPopUp
        {
            slotTemplate = LevelSlot(),
            slotGrid = grid.Transform,
            columns = 2,
            cellSize = new Vector2(440f, 230f),
            spacing = new Vector2(30f, 26f),
            pageSize = 10,
            previousPage = previous,
            nextPage = next,
            pageText = page,
            pageBar = bar,
            summaryText = summary,
        });
    });

    /// <summary>
    /// One cell of the level grid. It sets no size of its own: its offsets are worked out for the
    /// 440 by 230 cell given in LevelSelect, where the name, for example, covers 184 to 424.
    /// </summary>
    private static Template<LevelSelectSlot> LevelSlot() => new("Level Slot", () =>
    {
        var slot = Ui.Node("Level Slot", null);
        // The level the progression plays next stands in a frame of the play colour.
        var next = Ui.Fill("Next", slot.Transform, -8f);
        // The negative inset makes this frame stick out 8 beyond the slot on every side, and its
        // radius of 48 is the face's 40 plus those 8. It is made before the face, so just the rim
        // shows.
        next.Image(Palette.Play, Ui.Rounded(48f), raycast: false);
        var face = Ui.Fill("Face", slot.Transform).Image(Color.White, Ui.Rounded(40f));
        var button = slot.AddComponent<Button>();
        button.TargetGraphic = face;

        var disc = Ui.Place("Number", slot.Transform, new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(140f, 140f));
        var discImage = disc.Image(Palette.Violet, Ui.Shape(VectorShape.Circle), raycast: false);
        var number = Ui.Label(disc.Transform, "Digits", "1", 72f, Color.White, Ui.Center, Vector2.Zero, new Vector2(140f, 140f));
        // The padlock and the digits share the middle of the disc and are both active as built.
        // LevelSelectSlot receives both and has to choose between them.
        var padlock = Ui.Place("Lock", disc.Transform, Ui.Center, Vector2.Zero, new Vector2(70f, 70f));
        padlock.Image(Color.White, Ui.Shape(VectorShape.Lock), raycast: false);

        var name = Ui.Label(slot.Transform, "Name", string.Empty, 40f, Palette.PanelText, new Vector2(0f, 0.5f), new Vector2(184f, 58f), new Vector2(240f, 100f), alignment: TextAlignment.MiddleLeft);
        // The stars get a holder of their own, which is passed on as starRow, so the whole row can
        // be addressed apart from the single earned stars.
        var starRow = Ui.Place("Record", slot.Transform, new Vector2(0f, 0.5f), new Vector2(184f, -22f), new Vector2(240f, 50f));
        var stars = StarRow(starRow.Transform, "Stars", new Vector2(0f, 0.5f), Vector2.Zero, 46f, 56f, Palette.PanelText.WithAlpha(0.15f));
        var best = Ui.Label(slot.Transform, "Best", string.Empty, 34f, Palette.PanelText.WithAlpha(0.7f), new Vector2(0f, 0.5f), new Vector2(184f, -76f), new Vector2(240f, 50f), bold: false, alignment: TextAlignment.MiddleLeft);

        // The face image is white, so its colour can be replaced outright: openColor is a slightly
        // darkened white and lockedColor a clearly darker one. The disc has its own pair of
        // colours, of which the violet is also the one it is built with.
        return slot.AddComponent(new LevelSelectSlot
        {
            button = button,
            face = face,
            disc = discImage,
            discColor = Palette.Violet,
            discLockedColor = Palette.Rock,
            numberText = number,
            nameText = name,
            bestText = best,
            stars = stars,
            starRow = starRow,
            lockIcon = padlock,
            nextMarker = next,
            openColor = Palette.Darker(Color.White, 0.04f),
            lockedColor = Palette.Darker(Color.White, 0.16f),
        });
    });

    /// <summary>
    /// Builds the tile of one shop item. The background image is also the button's target graphic,
    /// so the whole 380 by 400 tile can be pressed; the parts on it ignore raycasts.
    /// </summary>
    private static void ShopSlot(Transform parent, ShopItem item, Vector2 at)
    {
        var slot = Ui.Place(item.ItemName, parent, Ui.Center, at, new Vector2(380f, 400f));
        var face = slot.Image(Palette.Darker(Color.White, 0.06f), Ui.Rounded(40f));
        var button = slot.AddComponent<Button>();
        button.TargetGraphic = face;

        var figure = Ui.Place("Look", slot.Transform, Ui.Center, new Vector2(0f, 50f), new Vector2(150f, 190f));
        figure.Image(item.Color, Ui.Rounded(40f), raycast: false);
        // The head hangs from the top of the body but is raised by 70, so 70 of its 90 units stand
        // above the body and 20 overlap it, which leaves no gap at the neck.
        var head = Ui.Place("Head", figure.Transform, Ui.Top, new Vector2(0f, 70f), new Vector2(90f, 90f));
        head.Image(Color.FromHex("#FFD9B5"), Ui.Shape(VectorShape.Circle), raycast: false);
        var name = Ui.Label(slot.Transform, "Name", item.ItemName, 50f, Palette.PanelText, Ui.Bottom, new Vector2(0f, 70f), new Vector2(360f, 70f));

        var selected = Ui.Place("Selected", slot.Transform, Ui.TopRight, new Vector2(-16f, -16f), new Vector2(80f, 80f));
        var selectedImage = selected.Image(Palette.Play, Ui.Shape(VectorShape.Check), raycast: false);
        // The "Owned" and price badges stand in exactly the same place, with the price on top.
        // Both are built active, so ShopItemUISlot, which is given both, must show one at a time.
        var open = Ui.Place("Open", slot.Transform, Ui.Bottom, new Vector2(0f, 14f), new Vector2(220f, 56f));
        var openImage = open.Image(Palette.Chip, Ui.Rounded(55f), raycast: false);
        Ui.Label(open.Transform, "Text", "Owned", 38f, Palette.PanelText, Ui.Center, Vector2.Zero, new Vector2(220f, 56f), bold: false);
        var forSell = Ui.Place("ForSell", slot.Transform, Ui.Bottom, new Vector2(0f, 14f), new Vector2(220f, 56f));
        var forSellImage = forSell.Image(Palette.Gold, Ui.Rounded(55f), raycast: false);
        // The price is shortened to text once, while the slot is being built, and trimmed so that
        // spaces around it do not push it off centre. A later change of the cost would not show in
        // a slot already built.
        Ui.Label(forSell.Transform, "Price", Kestrel.Core.Utility.GetShortenNumber(item.Cost).Trim(), 38f, Palette.PanelText, Ui.Center, Vector2.Zero, new Vector2(220f, 56f));

        slot.AddComponent(new ShopItemUISlot
        {
            button = button,
            shopItem = item,
            itemName = name,
            selected = selectedImage,
            open = openImage,
            forSell = forSellImage,
        });
    }

    /// <summary>
    /// Builds the panel at its resting place, 170 below the top, with two animations that carry it
    /// in and out. The manager sits on the holder and not on the panel, so it does not depend on
    /// the panel being active.
    /// </summary>
    private static NotificationManager Notifications(Transform root)
    {
        var holder = Ui.Fill("Notifications", root);
        var panel = Ui.Place("Panel", holder.Transform, Ui.Top, new Vector2(0f, -170f), new Vector2(900f, 170f));
        panel.Image(Palette.PanelText.WithAlpha(0.94f), Ui.Rounded(44f));
        var image = Ui.Place("Icon", panel.Transform, new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(100f, 100f)).Image(Color.White, raycast: false);
        var text = Ui.Label(panel.Transform, "Text", string.Empty, 54f, Color.White, Ui.Center, new Vector2(40f, 0f), new Vector2(760f, 150f));
        // Slides the panel from 300 above the top edge, where a panel 170 high is out of sight,
        // down to its resting place. This and the closing animation move the same panel, so
        // neither is set to run on enable, where they would pull against each other.
        var open = panel.AddComponent(new UIItemAnimation
        {
            type = UIItemAnimation.UIItemAnimationType.Move,
            from = new Vector3(0f, 300f, 0f),
            to = new Vector3(0f, -170f, 0f),
            duration = 0.4f,
            ease = Ease.OutBack,
            onEnable = false,
        });
        open.item = panel.Transform;
        // The opening run in reverse, from -170 to 300. Its start must equal the opening's end, or
        // the panel would jump as it begins to close.
        var close = panel.AddComponent(new UIItemAnimation
        {
            type = UIItemAnimation.UIItemAnimationType.Move,
            from = new Vector3(0f, -170f, 0f),
            to = new Vector3(0f, 300f, 0f),
            duration = 0.3f,
            ease = Ease.InCubic,
            onEnable = false,
        });
        close.item = panel.Transform;
        var notificationPanel = panel.AddComponent(new NotificationPanel { openAnimation = open, closeAnimation = close, text = text, image = image });
        return holder.AddComponent(new NotificationManager { panel = notificationPanel });
    }

    /// <summary>
    /// Builds the yes/no dialog over everything but the focus marker. The question and both
    /// captions are handed to AskManager, so each use can set its own wording.
    /// </summary>
    private static AskManager AskDialog(Transform root)
    {
        var holder = Ui.Fill("Ask", root);
        var panel = Ui.Fill("Panel", holder.Transform);
        panel.Image(Color.Black.WithAlpha(0.45f));
        var card = Card(panel.Transform, "Card", new Vector2(860f, 640f), Vector2.Zero);
        var question = Ui.Label(card.Transform, "Question", string.Empty, 60f, Palette.PanelText, Ui.Top, new Vector2(0f, -60f), new Vector2(760f, 300f));
        // The button is made with an empty caption and gets a separate label over it, because the
        // manager needs the text component itself. The buttons are 340 wide with centres at -190
        // and 190, which leaves 40 between them.
        var yes = Ui.Button(card.Transform, "Yes", string.Empty, Palette.Play, Ui.Bottom, new Vector2(-190f, 60f), new Vector2(340f, 150f));
        var yesText = Ui.Label(yes.Transform, "Caption", "YES", 64f, Color.White, Ui.Center, Vector2.Zero, new Vector2(340f, 150f));
        var no = Ui.Button(card.Transform, "No", string.Empty, Palette.Danger, Ui.Bottom, new Vector2(190f, 60f), new Vector2(340f, 150f));
        var noText = Ui.Label(no.Transform, "Caption", "No", 64f, Color.White, Ui.Center, Vector2.Zero, new Vector2(340f, 150f));
        // The dialog starts hidden by switching off the panel, which carries the shade and the
        // card. The holder with AskManager stays active and can show the panel when a question
        // comes.
        panel.SetActive(false);
        return holder.AddComponent(new AskManager
        {
            panel = panel,
            questionText = question,
            yesButtonText = yesText,
            noButtonText = noText,
            yesButton = yes,
            noButton = no,
        });
    }
}
