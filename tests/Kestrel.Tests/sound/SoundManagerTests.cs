/*
 * Checks which sounds start, and what is truly audible, under the music and effects settings. Two
 * views are combined: IsPlaying tells whether a source was started, and Peak renders the mixer to
 * measure what would be heard. Playback moves on only when a test renders, so positions are exact.
 * Settings that must hold at launch are stored before Start.
 */
using Engine.Audio;
using Kestrel.SoundSystem;
using Kestrel.Tests.Support;

namespace Kestrel.Tests.Sound;

public class SoundManagerTests
{
    private static float Peak(int frames)
    {
        // Two samples per frame, one for each stereo channel.
        var buffer = new float[frames * 2];
        AudioSystem.Current.Mixer.Render(buffer);
        return buffer.Max(MathF.Abs);
    }

    [Fact]
    public void EffectsAreStartedWhileMutedAndHeardWhenTheSettingTurnsOn()
    {
        using var f = new GameFixture();
        f.Store.SetInt("SettingsValueKeySfx", 0);
        f.Store.SetInt("SettingsValueKeyMusic", 0);
        f.Start();
        var sfx = f.Sound.sfxSource!;

        f.Sound.Click();
        Assert.True(sfx.IsPlaying);
        Assert.Equal(0f, Peak(512));

        // Only 512 of the beep's 4410 samples have been rendered, so the same click is still
        // running and becomes audible at close to its level of 0.25.
        f.Sfx.SetValue(true);
        Assert.True(Peak(512) > 0.2f);
    }

    [Fact]
    public void MusicStartsWhenItsSettingTurnsOnAndResumesRatherThanRestarts()
    {
        using var f = new GameFixture();
        f.Store.SetInt("SettingsValueKeyMusic", 0);
        f.Start();
        var ambient = f.Sound.ambientSource!;
        Assert.False(ambient.IsPlaying);

        f.Music.SetValue(true);
        Assert.True(ambient.IsPlaying);
        // Called to move playback on by 1000 frames; the level is ignored.
        Peak(1000);
        f.Music.SetValue(false);
        Peak(1000);
        f.Music.SetValue(true);

        // 1000 frames while on and 1000 while off: the position moves on during silence too. A
        // restart would read 0, and 2000 is still short of the clip's 4410 samples, so no loop
        // blurs the count.
        Assert.Equal(2000, ambient.Core.TimeSamples);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void MusicGivenAfterTheStartPlaysAsItsSettingSays(bool musicOn)
    {
        using var f = new GameFixture();
        f.Store.SetInt("SettingsValueKeyMusic", musicOn ? 1 : 0);
        f.Start();
        var ambient = f.Sound.ambientSource!;
        // At 0.5 the tune is twice as loud as the beep set as the default music, so a peak above
        // 0.4 can't come from the beep alone.
        var tune = AudioClip.FromMono("tune", 44100, Enumerable.Repeat(0.5f, 4410).ToArray());

        f.Sound.SetAmbientClip(tune);

        Assert.Same(tune, ambient.Clip);
        Assert.Same(tune, f.Sound.ambientClip);
        Assert.Equal(musicOn, ambient.IsPlaying);
        if (!musicOn)
        {
            f.Music.SetValue(true);
            Assert.True(ambient.IsPlaying);
        }

        Assert.True(Peak(512) > 0.4f);
    }

    [Fact]
    public void StatesPlayTheirSoundsAndUnknownTypesPlayNothing()
    {
        using var f = new GameFixture().Start();
        var sfx = f.Sound.sfxSource!;
        // The fixture has no sound for Money, so the request must pass without an error and
        // without starting the source.
        f.Sound.PlaySound(SfxType.Money);
        Assert.False(sfx.IsPlaying);

        f.Game.StartGame();
        Assert.True(sfx.IsPlaying);
        Assert.InRange(sfx.Pitch, 0.75f, 1.25f);
    }

    [Fact]
    public void PitchBelongsToTheSharedSourceAndInactiveSoundsAreNeverHeard()
    {
        using var f = new GameFixture().Start();
        var sfx = f.Sound.sfxSource!;
        var random = new SfxSound { clip = f.Beep, randomPitch = true, pitchOffset = 0f };
        var plain = new SfxSound { clip = f.Beep, randomPitch = false };
        // Pitch is a property of the source, not of the sound: a plain sound keeps the 1.2 it
        // finds, while a random one with an offset of 0 sets exactly 1.
        sfx.Pitch = 1.2f;
        plain.Play(sfx);
        Assert.Equal(1.2f, sfx.Pitch);
        random.Play(sfx);
        Assert.Equal(1f, sfx.Pitch);

        // Earlier beeps are still active because nothing has been rendered, so without this stop
        // IsPlaying would be true whatever the inactive sound did.
        sfx.Stop();
        new SfxSound { clip = f.Beep, isActive = false }.Play(sfx);
        Assert.False(sfx.IsPlaying);
    }
}
