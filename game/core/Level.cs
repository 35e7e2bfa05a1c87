using Engine.Scenes;

namespace Tarn.Core;

/// <summary>Marks the root of a level's content.</summary>
public class Level : Component
{
}
