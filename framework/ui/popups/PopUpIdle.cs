namespace Kestrel.UI.PopUpSystem;

/// <summary>A general pop-up whose name is a designer setting.</summary>
public class PopUpIdle : PopUp
{
    public string popUpName = "Name";

    public override string PopUpName => popUpName;
}
