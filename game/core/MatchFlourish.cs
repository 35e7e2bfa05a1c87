using System.Numerics;
using Engine.Mathematics;
using Engine.Pooling;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;

namespace Tarn.Core;

/// <summary>
/// The pooled flourish of a strong match: a ring that widens and fades over the cleared tiles and a spray of stars,
/// both bigger for a stronger match. It returns itself to its pool when the ring has faded.
/// </summary>
public class MatchFlourish : Component
{
    public SpriteRenderer? ring;
    public ParticleBurst? stars;
    public Color ringColor = Color.White;

    /// <summary>The ring's final diameter and the stars thrown, for four, five or more, and two lines at once.</summary>
    public float[] ringSizes = [2.6f, 3.4f, 4.2f];
    public int[] starCounts = [10, 16, 24];
    public float duration = 0.45f;

    public void Play(MatchStrength strength)
    {
        var i = Math.Clamp((int)strength - (int)MatchStrength.Four, 0, int.MaxValue);
        if (stars is not null && starCounts.Length > 0)
        {
            stars.Count = starCounts[Math.Min(i, starCounts.Length - 1)];
            stars.Play();
        }

        if (ring is null || ringSizes.Length == 0)
        {
            Done();
            return;
        }

        var size = ringSizes[Math.Min(i, ringSizes.Length - 1)];
        var t = ring.Transform;
        Tween.Kill(t);
        Tween.Kill(ring);
        t.LocalScale = new Vector3(0.3f, 0.3f, 1f);
        ring.Color = ringColor;
        Tween.Scale(t, new Vector3(size, size, 1f), duration).SetEase(Ease.OutCubic).SetRecyclable();
        Tween.Color(ring, static r => r.Color, static (r, c) => r.Color = c, ringColor.WithAlpha(0f), duration).SetEase(Ease.InQuad).SetRecyclable()
            .OnComplete(static f => ((MatchFlourish)f).Done(), this);
    }

    private void Done()
    {
        if (GetComponent<PooledObject>() is { } pooled)
        {
            pooled.Despawn();
        }
        else
        {
            GameObject.SetActive(false);
        }
    }
}
