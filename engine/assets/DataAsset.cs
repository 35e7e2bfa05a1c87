namespace Engine.Assets;

/// <summary>
/// Base of designer data assets: plain records of designer values that may also hold run-time state, shared by
/// every holder of the same asset. <see cref="Name"/> is the asset's own name, which persistent keys use.
/// </summary>
public abstract class DataAsset
{
    public string Name { get; set; } = string.Empty;

    public override string ToString() => string.IsNullOrEmpty(Name) ? GetType().Name : Name;
}
