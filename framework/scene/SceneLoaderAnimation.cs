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
        var timer = 0f;
        while (fadeDuration > 0f && timer <= fadeDuration)
        {
            timer += Clock.DeltaTime;
            SetAlpha(timer / fadeDuration);
            yield return null;
        }

        SetAlpha(1f);
    }

    public virtual IEnumerator FadeOut()
    {
        var timer = 0f;
        while (fadeDuration > 0f && timer <= fadeDuration)
        {
            timer += Clock.DeltaTime;
            SetAlpha(1f - (timer / fadeDuration));
            yield return null;
        }

        SetAlpha(0f);
        SetBlocking(false);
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
