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

    /// <summary>A lighter cover for a reload that goes straight back into play; the main cover when unset.</summary>
    public SceneLoaderAnimation? reloadAnimation;

    private int _loading;

    /// <summary>True from a covered load's request until its cover has lifted (or the last of overlapping loads').</summary>
    public bool IsLoading => _loading > 0;

    /// <summary>Loads the named scene asynchronously behind the cover; returns at once.</summary>
    public void LoadLevel(string levelName) => Load(levelName, sceneLoaderAnimation);

    /// <summary>Loads the scene with that build index at once: no cover, no bar.</summary>
    public void LoadLevel(int levelIndex) => Scenes.LoadScene(levelIndex);

    /// <summary>Loads the active scene afresh, behind the cover.</summary>
    public void RestartGame() => LoadLevel(Scenes.ActiveScene.Name);

    /// <summary>Loads the active scene afresh behind the lighter cover, for a retry.</summary>
    public void ReloadQuickly() => Load(Scenes.ActiveScene.Name, reloadAnimation ?? sceneLoaderAnimation);

    private void Load(string sceneName, SceneLoaderAnimation? cover)
    {
        _loading++;
        StartRoutine(LoadLevelAsync(sceneName, cover));
    }

    protected override void Update()
    {
        if (GameSettings.UseDebugMode && Input.GetKeyDown(Key.R))
        {
            GameManager.Instance?.RestartCurrentLevel();
        }
    }

    protected override void OnDestroy() => _loading = 0;

    private IEnumerator LoadLevelAsync(string sceneName, SceneLoaderAnimation? cover)
    {
        try
        {
            if (cover is not null)
            {
                yield return cover.FadeIn();
            }

            SetFill(0f);
            var operation = Scenes.LoadSceneAsync(sceneName);
            while (!operation.IsDone)
            {
                SetFill(Mathf.Clamp(operation.Progress / 0.9f, 0f, 1f));
                yield return null;
            }

            if (cover is not null)
            {
                yield return cover.FadeOut();
            }
        }
        finally
        {
            _loading = Math.Max(0, _loading - 1);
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
