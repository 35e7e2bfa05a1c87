namespace Kestrel.UI;

/// <summary>An action button for test panels; it behaves exactly like <see cref="MenuActionButton"/>.</summary>
public class TestActionButton : MenuActionButton
{
    public enum TestActionButtonType
    {
    }
}
