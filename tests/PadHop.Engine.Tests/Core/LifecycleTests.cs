/*
 * Checks the order in which the engine calls a component's lifecycle methods. Recorder overrides
 * them to append its Id and the method name to one static list, and OnUpdate lets a test run its
 * own code inside an update. Tests create recorders with Make, step frames and compare the list,
 * often clearing it first to look at a single frame. As the list is shared, the LifecycleTests
 * constructor empties it before each test.
 */
using PadHop.Engine;

namespace PadHop.Engine.Tests.Core;

public sealed class Recorder : Behaviour
{
    public static readonly List<string> Events = new();
    /// <summary>
    /// Stays "?" until the creator sets it, which marks events that ran inside AddComponent.
    /// </summary>
    public string Id = "?";
    public Action<Recorder>? OnUpdate;
    void Add(string e) => Events.Add(Id + "." + e);
    protected internal override void Awake() => Add("Awake");
    protected internal override void OnEnable() => Add("OnEnable");
    protected internal override void Start() => Add("Start");
    protected internal override void Update() { Add("Update"); OnUpdate?.Invoke(this); }
    protected internal override void OnDisable() => Add("OnDisable");
    protected internal override void OnDestroy() => Add("OnDestroy");
}

public class LifecycleTests : IDisposable
{
    private readonly TestRuntime _t = new();
    public LifecycleTests() { Recorder.Events.Clear(); }
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Id is set after AddComponent returns, so on an active object outside a scene build Awake and
    /// OnEnable are recorded under "?".
    /// </summary>
    private static Recorder Make(string id, Transform? parent = null)
    {
        var go = GameObject.Create(id, parent);
        var r = go.AddComponent<Recorder>();
        r.Id = id;
        return r;
    }

    [Fact]
    public void BuiltSceneAwakesEverythingBeforeAnyStart_AndStartPrecedesFirstUpdate()
    {
        _t.Rt.Scenes.Register("S", _ => { var a = Make("a"); Make("b", a.transform); });
        SceneManager.LoadScene("S");
        Assert.Empty(Recorder.Events);          // swap happens at the end of the frame
        _t.Frames(1);
        // The events carry a and b, not "?", so Awake waited until the build callback had finished
        // and the Ids were set.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, Recorder.Events);
        Recorder.Events.Clear();
        _t.Frames(1);
        Assert.Equal(new[] { "a.Start", "b.Start", "a.Update", "b.Update" }, Recorder.Events);
    }

    [Fact]
    public void InactiveObjectAwakesWhenFirstActivated_ChildUnderInactiveParentWaitsForParent()
    {
        var parent = GameObject.Create("p", null);
        parent.SetActive(false);
        var child = Make("c", parent.transform);
        Assert.Empty(Recorder.Events);
        child.gameObject.SetActive(true);        // own flag only: parent still inactive
        Assert.False(child.gameObject.activeInHierarchy);
        Assert.Empty(Recorder.Events);
        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, Recorder.Events);
        parent.SetActive(false);
        Assert.Equal("c.OnDisable", Recorder.Events[^1]);
    }

    [Fact]
    public void ComponentAddedDuringUpdate_AwakesAtOnce_StartsBeforeFrameEnds_UpdatesNextFrame()
    {
        var host = Make("host");
        // The frame check makes the addition happen once, in the second frame, after the host has
        // started in the first.
        host.OnUpdate = r => { if (Time.frameCount == 2) { var n = r.gameObject.AddComponent<Recorder>(); n.Id = "new"; } };
        _t.Frames(1);
        Recorder.Events.Clear();
        _t.Frames(1);
        // Awake and OnEnable run inside AddComponent (before the caller could set Id).
        Assert.Equal(new[] { "host.Update", "?.Awake", "?.OnEnable", "new.Start" }, Recorder.Events);
        Recorder.Events.Clear();
        _t.Frames(1);
        Assert.Equal(new[] { "host.Update", "new.Update" }, Recorder.Events);
    }

    [Fact]
    public void DestroyIsDeferredToEndOfFrame_OnDestroyOnlyForOnceActive()
    {
        var live = Make("live");
        var never = GameObject.Create("never", null);
        never.SetActive(false);
        never.AddComponent<Recorder>().Id = "never";
        // Lets live run its Awake, OnEnable and Start first, so that the list compared below holds
        // only the frame of the destruction.
        _t.Frames(1);
        Recorder.Events.Clear();
        bool seenDuringFrame = false;
        live.OnUpdate = r => { EngineObject.Destroy(r.gameObject); EngineObject.Destroy(never); seenDuringFrame = !r.IsDestroyed && !r.gameObject.IsDestroyed; };
        _t.Frames(1);
        Assert.True(seenDuringFrame);
        Assert.True(live.IsDestroyed);
        Assert.True(never.IsDestroyed);
        // Nothing is recorded for never: it was destroyed without having been awake, so it gets no
        // OnDestroy.
        Assert.Equal(new[] { "live.Update", "live.OnDisable", "live.OnDestroy" }, Recorder.Events);
    }

    [Fact]
    public void ExceptionInOneUpdateIsLoggedAndOthersStillUpdate()
    {
        var bad = Make("bad");
        var good = Make("good");
        // bad is created before good and so updates first; good's update can be recorded only if
        // the loop goes on after the exception.
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        using var log = Log.Capture();
        _t.Frames(2);
        Assert.Contains("good.Update", Recorder.Events);
        Assert.True(log.Contains("boom"));
    }
}
