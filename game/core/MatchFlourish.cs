using System.Numerics;
using Engine.Mathematics;
using Engine.Pooling;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Time;
using Engine.Tweening;

namespace Tarn.Core;

/// <summary>
/// The pooled flourish of a strong match: a thin ring that widens and fades over the cleared tiles and a spray of
/// stars, both bigger for a stronger match. It returns itself to its pool when the ring has faded.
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

    private float _age = float.PositiveInfinity;
    private float _size;

    public void Play(MatchStrength strength)
    {
        var i = Math.Max(0, (int)strength - (int)MatchStrength.Four);
        if (stars is not null && starCounts.Length > 0)
        {
            stars.Count = starCounts[Math.Min(i, starCounts.Length - 1)];
            stars.Play();
        }

        _size = ringSizes.Length == 0 ? 0f : ringSizes[Math.Min(i, ringSizes.Length - 1)];
        _age = 0f;
        Show(0f);
    }

    protected override void Update()
    {
        if (float.IsPositiveInfinity(_age))
        {
            return;
        }

        _age += Clock.DeltaTime;
        if (_age < duration)
        {
            Show(_age / duration);
            return;
        }

        _age = float.PositiveInfinity;
        if (GetComponent<PooledObject>() is { } pooled)
        {
            pooled.Despawn();
        }
        else
        {
            GameObject.SetActive(false);
        }
    }

    // The ring grows by its size, not its scale, so its line stays as thin as it was drawn.
    private void Show(float t)
    {
        if (ring is null)
        {
            return;
        }

        var d = Mathf.Lerp(0.3f, _size, EaseFunctions.Evaluate(Ease.OutCubic, t));
        ring.Size = new Vector2(d, d);
        ring.Color = ringColor.WithAlpha(ringColor.A * (1f - EaseFunctions.Evaluate(Ease.InQuad, t)));
    }
}
