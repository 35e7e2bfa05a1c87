using System.Numerics;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Input;
using Engine.Storage;
using Kestrel.Core;
using Kestrel.SettingsSystem;
using Kestrel.UI;
using Tarn.Content;

namespace App.Tests;

/// <summary>
/// An input script that opens Settings from the start menu and flips the Sound switch, then leaves the pop-up open:
/// the switch saves its value itself only when the pop-up closes, so until then only the game's quit (its quit hooks
/// and the store's save) can keep the change. Recorded in-process at the headless run's 540 × 960 (the game's
/// singletons are class-wide: record only in a collection that runs alone, see <see cref="InProcessCollection"/>).
/// </summary>
public static class SettingsScripts
{
    /// <summary>The script, the store key of the Sound setting, and the value the flip leaves in it.</summary>
    public sealed record Flip(string Path, string Key, int FlippedValue);

    /// <summary>Records the script to <paramref name="path"/>.</summary>
    public static Flip RecordSoundFlip(string path)
    {
        Log.EchoToConsole = false;
        using var host = new EngineHost(new EngineOptions());
        host.Set<IKeyValueStore>(new MemoryKeyValueStore());
        var pointer = new QueuedInputSource();
        var recorder = new InputRecorder(pointer);
        var input = host.Get<InputSystem>();
        input.ForwardApplicationEvents = true;
        input.Source = recorder;
        input.ScreenSize = new Vector2(540f, 960f);
        GameContent.Install(host, new ContentOptions());
        host.SceneManager.LoadScene(GameContent.SplashSceneName);
        host.Step();

        SolutionScripts.Until(host, () => GameManager.Instance?.CurrentBaseState == BaseGameState.StartMenu && UIManager.Instance?.MenuManager is not null, "the start menu never came up");
        host.StepFrames(10);
        SolutionScripts.Press(host, pointer, SolutionScripts.Centre(SolutionScripts.StartMenuButton("Settings")));
        host.StepFrames(20);
        var popUp = UIManager.Instance!.PopUpManager!.GetPopUp("Settings")!;
        Assert.True(popUp.IsActive, "Settings did not open");
        var sound = popUp.GameObject.GetComponentsInChildren<SwitcherSettingsValue>().Single(s => s.Transform.Parent?.Name == "Sound");
        var before = sound.settingsValue!.Value;
        SolutionScripts.Press(host, pointer, SolutionScripts.Centre(sound));
        host.StepFrames(10);
        Assert.True(sound.settingsValue.Value != before, "the Sound switch did not flip");

        // A last event well after the flip: once the game logs the script's end, the flip has happened.
        pointer.Move(new Vector2(270f, 80f));
        host.Step();
        recorder.Script.Save(path);
        Assert.True(popUp.IsActive, "the Settings pop-up closed, and with it the switch saved itself");
        return new Flip(path, SettingsValue.SaveKey + sound.settingsValue.Name, sound.settingsValue.Value ? 1 : 0);
    }
}
