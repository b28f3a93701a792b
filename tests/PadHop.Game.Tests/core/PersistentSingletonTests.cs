/*
 * Checks that PersistentSingleton keeps one copy alive across scene swaps, however that copy came
 * about: made by the first read of Instance, added by a scene, or found by Instance while its
 * scene is still being built. Each test swaps scenes, steps a frame, and then compares the
 * survivor with the copy it held before.
 */
using PadHop.Engine;

namespace PadHop.Game.Tests;

public class PersistentSingletonTests
{
    private sealed class TestManager : PersistentSingleton<TestManager> { }

    [Fact]
    public void InstanceCreatesOneCopyOnDemandThatSurvivesLoads()
    {
        using var g = new GameRuntime();
        g.Rt.Scenes.Register("A", _ => { });
        var a = TestManager.Instance;
        Assert.Same(a, TestManager.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<TestManager>());
        g.Rt.Scenes.Swap("A");
        g.Steps(1);
        Assert.True(EngineObject.IsAlive(a));
        Assert.Same(a, TestManager.Instance);
    }

    [Fact]
    public void ALaterCopyFromASceneRemovesItsObjectAndTheFirstStays()
    {
        using var g = new GameRuntime();
        GameObject? second = null;
        g.Rt.Scenes.Register("First", _ => new GameObject("m1").AddComponent<TestManager>());
        // The builder hands the later object out through a captured variable, because Instance
        // keeps returning the first copy and could not lead to it.
        g.Rt.Scenes.Register("Second", _ => { second = new GameObject("m2"); second.AddComponent<TestManager>(); });
        g.Rt.Scenes.Swap("First");
        var first = TestManager.Instance;
        Assert.Equal("m1", first.name);
        g.Rt.Scenes.Swap("Second");
        g.Steps(1);
        Assert.True(second!.IsDestroyed);
        Assert.True(EngineObject.IsAlive(first));
        Assert.Same(first, TestManager.Instance);
    }

    [Fact]
    public void ACopyFoundInASceneBeforeItWakesIsKeptAcrossLoads()
    {
        using var g = new GameRuntime();
        TestManager? found = null;
        // Instance is read inside the builder, right after the component is added, so the lookup
        // comes before the waking and must not cost the copy its survival.
        g.Rt.Scenes.Register("First", _ => { new GameObject("m1").AddComponent<TestManager>(); found = TestManager.Instance; });
        g.Rt.Scenes.Register("Next", _ => { });
        g.Rt.Scenes.Swap("First");
        g.Rt.Scenes.Swap("Next");
        g.Steps(1);
        Assert.True(EngineObject.IsAlive(found));
        Assert.Same(found, TestManager.Instance);
    }
}
