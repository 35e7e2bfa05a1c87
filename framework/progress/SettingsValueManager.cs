/*
 * Passes a load or a save on to each listed settings asset in array order; loading therefore
 * raises each asset's OnValueChanged, and an empty list does nothing.
 */
using Engine.Scenes;

namespace Kestrel.SettingsSystem;

/// <summary>Loads and saves the listed settings values.</summary>
public class SettingsValueManager : Component
{
    public SettingsValue[] settingsValues = Array.Empty<SettingsValue>();

    public void Setup()
    {
        foreach (var value in settingsValues)
        {
            value.Setup();
        }
    }

    public void Save()
    {
        foreach (var value in settingsValues)
        {
            value.Save();
        }
    }
}
