using Engine.Hosting;
using Engine.Scenes;
using Engine.Storage;
using Tarn.UI;

namespace Tarn.App;

/// <summary>
/// Tells the player, once a run and as the notices at start are told, when the store stops taking writes after it
/// opened: the game goes on with the progress in memory, and the store's own warning in the log says why.
/// </summary>
internal sealed class StoreWatch
{
    private readonly SqliteKeyValueStore _store;
    private readonly string _notice;

    private StoreWatch(SqliteKeyValueStore store, string notice)
    {
        _store = store;
        _notice = notice;
    }

    /// <summary>Watches <paramref name="store"/> after every frame, unless the player was already told at start.</summary>
    public static void Start(EngineHost host, IKeyValueStore store, bool toldAtStart, string notice)
    {
        if (toldAtStart || store is not SqliteKeyValueStore sqlite)
        {
            return;
        }

        host.FrameEnded += new StoreWatch(sqlite, notice).AfterFrame;
    }

    private void AfterFrame(EngineHost host)
    {
        if (_store.WriteProblem is null)
        {
            return;
        }

        host.FrameEnded -= AfterFrame;

        // Kept across scene loads: a level that reloads before the interface is up must not take the notice with it.
        var holder = new GameObject("Progress Notice");
        GameObject.DontDestroyOnLoad(holder);
        holder.AddComponent(new StartupNotice { text = _notice });
    }
}
