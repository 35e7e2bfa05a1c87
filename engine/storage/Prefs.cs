using Engine.Hosting;

namespace Engine.Storage;

/// <summary>
/// The current host's persistent key-value store, for components. A host without a store installed gets an
/// in-memory one, so tests and tools never touch the player's progress by accident.
/// </summary>
public static class Prefs
{
    /// <summary>The store in use: the one installed with <c>host.Set&lt;IKeyValueStore&gt;(...)</c>, or a fresh in-memory store.</summary>
    public static IKeyValueStore Store
    {
        get
        {
            var host = EngineHost.Require();
            var store = host.Find<IKeyValueStore>();
            if (store is null)
            {
                store = new MemoryKeyValueStore();
                host.Set(store);
            }

            return store;
        }
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void Save() => Store.Save();
}
