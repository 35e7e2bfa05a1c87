/*
 * Follows a scene change frame by frame: the cover fades in, the bar fills, the scene switches and
 * the cover fades out. The tests start a load on the game's SceneLoader, then step the host and
 * sample alpha, fill or scale between frames. Time moves only through those steps of 1/60 s, which
 * is why frame counts can stand for durations. Loading by index takes another path, with no cover.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Kestrel.SceneSystem;
using Kestrel.Tests.Support;

namespace Kestrel.Tests.Loading;

public class SceneLoaderTests
{
    [Fact]
    public void TheCoverFadesInBlocksWhileTheBarFillsAndFadesOutInTheNewScene()
    {
        using var f = new GameFixture().Start();
        var loader = f.Game.SceneLoader;
        var group = loader.sceneLoaderAnimation!.canvasGroup!;
        var fill = loader.sliderFillImage!;
        // An arbitrary mark: as long as it still reads 0.4, the loader hasn't touched the bar,
        // which must wait for the cover to be opaque.
        fill.FillAmount = 0.4f;
        Assert.Equal((0f, false), (group.Alpha, group.BlocksRaycasts));

        loader.LoadLevel("Other");
        Assert.True(group.BlocksRaycasts);
        var alphas = new List<float> { group.Alpha };
        while (group.Alpha < 1f)
        {
            Assert.Equal(0.4f, fill.FillAmount);
            f.Step();
            alphas.Add(group.Alpha);
        }

        // The first sample is taken before any step, so LoadLevel itself makes the first advance.
        // At 1/30 a frame the fade takes 30 frames, or 0.5 s; the range below leaves room for
        // rounding.
        Assert.Equal(1f / 30f, alphas[0], 4);
        Assert.Equal(2f / 30f, alphas[1], 4);
        Assert.InRange(alphas.Count, 30, 32);
        Assert.Equal("Game", Scenes.ActiveScene.Name);

        var fills = new List<float>();
        while (Scenes.ActiveScene.Name != "Other")
        {
            f.Step();
            fills.Add(fill.FillAmount);
        }

        // The bar is reset to 0 on the first frame under the full cover, then stays at 1 for at
        // least two frames before the scene changes.
        Assert.Equal(new[] { 0f, 1f, 1f }, fills.Take(3));
        Assert.True(group.BlocksRaycasts);
        f.StepSeconds(0.6f);
        Assert.Equal((0f, false, false), (group.Alpha, group.BlocksRaycasts, group.Interactable));
    }

    [Fact]
    public void TheScalerIsOpaqueAtOnceAndGrowsThenShrinksAway()
    {
        SceneLoaderAnimationScaler? scaler = null;
        using var f = new GameFixture();
        f.Start();
        var loader = f.Game.SceneLoader;
        var coverObject = loader.sceneLoaderAnimation!.GameObject;
        var element = new GameObject("Wipe", new RectTransform());
        element.Transform.SetParent(coverObject.Transform);
        // The scaler shares the cover's canvas group, and the loader is then pointed at it, so the
        // load below runs this animation.
        scaler = coverObject.AddComponent(new SceneLoaderAnimationScaler { canvasGroup = loader.sceneLoaderAnimation.canvasGroup, image = (RectTransform)element.Transform });
        loader.sceneLoaderAnimation = scaler;

        loader.RestartGame();
        Assert.Equal(1f, scaler.canvasGroup!.Alpha);
        var scales = new List<float> { element.Transform.LocalScale.X };
        for (var i = 0; i < 200; i++)
        {
            f.Step();
            scales.Add(element.Transform.LocalScale.X);
        }

        var peak = scales.IndexOf(scales.Max());
        Assert.InRange(scales[0], 0f, 0.05f);
        Assert.Equal(2f, scales[peak]);
        // Index n is the scale after n steps, so a peak near 60 means about one second of growth
        // to 2. The remaining frames of the 200 leave time to shrink to 0.
        Assert.InRange(peak, 59, 62);
        Assert.Equal(0f, scales[^1]);
        Assert.Equal(0f, scaler.canvasGroup.Alpha);
        Assert.False(scaler.canvasGroup.BlocksRaycasts);
    }

    [Fact]
    public void ZeroDurationsMakeTheFadesInstant()
    {
        using var f = new GameFixture().Start();
        var loader = f.Game.SceneLoader;
        loader.sceneLoaderAnimation!.fadeDuration = 0f;
        loader.LoadLevel("Other");
        Assert.Equal(1f, loader.sceneLoaderAnimation.canvasGroup!.Alpha);
        // The fades take no time, but the steps of the bar still need frames, so the switch is
        // checked after three.
        f.Step(3);
        Assert.Equal("Other", Scenes.ActiveScene.Name);
        Assert.Equal(0f, loader.sceneLoaderAnimation.canvasGroup.Alpha);
    }

    [Fact]
    public void LoadingByIndexSwitchesAtOnceWithoutTheCover()
    {
        using var f = new GameFixture().Start();
        // Index 1 is "Other", registered second after "Game". No frame is stepped before the
        // checks, so the switch must be complete when the call returns.
        f.Game.LoadGameFromSplashScreen(1);
        Assert.Equal("Other", Scenes.ActiveScene.Name);
        Assert.Equal(0f, f.Game.SceneLoader.sceneLoaderAnimation!.canvasGroup!.Alpha);
    }
}
