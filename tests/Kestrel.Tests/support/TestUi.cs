using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Kestrel.UI;
using Kestrel.UI.Animations;
using Kestrel.UI.MenuSystem;
using Kestrel.UI.NotificationSystem;
using Kestrel.UI.PopUpSystem;

namespace Kestrel.Tests.Support;

/// <summary>Small designer-like builders for interface pieces in tests: elements, buttons, menus, pop-ups and the UI services.</summary>
public static class TestUi
{
    /// <summary>An element of <paramref name="size"/> whose centre sits <paramref name="position"/> from its parent's centre.</summary>
    public static GameObject Element(string name, Transform? parent, Vector2 position = default, Vector2? size = null)
    {
        var go = new GameObject(name, new RectTransform());
        go.Transform.SetParent(parent, false);
        ((RectTransform)go.Transform).Place(new Vector2(0.5f, 0.5f), position, size ?? new Vector2(100f, 100f));
        return go;
    }

    /// <summary>True when the element is drawn above its siblings: the last child of its parent.</summary>
    public static bool IsOnTop(Component element)
    {
        ArgumentNullException.ThrowIfNull(element);
        var transform = element.Transform;
        return transform.Parent is { } parent && transform.GetSiblingIndex() == parent.ChildCount - 1;
    }

    /// <summary>A hittable element with a button.</summary>
    public static Button Button(string name, Transform parent, Vector2 position = default)
    {
        var go = Element(name, parent, position, new Vector2(160f, 80f));
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }

    /// <summary>A button that asks for <paramref name="action"/> (a <see cref="MenuActionButton"/> or a subclass).</summary>
    public static T ActionButton<T>(Transform parent, MenuActionButtonType action, Vector2 position = default)
        where T : MenuActionButton, new()
    {
        var button = Button(action.ToString(), parent, position);
        return button.GameObject.AddComponent(new T { actionType = action });
    }

    /// <summary>A full-screen menu that fades with its canvas group; <paramref name="content"/> fills it.</summary>
    public static Template<Menu> Menu(MenuType type, Action<GameObject>? content = null) => new($"{type} Menu", () =>
    {
        var go = new GameObject($"{type} Menu", new RectTransform());
        ((RectTransform)go.Transform).Stretch();
        go.AddComponent<CanvasGroup>();
        var menu = go.AddComponent(new MenuIdle { menuType = type });
        content?.Invoke(go);
        return menu;
    });

    /// <summary>A full-screen pop-up named <paramref name="name"/>; <paramref name="content"/> fills it.</summary>
    public static Template<PopUp> PopUp(string name, Action<GameObject>? content = null) =>
        PopUp(name, () => new PopUpIdle { popUpName = name }, content);

    /// <summary>A full-screen pop-up of a given kind; <paramref name="content"/> fills it.</summary>
    public static Template<PopUp> PopUp(string name, Func<PopUp> create, Action<GameObject>? content = null) => new(name, () =>
    {
        ArgumentNullException.ThrowIfNull(create);
        var go = new GameObject(name, new RectTransform());
        ((RectTransform)go.Transform).Stretch();
        var popUp = go.AddComponent(create());
        content?.Invoke(go);
        return popUp;
    });

    /// <summary>
    /// The notification service on a UI root: a panel at the top that slides in from 300 units above in 0.4 s and
    /// back up in 0.3 s, with a label and a picture.
    /// </summary>
    public static NotificationManager Notifications(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var holder = Element("Notifications", root.Transform, size: new Vector2(1080f, 1920f));
        var panel = Element("Panel", holder.Transform, new Vector2(0f, 700f), new Vector2(900f, 170f));
        panel.AddComponent<Image>();
        var text = Element("Text", panel.Transform).AddComponent(new Text { RaycastTarget = false });
        var image = Element("Icon", panel.Transform, new Vector2(-380f, 0f)).AddComponent(new Image { RaycastTarget = false });
        var rest = new Vector3(0f, 700f, 0f);
        var above = new Vector3(0f, 1000f, 0f);
        var open = panel.AddComponent(new UIItemAnimation
        {
            type = UIItemAnimation.UIItemAnimationType.Move,
            from = above,
            to = rest,
            duration = 0.4f,
            onEnable = false,
            item = panel.Transform,
        });
        var close = panel.AddComponent(new UIItemAnimation
        {
            type = UIItemAnimation.UIItemAnimationType.Move,
            from = rest,
            to = above,
            duration = 0.3f,
            onEnable = false,
            item = panel.Transform,
        });
        var manager = holder.AddComponent(new NotificationManager
        {
            panel = panel.AddComponent(new NotificationPanel { openAnimation = open, closeAnimation = close, text = text, image = image }),
        });
        root.GetComponent<UIManager>()!.notificationManager = manager;
        return manager;
    }

    /// <summary>The question dialog on a UI root, hidden, with its yes and no buttons.</summary>
    public static AskManager Ask(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var holder = Element("Ask", root.Transform, size: new Vector2(1080f, 1920f));
        var panel = Element("Panel", holder.Transform, size: new Vector2(800f, 600f));
        var question = Element("Question", panel.Transform, new Vector2(0f, 150f)).AddComponent(new Text { RaycastTarget = false });
        var yes = Button("Yes", panel.Transform, new Vector2(-200f, -150f));
        var no = Button("No", panel.Transform, new Vector2(200f, -150f));
        panel.SetActive(false);
        var manager = holder.AddComponent(new AskManager
        {
            panel = panel,
            questionText = question,
            yesButtonText = Element("Caption", yes.Transform).AddComponent(new Text { RaycastTarget = false }),
            noButtonText = Element("Caption", no.Transform).AddComponent(new Text { RaycastTarget = false }),
            yesButton = yes,
            noButton = no,
        });
        root.GetComponent<UIManager>()!.askManager = manager;
        return manager;
    }
}
