/*
 * Forwards each member to the SceneManager of whichever host EngineHost.Require returns at that
 * moment, keeping no state itself.
 */
using Engine.Hosting;

namespace Engine.Scenes;

/// <summary>Shortcuts to the current host's <see cref="SceneManager"/>, for components.</summary>
public static class Scenes
{
    private static SceneManager Manager => EngineHost.Require().SceneManager;

    public static Scene ActiveScene => Manager.ActiveScene;

    public static void LoadScene(string name) => Manager.LoadScene(name);

    public static void LoadScene(int buildIndex) => Manager.LoadScene(buildIndex);

    public static SceneLoadOperation LoadSceneAsync(string name) => Manager.LoadSceneAsync(name);

    /// <summary>
    /// Handlers live on the manager itself, so unsubscribe while the same host is current; after a
    /// switch, removal reaches another manager.
    /// </summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded
    {
        add => Manager.SceneLoaded += value;
        remove => Manager.SceneLoaded -= value;
    }
}
