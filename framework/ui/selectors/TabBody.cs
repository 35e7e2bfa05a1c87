using Engine.Scenes;

namespace Kestrel.UI.Selectors;

/// <summary>Marks a tab page in the designer's layout.</summary>
public class TabBody : Component
{
}
