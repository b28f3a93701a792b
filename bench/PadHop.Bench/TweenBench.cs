using BenchmarkDotNet.Attributes;
using PadHop.Engine;

namespace PadHop.Bench;

/// <summary>
/// One tween phase with 1,000 endless tweens (positions, rotations, punches, floats, colours; every
/// ease) against a plain loop that eases and writes 1,000 floats. The tween phase must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class TweenBench
{
    public const int Count = 1000;

    private Runtime _rt = null!;
    private string _dir = "";
    private float[] _t = null!, _out = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "padhop-bench-" + Guid.NewGuid().ToString("N"));
        _rt = new Runtime(new RuntimeOptions { DataDir = _dir, Seed = 1, Offline = true });
        FrameSetup.AddTweens(_rt, Count);
        for (int i = 0; i < 10; i++) _rt.Tweens.Update(1f / 60f, 1f / 60f);
        _t = new float[Count];
        _out = new float[Count];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _rt.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public void PlainEaseLoop()
    {
        var t = _t;
        var o = _out;
        for (int i = 0; i < t.Length; i++)
        {
            float x = t[i] + 1f / 60f;
            t[i] = x >= 1f ? x - 1f : x;
            o[i] = 3f * Easing.Evaluate((Ease)(i % 10), t[i]);
        }
    }

    [Benchmark]
    public void TweenPhase() => _rt.Tweens.Update(1f / 60f, 1f / 60f);
}
