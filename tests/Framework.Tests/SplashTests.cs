/*
 * Steps the splash loader through its two routines, one with a title screen and one without, and
 * checks what a player would see: logo scale, colour layer alpha, scene changes and the stored
 * age. The tests load a splash scene in a host, reach the loader through its static instance and
 * read its state between frames. Where steps are counted, each frame advances exactly one fixed
 * time step, so a count of changes is a count of physics steps. Values in Prefs have to be set
 * before the scene loads.
 */
using Engine;
using Engine.Testing;
using Quorvik;
using Quorvik.CentrilizedManager;
using Xunit;

namespace Framework.Tests;

public class SplashTests
{
    [Fact]
    public void Title_routine_holds_the_load_shrinks_fades_and_merges_into_the_showcase()
    {
        using var host = new TestHost(ShellFixture.BuildList());
        host.LoadScene(ShellSplashScene.Name);
        host.Step();
        var loader = SplashSceneLoader.Instance!;
        var logo = loader.LogoRenderer!.transform;

        // While the logo animation plays the showcase is loaded but held at 0.9, and nothing shrinks or fades.
        host.StepSeconds(ShellSplashScene.LogoSeconds * 0.6f);
        Assert.False(loader.logoAnimationFinished);
        Assert.Null(Zeph.Instance);
        Assert.Equal(1f, loader.colorScreen!.color.a);
        Assert.False(loader.gameSplashImage!.gameObject.activeSelf);

        // Count the physics steps of the shrink and of the colour fade.
        int shrinkSteps = 0, fadeSteps = 0;
        // NaN marks that there is no earlier sample, so the first pass records the scale without
        // counting it. Alpha can start from 1 because that value was asserted above.
        float lastScale = float.NaN, lastAlpha = 1f;
        Assert.True(host.StepUntil(() => loader.logoAnimationFinished, 200));
        bool reachedZero = false;
        // The bound turns a loader that never finishes into a failed assertion on canContinue
        // instead of an endless loop.
        for (int i = 0; i < 200 && !loader.canContinue; i++)
        {
            // A longer frame could hold several physics steps, which this loop would count as one
            // decrease.
            host.Loop.Step(Time.fixedDeltaTime); // one physics step a frame
            var s = logo.localScale.X;
            if (s != lastScale && !float.IsNaN(lastScale) && s < lastScale) shrinkSteps++;
            if (s == 0f) reachedZero = true;
            lastScale = s;
            var a = loader.colorScreen.color.a;
            if (a < lastAlpha) fadeSteps++;
            lastAlpha = a;
            Assert.Null(Zeph.Instance); // never activates before the colour layer is gone
        }
        Assert.True(reachedZero);
        Assert.Equal(8, shrinkSteps); // the first of the nine steps starts from the 1.08 set just before it
        Assert.Equal(7, fadeSteps);
        Assert.True(loader.canContinue);
        // No age was stored before loading, so this value was written by the title routine itself.
        Assert.Equal(1800, Prefs.GetInt("USER_AGE"));

        Assert.True(host.StepUntil(() => Zeph.Instance is not null, 100));
        // The loader goes away with the splash scene, so either sign of its end is accepted before
        // the scenes are counted.
        Assert.True(host.StepUntil(() => !loader.IsAlive() || loader.IsDestroyed, 300));
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.Equal(ManagerTestScene.Name, SceneManager.GetSceneAt(0).name);
        Assert.NotNull(SceneObject.Find("Zeph"));
        Assert.Null(SceneObject.Find("SplashCanvas"));
        Assert.Empty(host.Errors);
    }
}

public class ShortSplashTests
{
    /// <summary>
    /// BuildList appends this after its four fixed scenes, at index 4, so the showcase keeps index
    /// 2.
    /// </summary>
    static readonly SceneDefinition Short = new("ShortSplash", _ => ShellSplashScene.BuildLoader(titleScreen: false));

    [Fact]
    public void Without_a_title_screen_the_short_routine_shrinks_activates_fades_and_leaves_both_scenes()
    {
        using var host = new TestHost(ShellFixture.BuildList(Short));
        Prefs.SetInt("USER_AGE", 21);
        host.LoadScene("ShortSplash");
        host.Step();
        var loader = SplashSceneLoader.Instance!;
        var logo = loader.LogoRenderer!.transform;
        Assert.True(host.Logged("0"));   // the progress, once a frame below 0.9

        int shrink = 0, fade = 0;
        // The baseline is the logo's real scale here, not NaN, so the first decrease is counted
        // too.
        float lastScale = logo.localScale.X, lastAlpha = 1f;
        // A fixed run of frames, with no early exit, also catches steps beyond the expected ones:
        // 10 shrinks and 17 fades fit even one after the other, 27 of 60.
        for (int i = 0; i < 60; i++)
        {
            host.Loop.Step(Time.fixedDeltaTime);
            if (logo.localScale.X < lastScale) shrink++;
            lastScale = logo.localScale.X;
            if (loader.colorScreen!.color.a < lastAlpha) fade++;
            lastAlpha = loader.colorScreen.color.a;
        }
        Assert.Equal(10, shrink);
        Assert.Equal(0f, logo.localScale.X);
        Assert.Equal(17, fade);
        Assert.NotNull(Zeph.Instance);
        Assert.True(loader.IsAlive());
        // The splash scene is not unloaded by this routine, so it stays beside the one it
        // activated.
        Assert.Equal(2, SceneManager.sceneCount);
        Assert.Equal(21, Prefs.GetInt("USER_AGE")); // never written by the short routine
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void An_age_already_stored_is_kept_by_the_title_routine()
    {
        using var host = new TestHost(ShellFixture.BuildList());
        Prefs.SetInt("USER_AGE", 35);
        host.LoadScene(ShellSplashScene.Name);
        // Comparing with true makes a missing instance count as not finished yet.
        Assert.True(host.StepUntil(() => SplashSceneLoader.Instance?.canContinue == true, 300));
        Assert.Equal(35, Prefs.GetInt("USER_AGE"));
    }
}
