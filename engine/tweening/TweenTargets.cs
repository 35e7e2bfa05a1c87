using Engine.Scenes;

namespace Engine.Tweening;

/// <summary>How tweens recognise their target: for kills by target and for targets that were destroyed.</summary>
internal static class TweenTargets
{
    public static bool IsGone(object? target) => target switch
    {
        Component c => !c.IsLive,
        GameObject g => !g.IsLive,
        _ => false,
    };

    // Asking about an object also finds the tweens of its components (its transform, above all).
    public static bool Matches(object? own, object query) =>
        own is not null && (ReferenceEquals(own, query) || (query is GameObject g && own is Component c && c.HasObject && c.GameObject == g));
}
