/*
 * Forwards loads to the registry of whichever host EngineHost.Require returns at each call.
 */
using Engine.Hosting;

namespace Engine.Assets;

/// <summary>The current host's resource registry, for components.</summary>
public static class Resources
{
    /// <summary>
    /// Null can also mean the asset there has another type.
    /// </summary>
    public static T? Load<T>(string path)
        where T : class => EngineHost.Require().Resources.Load<T>(path);

    public static List<T> LoadAll<T>(string folder)
        where T : class => EngineHost.Require().Resources.LoadAll<T>(folder);
}
