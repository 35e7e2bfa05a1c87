using Engine.Diagnostics;
using Engine.Scenes;
using Kestrel.UI;
using Kestrel.UI.NotificationSystem;

namespace Tarn.UI;

/// <summary>Shows one message as a notification as soon as the interface has one to show it on, then switches itself off.</summary>
public class StartupNotice : Component
{
    public string text = string.Empty;

    protected override void Update()
    {
        var notifications = UIManager.Instance?.NotificationManager ?? NotificationManager.Instance;
        if (notifications is null || !notifications.IsActiveAndEnabled)
        {
            return;
        }

        notifications.ShowNotification(text);
        Log.Info($"Notice shown: {text}");
        Enabled = false;
    }
}
