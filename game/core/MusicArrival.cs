using Engine.Audio;
using Engine.Diagnostics;
using Engine.Scenes;
using Kestrel.SoundSystem;

namespace Tarn.Core;

/// <summary>
/// Gives the sound manager its music once the music is made. The making (a tenth of a second of four cores)
/// begins at the scene's second update, once its first frame is out, so that it never competes with the window
/// opening or with the first frame; the music then starts a few frames late, as if it had been there.
/// </summary>
public sealed class MusicArrival : Component
{
    public SoundManager? sound;

    /// <summary>Starts the making (or returns it under way, or done).</summary>
    public Func<Task<AudioClip>>? make;

    private bool _firstUpdateSeen;
    private Task<AudioClip>? _making;

    protected override void Update()
    {
        if (sound is null || make is null)
        {
            Enabled = false;
            return;
        }

        if (_making is null)
        {
            if (!_firstUpdateSeen)
            {
                _firstUpdateSeen = true;
                return;
            }

            _making = make();
        }

        if (!_making.IsCompleted)
        {
            return;
        }

        Enabled = false;
        if (_making.IsCompletedSuccessfully)
        {
            sound.SetAmbientClip(_making.Result);
        }
        else
        {
            Log.Error($"The music could not be made, so the game plays without it: {_making.Exception?.GetBaseException().Message}");
        }
    }
}
