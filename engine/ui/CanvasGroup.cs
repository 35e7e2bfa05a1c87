using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Settings for a whole subtree: its alpha multiplies down the tree, <see cref="Interactable"/> false disables
/// every button below it, and <see cref="BlocksRaycasts"/> false makes every graphic below it unhittable. A
/// full-screen cover that must take every pointer event is a group with a full-screen image (any colour, even
/// fully transparent) as a raycast target: while the group blocks raycasts, nothing beneath it is pressed.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>0 to 1 (values outside are clamped); multiplies the alpha of everything below.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False disables the buttons below (they show their disabled colour and ignore clicks).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets the pointer pass through every graphic below, as if they were not there.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>The product of the alphas of the enabled groups on <paramref name="gameObject"/> and its ancestors.</summary>
    public static float AlphaOf(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        var alpha = 1f;
        for (var t = gameObject.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { IsEnabledNow: true } g && g.IsLive)
                {
                    alpha *= g._alpha;
                }
            }
        }

        return alpha;
    }

    /// <summary>Whether every enabled group on <paramref name="gameObject"/> and its ancestors is interactable.</summary>
    public static bool AllowsInteraction(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        for (var t = gameObject.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { IsEnabledNow: true, Interactable: false } g && g.IsLive)
                {
                    return false;
                }
            }
        }

        return true;
    }
}
