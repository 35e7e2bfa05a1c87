using Engine.Assets;
using Engine.Storage;

namespace Kestrel.SettingsSystem;

/// <summary>A persisted on/off setting (stored as 1 or 0 under "SettingsValueKey" + the asset's name).</summary>
public class SettingsValue : DataAsset
{
    public const string SaveKey = "SettingsValueKey";

    public bool initValue = true;

    private bool _value;

    /// <summary>Raised every time the value is set, also when it does not change.</summary>
    public event Action<bool>? OnValueChanged;

    public bool Value => _value;

    private string Key => SaveKey + Name;

    public void SetValue(bool value)
    {
        _value = value;
        OnValueChanged?.Invoke(value);
    }

    public void Setup() => SetValue(Prefs.GetInt(Key, initValue ? 1 : 0) == 1);

    public void Save() => Prefs.SetInt(Key, _value ? 1 : 0);
}
