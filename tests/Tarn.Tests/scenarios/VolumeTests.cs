using System.Numerics;
using Engine.Audio;
using Engine.UI;
using Kestrel.SoundSystem;
using Tarn.Tests.Support;
using Tarn.UI;

namespace Tarn.Tests.Scenarios;

/// <summary>The settings' sliders set the effects' and the music's volume where they are pressed and dragged; the next start keeps them.</summary>
public class VolumeTests
{
    [Fact]
    public void TheSlidersSetTheVolumesThatTheSourcesPlayAtAndTheNextStartReadsThemBack()
    {
        var store = new Engine.Storage.MemoryKeyValueStore();
        float ambientFull;
        using (var game = new GameHarness(store: store).Boot())
        {
            game.StepSeconds(1f);
            Click(game, game.LiveButtonCentre("Settings"));
            // The card has popped in.
            game.StepSeconds(0.5f);
            var sound = SoundManager.Instance!;
            ambientFull = sound.ambientSource!.Volume;

            Press(game, Slider(game, false), 0.25f, drag: null);
            Assert.Equal(0.25f, sound.EffectsVolume, 2);
            Assert.Equal(0.25f, sound.sfxSource!.Volume, 2);

            Press(game, Slider(game, true), 0.9f, drag: 0.5f);
            Assert.Equal(0.5f, sound.MusicVolume, 2);
            Assert.Equal(ambientFull * 0.5f, sound.ambientSource.Volume, 2);
            Assert.Equal(25, store.GetInt(SoundManager.EffectsVolumeKey));
            Assert.Equal(50, store.GetInt(SoundManager.MusicVolumeKey));

            // The switch still mutes, whatever the volume.
            game.Assets.SoundEffects.SetValue(false);
            Assert.True(sound.sfxSource.Mute);
        }

        // The next start, on what the store kept (the first game's store goes with its host).
        var kept = new Engine.Storage.MemoryKeyValueStore();
        kept.SetInt(SoundManager.EffectsVolumeKey, 25);
        kept.SetInt(SoundManager.MusicVolumeKey, 50);
        using var again = new GameHarness(store: kept).Boot();
        again.Step(5);
        Assert.Equal((0.25f, 0.5f), (SoundManager.Instance!.EffectsVolume, SoundManager.Instance.MusicVolume));
        Assert.Equal(0.25f, SoundManager.Instance.sfxSource!.Volume, 2);
        Assert.Equal(ambientFull * 0.5f, SoundManager.Instance.ambientSource!.Volume, 2);
    }

    private static VolumeSlider Slider(GameHarness game, bool music) =>
        game.Host.SceneManager.LoadedRoots().SelectMany(r => r.GetComponentsInChildren<VolumeSlider>()).Single(s => s.music == music);

    /// <summary>Presses the track at a share of its length, and drags to another share before letting go.</summary>
    private static void Press(GameHarness game, VolumeSlider slider, float at, float? drag)
    {
        var corners = new Vector2[4];
        slider.track!.GetScreenCorners(corners);
        var left = (corners[0] + corners[1]) / 2f;
        var right = (corners[2] + corners[3]) / 2f;
        Vector2 Along(float t) => Vector2.Lerp(left, right, t);
        game.Pointer.Down(Along(at));
        game.Step();
        if (drag is float to)
        {
            game.Pointer.Move(Along(to));
            game.Step();
        }

        game.Pointer.Up(Along(drag ?? at));
        game.Step();
    }

    private static void Click(GameHarness game, Vector2 at)
    {
        game.Pointer.Down(at);
        game.Pointer.Up(at);
        game.Step(2);
    }
}
