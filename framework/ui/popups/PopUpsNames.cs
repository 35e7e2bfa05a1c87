namespace Kestrel.UI.PopUpSystem;

/// <summary>Names of the framework's own pop-ups.</summary>
public static class PopUpsNames
{
    public const string SettingPopUp = "Settings";
}
