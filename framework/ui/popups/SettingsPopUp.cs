namespace Kestrel.UI.PopUpSystem;

/// <summary>The settings panel; its switches are designer-made.</summary>
public class SettingsPopUp : PopUp
{
    public override string PopUpName => PopUpsNames.SettingPopUp;
}
