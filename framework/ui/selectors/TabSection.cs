using Engine.Scenes;

namespace Kestrel.UI.Selectors;

/// <summary>Marks a tab strip in the designer's layout; its selection is a <see cref="SelectorSection"/>'s.</summary>
public class TabSection : Component
{
}
