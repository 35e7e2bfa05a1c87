/*
 * Checks that an AudioSource goes on using its own host's mixer after a second host has started.
 */
using Engine.Audio;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tests.Support;

namespace Engine.Tests.Audio;

public class AudioSourceTests
{
    [Fact]
    public void ASourceStaysWithTheMixerOfItsOwnHostWhenAnotherHostStarts()
    {
        using var first = new TestHost();
        var go = new GameObject("speaker");
        go.AddComponent<AudioSource>();
        var mixer = first.Host.Get<AudioSystem>().Mixer;
        using var second = new EngineHost();

        // Disabling removes the source from the mixer and enabling adds it again, both after the
        // second host exists.
        go.SetActive(false);
        Assert.Equal(0, mixer.SourceCount);
        go.SetActive(true);
        Assert.Equal(1, mixer.SourceCount);
        Assert.Null(second.Find<AudioSystem>());
    }
}
