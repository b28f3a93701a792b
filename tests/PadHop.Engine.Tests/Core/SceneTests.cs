/*
 * Tests when scenes are swapped and torn down, and when components awake, are disabled and are
 * destroyed. Recorder components append strings such as "a.OnDestroy" to a shared static list, and
 * the tests check order by position in that list. Because the list outlives a test, the
 * constructor clears it, and tests clear it again once their setup events are in. Scenes are
 * registered as builder delegates under a name and loaded either at once with Swap or through
 * SceneManager, which acts later in the frame loop.
 */
using PadHop.Engine;

namespace PadHop.Engine.Tests.Core;

public class SceneTests : IDisposable
{
    private readonly TestRuntime _t = new();
    public SceneTests() { Recorder.Events.Clear(); }
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The id is set after AddComponent, yet the tests look for "b.Awake", so they rely on Awake
    /// being held back until the builder has filled the object.
    /// </summary>
    private void RegisterScene(string name, string id) =>
        _t.Rt.Scenes.Register(name, _ => new GameObject(id).AddComponent<Recorder>().Id = id);

    [Fact]
    public void SwapHappensAtEndOfFrame_OldSceneTornDownBeforeNewAwakes_PersistentSurvives()
    {
        RegisterScene("A", "a");
        RegisterScene("B", "b");
        _t.Rt.Scenes.Swap("A");
        var keeper = new GameObject("keeper");
        keeper.AddComponent<Recorder>().Id = "k";
        EngineObject.DontDestroyOnLoad(keeper);
        _t.Frames(1);
        Recorder.Events.Clear();

        string? activeDuringUpdate = null;
        var probe = new GameObject("probe").AddComponent<Recorder>();
        probe.Id = "probe";
        // The active scene is read straight after the LoadScene call, in the same update, to prove
        // that the request alone does not switch scenes.
        probe.OnUpdate = _ => { SceneManager.LoadScene("B"); activeDuringUpdate = SceneManager.GetActiveScene().name; };
        _t.Frames(1);
        Assert.Equal("A", activeDuringUpdate);
        Assert.Equal("B", SceneManager.GetActiveScene().name);
        int destroyA = Recorder.Events.IndexOf("a.OnDestroy"), awakeB = Recorder.Events.IndexOf("b.Awake");
        // IndexOf gives -1 for a missing event. Requiring destroyA to be at least 0 and awakeB to
        // be greater rules that out for both.
        Assert.True(destroyA >= 0 && awakeB > destroyA, string.Join(",", Recorder.Events));
        Assert.False(keeper.IsDestroyed);
        Assert.DoesNotContain("k.OnDestroy", Recorder.Events);
    }

    [Fact]
    public void BackgroundLoadSwapsWhenDone()
    {
        RegisterScene("A", "a");
        RegisterScene("B", "b");
        _t.Rt.Scenes.Swap("A");
        AsyncOperation? op = null;
        var probe = new GameObject("probe").AddComponent<Recorder>();
        // The ??= starts the load in the first update alone; later updates keep the same
        // operation.
        probe.OnUpdate = _ => op ??= SceneManager.LoadSceneAsync("B");
        _t.Frames(1);
        Assert.False(op!.isDone);
        Assert.Equal("A", SceneManager.GetActiveScene().name);
        _t.Frames(1);
        Assert.True(op.isDone);
        Assert.Equal("B", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void UnknownSceneFailsWithAnErrorNamingIt()
    {
        var e = Assert.Throws<KeyNotFoundException>(() => SceneManager.LoadScene("Nowhere"));
        Assert.Contains("Nowhere", e.Message);
        Assert.Contains("Nowhere", Assert.Throws<KeyNotFoundException>(() => SceneManager.LoadSceneAsync("Nowhere")).Message);
    }

    [Fact]
    public void FailingBuilderKeepsThePreviousSceneAndLogsTheName()
    {
        RegisterScene("A", "a");
        // The builder makes an object before it throws, so the test also covers a half-built
        // scene.
        _t.Rt.Scenes.Register("Broken", _ => { new GameObject("half"); throw new FormatException("bad map"); });
        _t.Rt.Scenes.Swap("A");
        using var log = Log.Capture();
        SceneManager.LoadScene("Broken");
        _t.Frames(1);
        Assert.Equal("A", SceneManager.GetActiveScene().name);
        Assert.True(log.Contains("Broken"));
        // The expression is null unless the Transform that FindObjectOfType returns belongs to the
        // half-built object.
        Assert.Null(EngineObject.FindObjectOfType<Transform>() is { } tr && tr.name == "half" ? tr : null);
    }

    [Fact]
    public void PrefabCopiesAreAwokenAfterTheirFieldsAreFilled()
    {
        var prefab = new Prefab<Recorder>(parent =>
        {
            var go = GameObject.Create("copy", parent);
            var r = go.AddComponent<Recorder>();
            r.Id = "filled";
            return r;
        });
        var copy = EngineObject.Instantiate(prefab);
        // No frame has been stepped, so both events came from within Instantiate, after the
        // builder had set the id.
        Assert.Equal(new[] { "filled.Awake", "filled.OnEnable" }, Recorder.Events);
        Assert.Equal("filled", copy.Id);
    }

    [Fact]
    public void DestroyedComponentIsDisabledAtOnceAndDestroyedAtFrameEnd()
    {
        var r = new GameObject("x").AddComponent<Recorder>();
        r.Id = "x";
        _t.Frames(1);
        Recorder.Events.Clear();
        EngineObject.Destroy(r);
        // Destroy sends OnDisable during the call, while OnDestroy and the IsDestroyed flag wait
        // for the next frame to be stepped.
        Assert.Equal(new[] { "x.OnDisable" }, Recorder.Events);
        Assert.False(r.IsDestroyed);
        _t.Frames(1);
        Assert.True(r.IsDestroyed);
        Assert.Equal(new[] { "x.OnDisable", "x.OnDestroy" }, Recorder.Events);
        Assert.Null(r.gameObject.GetComponent<Recorder>());
    }
}
