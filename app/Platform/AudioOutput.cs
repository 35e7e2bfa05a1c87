using Engine.Audio;
using Engine.Diagnostics;
using Raylib_cs;

namespace Tarn.App.Platform;

/// <summary>
/// Streams the engine's mixer to the sound device from the main loop: every frame, each buffer the device has
/// finished with is refilled. Without a device (or headless) the mixer is still pulled at the game's pace and
/// the samples dropped, so sounds start and end at the same frames either way.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    /// <summary>Frames per device buffer: two of them (about 46 ms) ride out a slow frame without a gap.</summary>
    private const int BufferFrames = 1024;
    private readonly AudioMixer _mixer;
    private readonly float[] _buffer = new float[BufferFrames * 2];
    private readonly bool _device;
    private AudioStream _stream;
    private double _owedFrames;

    private AudioOutput(AudioMixer mixer, bool device)
    {
        _mixer = mixer;
        _device = device;
    }

    public bool HasDevice => _device;

    /// <summary>Opens the sound device; when there is none, logs one line and plays silently.</summary>
    public static AudioOutput Open(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        AlsaMessages.Silence();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No audio device: the game plays silently");
            return new AudioOutput(mixer, device: false);
        }

        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        var output = new AudioOutput(mixer, device: true)
        {
            _stream = Raylib.LoadAudioStream((uint)mixer.SampleRate, 32, 2),
        };
        Raylib.PlayAudioStream(output._stream);
        return output;
    }

    /// <summary>No device at all: the mix is rendered and dropped.</summary>
    public static AudioOutput Silent(AudioMixer mixer) => new(mixer ?? throw new ArgumentNullException(nameof(mixer)), device: false);

    /// <summary>Feeds the device what it has room for, or (silent) renders the frames of <paramref name="elapsedSeconds"/>.</summary>
    public void Pump(float elapsedSeconds)
    {
        if (_device)
        {
            while (Raylib.IsAudioStreamProcessed(_stream))
            {
                _mixer.Render(_buffer);
                fixed (float* p = _buffer)
                {
                    Raylib.UpdateAudioStream(_stream, p, BufferFrames);
                }
            }

            return;
        }

        _owedFrames += elapsedSeconds * _mixer.SampleRate;
        while (_owedFrames >= 1d)
        {
            var frames = (int)Math.Min(BufferFrames, Math.Floor(_owedFrames));
            _mixer.Render(_buffer.AsSpan(0, frames * 2));
            _owedFrames -= frames;
        }
    }

    public void Dispose()
    {
        if (_device)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            Raylib.CloseAudioDevice();
        }
    }
}
