using BenchmarkDotNet.Attributes;
using PadHop.Engine;

namespace PadHop.Bench;

/// <summary>
/// One runtime frame with 1,000 updating behaviours against a plain loop making 1,000 virtual
/// calls of the same work. The frame should cost at most twice the loop and allocate nothing.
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

    private Runtime _rt = null!;
    private Work[] _plain = null!;
    private string _dir = "";

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "padhop-bench-" + Guid.NewGuid().ToString("N"));
        _rt = new Runtime(new RuntimeOptions { DataDir = _dir, Seed = 1, Offline = true });
        for (int i = 0; i < Count; i++) new GameObject("b" + i).AddComponent<SpinBehaviour>();
        _plain = new Work[Count];
        for (int i = 0; i < Count; i++) _plain[i] = new Spinner();
        FrameSetup.AddTweens(_rt, Count);
        _rt.StepFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _rt.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public void PlainVirtualLoop()
    {
        var a = _plain;
        for (int i = 0; i < a.Length; i++) a[i].Tick();
    }

    [Benchmark]
    public void RuntimeFrame() => _rt.Step(1f / 60f);
}
