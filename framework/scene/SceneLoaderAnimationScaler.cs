using System.Collections;
using System.Numerics;
using Engine.Mathematics;
using Engine.Time;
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
        var timer = 0f;
        while (fadeInDuration > 0f && timer <= fadeInDuration)
        {
            timer += Clock.DeltaTime;
            SetScale(Mathf.Lerp(0f, maxScale, Mathf.Clamp01(timer / fadeInDuration)));
            yield return null;
        }

        SetScale(maxScale);
        SetAlpha(1f);
    }

    public override IEnumerator FadeOut()
    {
        var timer = 0f;
        while (fadeOutDuration > 0f && timer <= fadeOutDuration)
        {
            timer += Clock.DeltaTime;
            SetAlpha(1f - (timer / fadeOutDuration));
            SetScale(Mathf.Lerp(maxScale, 0f, Mathf.Clamp01(timer / fadeOutDuration)));
            yield return null;
        }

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
