namespace Engine.Scenes;

/// <summary>How a scene was loaded; every load in the game replaces the loaded scene.</summary>
public enum LoadSceneMode
{
    Single,
}
