namespace Engine.Storage;

/// <summary>One stored value: text when <see cref="Text"/> is set, otherwise the int.</summary>
internal readonly record struct StoredValue(int Int, string? Text)
{
    public bool IsText => Text is not null;

    public static StoredValue Of(int value) => new(value, null);

    public static StoredValue Of(string value) => new(0, value);
}
