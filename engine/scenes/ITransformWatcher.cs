namespace Engine.Scenes;

/// <summary>Told when a transform or one of its ancestors changes, so a collider's world learns of its move at once.</summary>
internal interface ITransformWatcher
{
    void TransformChanged();
}
