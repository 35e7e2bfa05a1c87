using System.Numerics;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Input;
using Engine.Storage;
using Kestrel.Core;
using Kestrel.UI;
using Tarn.Content;

namespace App.Tests;

/// <summary>The notice the app hands the content (a store problem) on the game's own interface, in-process.</summary>
[Collection(InProcessCollection.Name)]
public class StartupNoticeTests
{
    private static EngineHost Boot(string? notice)
    {
        Log.EchoToConsole = false;
        var host = new EngineHost(new EngineOptions { CatchHookExceptions = false, Seed = 11 });
        host.Set<IKeyValueStore>(new MemoryKeyValueStore());
        var input = host.Get<InputSystem>();
        input.Source = new QueuedInputSource();
        input.ScreenSize = new Vector2(540f, 960f);
        var options = new ContentOptions();
        GameContent.Install(host, options);

        // Set after the install, as the app does once the store has opened.
        options.StartupNotice = notice;
        host.SceneManager.LoadScene(GameContent.SplashSceneName);
        host.StepFrames(3);
        return host;
    }

    [Theory]
    [InlineData("Progress will not be saved: the data folder cannot be written.")]
    [InlineData("Your saved progress was damaged and has been reset.")]
    [InlineData("Your progress was saved by a newer version of Tarn: it is left as it is, and this run's progress will not be saved.")]
    public void TheNoticeIsShownOnTheStartMenuOnceARun(string notice)
    {
        using var host = Boot(notice);

        var notifications = UIManager.Instance!.NotificationManager!;
        Assert.True(notifications.IsActive);
        Assert.Equal(notice, notifications.panel!.text!.Value);
        Assert.True(notifications.panel.GameObject.ActiveInHierarchy);

        host.StepSeconds(notifications.duration + 1f);
        Assert.False(notifications.IsActive);

        // A level reloads the game scene: the notice was for the run, not for each level.
        GameManager.Instance!.RestartCurrentLevel();
        host.StepSeconds(2f);
        Assert.False(UIManager.Instance!.NotificationManager!.IsActive);
    }

    [Fact]
    public void WithoutANoticeNothingIsShown()
    {
        using var host = Boot(null);

        Assert.False(UIManager.Instance!.NotificationManager!.IsActive);
    }
}
