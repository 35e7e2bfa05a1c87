namespace Engine.Tweening;

/// <summary>The kind of value a tweener drives, so that <see cref="Tweener.From(float)"/> and its overloads can check theirs.</summary>
internal enum ValueKind
{
    Float,
    Vector2,
    Vector3,
    Color,
}
