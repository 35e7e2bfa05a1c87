using System.Globalization;
using Engine.Diagnostics;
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

    /// <summary>
    /// The int under <paramref name="key"/> within <paramref name="min"/>..<paramref name="max"/>, or
    /// <paramref name="defaultValue"/> when it is missing. A key holding text is read as missing and a number outside
    /// the range is brought to its nearest end, each with a warning: stored progress may come from anywhere.
    /// </summary>
    public static int GetInt(string key, int defaultValue, int min, int max)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(min, max);
        var store = Store;
        if (!store.TryGetInt(key, out var value))
        {
            if (store.TryGetString(key, out var text))
            {
                Log.Warning($"Stored '{key}' is the text '{text}', not a number; it is read as missing ({defaultValue.ToString(CultureInfo.InvariantCulture)})");
            }

            return defaultValue;
        }

        if (value < min || value > max)
        {
            var clamped = Math.Clamp(value, min, max);
            Log.Warning($"Stored '{key}' is {value.ToString(CultureInfo.InvariantCulture)}, outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}; {clamped.ToString(CultureInfo.InvariantCulture)} is used");
            return clamped;
        }

        return value;
    }

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>Writes every set until the scope is disposed in one commit: see <see cref="IKeyValueStore.BeginBatch"/>.</summary>
    public static IDisposable BeginBatch() => Store.BeginBatch();

    public static void Save() => Store.Save();
}
