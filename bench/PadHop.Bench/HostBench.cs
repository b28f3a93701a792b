using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using PadHop.Desktop.Labels;
using PadHop.Desktop.Rendering;
using PadHop.Engine;

namespace PadHop.Bench;

/// <summary>
/// The host's share of a frame, headless: one runtime frame of the heaviest level (the baseline)
/// against the same frame followed by everything the renderer does on the CPU before it talks to the
/// GPU — the one walk of the scene graph that gathers and sorts what is drawn, the sprite layouts,
/// the text layouts and the label cache look-ups. Target: 0 bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class HostFrameBench
{
    private LevelRun _run = null!;
    private readonly RenderList _list = new();
    private readonly SpriteMesh _mesh = new();
    private readonly LabelCache _labels = new();
    private string _data = "";
    private long _frame;

    /// <summary>The level with the most pieces.</summary>
    private const int HeaviestLevel = 24;

    private static string ContentRoot
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "PadHop.slnx"))) return Path.Combine(d.FullName, "content");
            throw new DirectoryNotFoundException("content/ not found above " + AppContext.BaseDirectory);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _data = Path.Combine(Path.GetTempPath(), "padhop-hostbench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        _run = new LevelRun(HeaviestLevel, ContentRoot, _data);
        var solution = LevelSolution.Load(LevelSolution.PathFor(ContentRoot, HeaviestLevel));
        _run.Play(new[] { solution.taps[0] }, solution.taps[^1] - 5);
        for (int i = 0; i < 10; i++) { _run.Step(); Prepare(); }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _run.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public void LevelFrame() => _run.Step();

    [Benchmark]
    public void LevelFrameAndDrawPreparation()
    {
        _run.Step();
        Prepare();
    }

    /// <summary>The renderer's CPU work for one frame, without the GPU calls.</summary>
    private void Prepare()
    {
        _frame++;
        _list.Gather(_run.Runtime);
        foreach (var w in _list.World)
            if (w.Item is SpriteRenderer { sprite: Sprite sp } sr)
                _mesh.Build(sp, sr.drawMode, sr.size, 1f / sp.pixelsPerUnit, sp.pivot);
        foreach (var u in _list.UiItems)
            if (u.Item is Text text)
            {
                var lines = text.layout.Lines;
                for (int i = 0; i < lines.Count; i++) _labels.Get(text, i, lines[i].Text, _frame);
            }
            else if (u.Item is Image { sprite: Sprite isp } img && img.type != Image.Type.Filled)
                _mesh.Layout(isp, img.GetDrawingRect(), SpriteDrawMode.Sliced, 1f);
    }
}

/// <summary>
/// Text bytes for 40 unchanged labels per frame: encoded afresh for every draw call, as a string
/// overload of the drawing library does (the baseline), against the host's label cache, which encodes
/// a line only when its text changes.
/// </summary>
[MemoryDiagnoser]
public class LabelBench
{
    private readonly LabelCache _cache = new();
    private readonly object[] _owners = new object[40];
    private readonly string[] _texts = new string[40];
    private long _frame;

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < _texts.Length; i++)
        {
            _owners[i] = new object();
            _texts[i] = "Level " + (i + 1).ToString(CultureInfo.InvariantCulture) + " — tap to start";
            _cache.Get(_owners[i], 0, _texts[i], 0);
        }
    }

    [Benchmark(Baseline = true)]
    public int MarshalEveryDraw()
    {
        int sum = 0;
        foreach (var t in _texts)
        {
            var p = Marshal.StringToCoTaskMemUTF8(t);
            sum += Marshal.ReadByte(p);
            Marshal.FreeCoTaskMem(p);
        }
        return sum;
    }

    [Benchmark]
    public int CachedLabels()
    {
        int sum = 0;
        _frame++;
        for (int i = 0; i < _texts.Length; i++) sum += _cache.Get(_owners[i], 0, _texts[i], _frame)[0];
        return sum;
    }
}
