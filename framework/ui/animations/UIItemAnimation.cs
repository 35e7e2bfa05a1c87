using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;

namespace Kestrel.UI.Animations;

/// <summary>
/// One designer tween of a UI element (scale, move, rotate or fade) from a start to an end value, played each
/// time the element is enabled or on request. Interface tweens run on unscaled time: menus live through a pause.
/// </summary>
public class UIItemAnimation : Component
{
    public enum UIItemAnimationType
    {
        Scale = 0,
        Move = 1,
        Rotate = 2,
        Fade = 3,
    }

    public Transform? item;
    public UIItemAnimationType type = UIItemAnimationType.Scale;
    public Vector3 from;
    public Vector3 to;
    public float duration = 0.5f;
    public float delay;
    public Ease ease = Ease.OutBack;
    public bool onEnable = true;

    protected override void OnEnable()
    {
        if (!onEnable)
        {
            return;
        }

        item ??= Transform;
        Animate();
    }

    protected override void OnDisable() => KillAnimation();

    public void Animate(Action? callback = null)
    {
        KillAnimation();
        if (item is null)
        {
            return;
        }

        Tweener? tween = null;
        switch (type)
        {
            case UIItemAnimationType.Scale:
                item.LocalScale = from;
                tween = Tween.Scale(item, to, duration);
                break;
            case UIItemAnimationType.Move when item is RectTransform rect:
                rect.AnchoredPosition = new Vector2(from.X, from.Y);
                tween = Tween.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, new Vector2(to.X, to.Y), duration, rect);
                break;
            case UIItemAnimationType.Rotate:
                // The start is set in the same (world) space the tween turns in, so a tilted parent cannot shift it.
                item.EulerAngles = from;
                tween = Tween.Rotate(item, to, duration);
                break;
            case UIItemAnimationType.Fade when item.GetComponent<CanvasGroup>() is { } group:
                group.Alpha = from.X;
                tween = Tween.To(() => group.Alpha, a => group.Alpha = a, to.X, duration, group);
                break;
        }

        if (tween is null)
        {
            return;
        }

        tween.SetEase(ease).SetDelay(delay).SetUnscaled();
        if (callback is not null)
        {
            tween.OnComplete(callback);
        }
    }

    public void KillAnimation()
    {
        if (item is null)
        {
            return;
        }

        switch (type)
        {
            case UIItemAnimationType.Fade:
                if (item.GetComponent<CanvasGroup>() is { } group)
                {
                    Tween.Kill(group);
                }

                break;
            default:
                Tween.Kill(item);
                break;
        }
    }
}
