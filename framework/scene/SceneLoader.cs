using System.Collections;
using Engine.Input;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Kestrel.Core;

namespace Kestrel.SceneSystem;

/// <summary>
/// Replaces the scene behind a full-screen cover with a progress bar. It lives on the game manager's object,
/// so a load routine it runs survives the scene change it causes and finishes in the new scene.
/// </summary>
public class SceneLoader : Component
{
    public Image? sliderFillImage;
    public SceneLoaderAnimation? sceneLoaderAnimation;

    /// <summary>Loads the named scene asynchronously behind the cover; returns at once.</summary>
    public void LoadLevel(string levelName) => StartRoutine(LoadLevelAsync(levelName));

    /// <summary>Loads the scene with that build index at once: no cover, no bar.</summary>
    public void LoadLevel(int levelIndex) => Scenes.LoadScene(levelIndex);

    /// <summary>Loads the active scene afresh, behind the cover.</summary>
    public void RestartGame() => LoadLevel(Scenes.ActiveScene.Name);

    protected override void Update()
    {
        if (GameSettings.UseDebugMode && Input.GetKeyDown(Key.R))
        {
            GameManager.Instance?.RestartCurrentLevel();
        }
    }

    private IEnumerator LoadLevelAsync(string sceneName)
    {
        if (sceneLoaderAnimation is not null)
        {
            yield return sceneLoaderAnimation.FadeIn();
        }

        SetFill(0f);
        var operation = Scenes.LoadSceneAsync(sceneName);
        while (!operation.IsDone)
        {
            SetFill(Mathf.Clamp(operation.Progress / 0.9f, 0f, 1f));
            yield return null;
        }

        if (sceneLoaderAnimation is not null)
        {
            yield return sceneLoaderAnimation.FadeOut();
        }
    }

    private void SetFill(float amount)
    {
        if (sliderFillImage is not null)
        {
            sliderFillImage.FillAmount = amount;
        }
    }
}
