/*
 * Replaces the base fades with a scaling element: FadeIn makes the cover opaque at once and grows
 * the element, and FadeOut shrinks it while the cover turns transparent, then frees the pointer.
 * Both run on the base's Ramp with their own durations instead of fadeDuration.
 */
using System.Collections;
using System.Numerics;
using Engine.Mathematics;
using Engine.UI;

namespace Kestrel.SceneSystem;

/// <summary>A wipe: the cover is opaque at once while an element grows over the screen, then shrinks and fades away.</summary>
public class SceneLoaderAnimationScaler : SceneLoaderAnimation
{
    public RectTransform? image;
    public float maxScale = 2f;
    public float fadeInDuration = 1f;
    public float fadeOutDuration = 1f;

    public override IEnumerator FadeIn()
    {
        SetBlocking(true);
        SetAlpha(1f);
        yield return Ramp(fadeInDuration, t => SetScale(Mathf.Lerp(0f, maxScale, Mathf.Clamp01(t))));
        // Ramp makes no step for a duration of zero or less, so the end scale is also set here.
        SetScale(maxScale);
        SetAlpha(1f);
    }

    public override IEnumerator FadeOut()
    {
        yield return Ramp(fadeOutDuration, t =>
        {
            SetAlpha(1f - t);
            // With maxScale 2, a quarter of the way gives scale 1.5; the clamp is there because
            // the last fraction can pass 1.
            SetScale(Mathf.Lerp(maxScale, 0f, Mathf.Clamp01(t)));
        });
        SetScale(0f);
        SetAlpha(0f);
        SetBlocking(false);
    }

    private void SetScale(float s)
    {
        if (image is not null)
        {
            image.LocalScale = new Vector3(s, s, s);
        }
    }
}
