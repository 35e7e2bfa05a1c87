using System.Collections;
using Engine.Scenes;
using Engine.Time;
using Engine.UI;

namespace Kestrel.SceneSystem;

/// <summary>
/// The loader's cover: fades in before a load and out after it, blocking the pointer from the start of the
/// fade in to the end of the fade out. Durations of zero or less make that fade instant.
/// </summary>
public class SceneLoaderAnimation : Component
{
    public CanvasGroup? canvasGroup;
    public float fadeDuration = 0.5f;

    protected override void Awake()
    {
        if (canvasGroup is null)
        {
            return;
        }

        canvasGroup.Alpha = 0f;
        canvasGroup.Interactable = false;
        canvasGroup.BlocksRaycasts = false;
    }

    public virtual IEnumerator FadeIn()
    {
        SetBlocking(true);
        yield return Ramp(fadeDuration, SetAlpha);
        SetAlpha(1f);
    }

    public virtual IEnumerator FadeOut()
    {
        yield return Ramp(fadeDuration, t => SetAlpha(1f - t));
        SetAlpha(0f);
        SetBlocking(false);
    }

    /// <summary>
    /// Calls <paramref name="step"/> once a frame with the fraction of <paramref name="duration"/> played so far
    /// (1 or a little past it on the last frame); never for a duration of zero or less.
    /// </summary>
    protected static IEnumerator Ramp(float duration, Action<float> step)
    {
        ArgumentNullException.ThrowIfNull(step);
        var timer = 0f;
        while (duration > 0f && timer <= duration)
        {
            timer += Clock.DeltaTime;
            step(timer / duration);
            yield return null;
        }
    }

    protected void SetAlpha(float alpha)
    {
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = Math.Clamp(alpha, 0f, 1f);
        }
    }

    protected void SetBlocking(bool blocking)
    {
        if (canvasGroup is not null)
        {
            canvasGroup.Interactable = blocking;
            canvasGroup.BlocksRaycasts = blocking;
        }
    }
}
