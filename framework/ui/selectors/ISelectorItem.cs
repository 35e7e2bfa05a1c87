namespace Kestrel.UI.Selectors;

/// <summary>An item of a selector section that shows whether it is selected.</summary>
public interface ISelectorItem
{
    void SetSelection(bool value);
}
