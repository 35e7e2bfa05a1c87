/*
 * Puts a message's text and picture on the panel and switches between an opening and a closing
 * animation. Starting one kills the other first, and with a closing animation set the object is
 * deactivated only once that tween completes. A drag past the threshold goes up to the
 * NotificationManager among the parents, which comes back through SetActive to hide the panel.
 */
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Kestrel.UI.Animations;

namespace Kestrel.UI.NotificationSystem;

/// <summary>The panel a notification shows on; dragging it more than 10 pixels upward dismisses it.</summary>
public class NotificationPanel : Component, IDragHandler
{
    public UIItemAnimation? openAnimation;
    public UIItemAnimation? closeAnimation;
    public Text? text;
    public Image? image;

    public void UpdateUI(string t, Sprite? sprite = null)
    {
        if (text is not null)
        {
            text.Value = t;
        }

        if (image is null)
        {
            return;
        }

        if (sprite is not null)
        {
            image.GameObject.SetActive(true);
            image.Sprite = sprite;
        }
        else
        {
            image.GameObject.SetActive(false);
        }
    }

    public NotificationPanel SetActive(bool value)
    {
        if (value)
        {
            // Left running, the closing tween would reach its callback and deactivate the panel
            // that was just reopened.
            closeAnimation?.KillAnimation();
            GameObject.SetActive(true);
            openAnimation?.Animate();
        }
        else
        {
            openAnimation?.KillAnimation();
            if (closeAnimation is not null)
            {
                closeAnimation.Animate(() => GameObject.SetActive(false));
            }
            else
            {
                GameObject.SetActive(false);
            }
        }

        return this;
    }

    public void KillAnimations()
    {
        closeAnimation?.KillAnimation();
        openAnimation?.KillAnimation();
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        var d = eventData.PressPosition - eventData.Position;
        Log.Info(d.ToString());
        if (d.Y < 0f && MathF.Abs(d.Y) > 10f)
        {
            // Dismissal goes through the manager so that its pending wait is stopped too, not just
            // the panel hidden.
            GetComponentInParent<NotificationManager>()?.Close();
        }
    }
}
