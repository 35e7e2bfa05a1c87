using System.Diagnostics.CodeAnalysis;

namespace Engine.Storage;

/// <summary>
/// A small persistent key-value store for player progress and settings.
/// </summary>
/// <remarks>
/// Integers and text are separate kinds: a key holds one or the other. Getting an int of a key
/// that holds text returns the default (and vice versa), and setting a key replaces whatever
/// kind it held before. Keys and text are compared and kept exactly as given (ordinal).
/// Reads always see the last value set, also while it has not reached the file yet.
/// </remarks>
public interface IKeyValueStore : IDisposable
{
    /// <summary>False when progress is only kept in memory and is lost when the game quits.</summary>
    bool IsPersistent { get; }

    /// <summary>The int stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when it is missing or holds text.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>False, with <paramref name="value"/> 0, when the key is missing or holds text.</summary>
    bool TryGetInt(string key, out int value);

    void SetInt(string key, int value);

    /// <summary>The text stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when it is missing or holds an int.</summary>
    string GetString(string key, string defaultValue = "");

    /// <summary>False, with <paramref name="value"/> null, when the key is missing or holds an int.</summary>
    bool TryGetString(string key, [NotNullWhen(true)] out string? value);

    void SetString(string key, string value);

    /// <summary>Whether the key holds a value of either kind.</summary>
    bool HasKey(string key);

    /// <summary>Removes the key; nothing happens when it is missing.</summary>
    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>
    /// Holds back every set and delete until the returned scope is disposed, then writes them all in one commit:
    /// a kill at any moment leaves either none of them or all of them. Batches nest; the outermost one commits.
    /// Reads inside the batch already see its values.
    /// </summary>
    IDisposable BeginBatch();

    /// <summary>
    /// Flushes what was set so far. Stores whose every set is already durable may do nothing
    /// here, or use it to make the data survive more than the process dying (power loss).
    /// </summary>
    void Save();
}
