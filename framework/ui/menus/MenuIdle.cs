using Engine.Tweening;
using Engine.UI;

namespace Kestrel.UI.MenuSystem;

/// <summary>A general menu whose type is a designer setting; it fades out over 0.25 s when closed with animation.</summary>
public class MenuIdle : Menu
{
    public MenuType menuType = MenuType.None;
    public CanvasGroup? canvasGroup;

    public override MenuType MenuType => menuType;

    protected override void Awake() => canvasGroup ??= GetComponent<CanvasGroup>();

    public override void SetActive(bool value, bool withAnimation = true)
    {
        if (withAnimation && !value && canvasGroup is not null)
        {
            IsOpen = false;
            var group = canvasGroup;
            Tween.Kill(group);
            Tween.To(() => group.Alpha, a => group.Alpha = a, 0f, 0.25f, group)
                .SetUnscaled()
                .OnComplete(() => GameObject.SetActive(false));
            return;
        }

        if (value && canvasGroup is not null)
        {
            // Reopening stops a fade still running and shows the menu whole again.
            Tween.Kill(canvasGroup);
            canvasGroup.Alpha = 1f;
        }

        base.SetActive(value, withAnimation);
    }

    protected override void OnDestroy()
    {
        if (canvasGroup is not null)
        {
            Tween.Kill(canvasGroup);
        }
    }
}
