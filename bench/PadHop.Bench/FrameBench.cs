using BenchmarkDotNet.Attributes;
using PadHop.Engine;

namespace PadHop.Bench;

/// <summary>
/// One runtime frame with 1,000 updating behaviours against a plain loop making 1,000 virtual
/// calls of the same work on the same objects (target: at most 2×), and the same frame with
/// 1,000 running tweens added (target: 0 bytes allocated per frame). A loop over small objects
/// allocated back to back is listed too: it shows what memory layout alone is worth.
/// </summary>
[MemoryDiagnoser]
public class FrameBench
{
    public const int Count = 1000;

    public abstract class Work { public abstract void Tick(); }
    public sealed class Spinner : Work { public float Angle; public override void Tick() => Angle += 0.5f; }

    public sealed class SpinBehaviour : Behaviour
    {
        public float Angle;
        protected internal override void Update() => Angle += 0.5f;
    }

    private Runtime _behaviours = null!, _withTweens = null!;
    private Work[] _plain = null!;
    private Behaviour[] _sameObjects = null!;
    private readonly List<string> _dirs = new();

    private Runtime Make(bool tweens)
    {
        var dir = Path.Combine(Path.GetTempPath(), "padhop-bench-" + Guid.NewGuid().ToString("N"));
        _dirs.Add(dir);
        var rt = new Runtime(new RuntimeOptions { DataDir = dir, Seed = 1, Offline = true });
        for (int i = 0; i < Count; i++) new GameObject("b" + i).AddComponent<SpinBehaviour>();
        if (tweens) FrameSetup.AddTweens(rt, Count);
        rt.StepFrames(10);
        return rt;
    }

    [GlobalSetup]
    public void Setup()
    {
        _plain = new Work[Count];
        for (int i = 0; i < Count; i++) _plain[i] = new Spinner();
        _behaviours = Make(false);
        _sameObjects = EngineObject.FindObjectsOfType<SpinBehaviour>().ToArray();
        _withTweens = Make(true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _behaviours.Dispose();
        _withTweens.Dispose();
        foreach (var d in _dirs) try { Directory.Delete(d, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public void PlainVirtualLoopSameObjects()
    {
        var a = _sameObjects;
        for (int i = 0; i < a.Length; i++) a[i].Update();
    }

    [Benchmark]
    public void PlainVirtualLoopPackedObjects()
    {
        var a = _plain;
        for (int i = 0; i < a.Length; i++) a[i].Tick();
    }

    [Benchmark]
    public void FrameWithBehaviours()
    {
        _behaviours.Step(1f / 60f);
    }

    [Benchmark]
    public void FrameWithBehavioursAndTweens()
    {
        _withTweens.Step(1f / 60f);
    }
}
