/*
 * Runs a notification as one routine that opens the panel, waits for the duration and closes it
 * again. A new message stops the running routine first, so it gets its full time instead of being
 * cut short by the previous wait. The panel does the drawing and animating, and calls Close here
 * when a drag dismisses it.
 */
using System.Collections;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Time;

namespace Kestrel.UI.NotificationSystem;

/// <summary>Shows a short message on a panel that animates in, stays for <c>duration</c> seconds and animates out.</summary>
public class NotificationManager : Component
{
    public NotificationPanel? panel;
    public float duration = 2f;

    public static NotificationManager? Instance
    {
        get => EngineHost.Current?.GetSingleton<NotificationManager>();
        private set => EngineHost.Require().SetSingleton(value);
    }

    public bool IsActive { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        panel?.GameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        StopAllRoutines();
        panel?.KillAnimations();
    }

    public NotificationManager ShowNotification(string t, Sprite? sprite = null)
    {
        StopAllRoutines();
        StartRoutine(Show());
        panel?.UpdateUI(t, sprite);
        return this;
    }

    public void Close()
    {
        StopAllRoutines();
        IsActive = false;
        panel?.SetActive(false);
    }

    private IEnumerator Show()
    {
        IsActive = true;
        panel?.SetActive(true);
        yield return new WaitForSeconds(duration);
        panel?.SetActive(false);
        // IsActive drops as the closing animation starts, so the panel can still be visible for a
        // moment after it turns false.
        IsActive = false;
    }
}
