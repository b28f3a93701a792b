/*
 * Builds one live UI scene over a temporary data folder and takes its measurements against it.
 * BenchmarkDotNet runs Setup before the measured calls and Cleanup after them, so the cost of
 * building the scene stays out of the figures. The two dispatch benchmarks use only the handler
 * lists, while the raycast and the frame share the runtime and the probe point. The frame
 * benchmark carries scroll position and velocity from one call to the next and restarts the glide
 * itself.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using PadHop.Engine;

namespace PadHop.Bench;

/// <summary>
/// UI costs: a callback list of 8 handlers against a multicast delegate of the same 8 (baseline);
/// a pointer raycast over a canvas of 100 images; and one frame of a screen whose 80-item recycling
/// grid glides (scroll inertia, cells rebound as rows pass) with the mouse hovering (target: 0 bytes
/// allocated per frame).
/// </summary>
[MemoryDiagnoser]
public class UiBench
{
    /// <summary>
    /// Binding a cell costs one increment, so the frame figure reflects scrolling and recycling
    /// rather than cell content.
    /// </summary>
    private sealed class Grid : GridAdapter<CellViewsHolder>
    {
        public int Bound;
        protected override void UpdateCellViewsHolder(CellViewsHolder h) => Bound++;
    }

    private readonly CallbackList _list = new();
    private Action? _multicast;
    private int _counter;
    private Runtime _rt = null!;
    private string _dir = "";
    private ScrollRect _scroll = null!;
    private Vector2 _probe;

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < 8; i++)
        {
            // Both forms get the same method eight times, so the two benchmarks differ in how they
            // dispatch and not in the work they call.
            _list.AddListener(Tick);
            _multicast += Tick;
        }
        // The GUID gives each setup its own folder, so runs that overlap or were cut short share
        // no data.
        _dir = Path.Combine(Path.GetTempPath(), "padhop-bench-ui-" + Guid.NewGuid().ToString("N"));
        _rt = new Runtime(new RuntimeOptions { DataDir = _dir, Seed = 1, Offline = true });
        _rt.View.SetWindow(1080, 1920);
        _rt.View.LockAspect();
        var camGo = new GameObject("Main Camera");
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 11.04f;
        var canvasGo = GameObject.Create<RectTransform>("Canvas", null);
        canvasGo.AddComponent<CanvasScaler>();
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = cam;
        for (int i = 0; i < 100; i++)
        {
            var go = GameObject.Create<RectTransform>("img" + i, canvasGo.transform);
            var rt = (RectTransform)go.transform;
            rt.sizeDelta = new Vector2(80, 80);
            // Columns are 100 apart and rows 90, so the 80-unit squares leave gaps of 20 and 10.
            // Image 37 is column 7, row 3, and lands at (250, 770).
            rt.anchoredPosition = new Vector2(-450 + (i % 10) * 100, 500 + (i / 10) * 90);
            go.AddComponent<Image>();
        }
        var view = GameObject.Create<RectTransform>("Scroll", canvasGo.transform);
        ((RectTransform)view.transform).sizeDelta = new Vector2(900, 900);
        view.AddComponent<Image>();
        _scroll = view.AddComponent<ScrollRect>();
        var viewport = (RectTransform)GameObject.Create<RectTransform>("Viewport", view.transform).transform;
        viewport.Stretch();
        viewport.gameObject.AddComponent<RectMask2D>();
        _scroll.viewport = viewport;
        _scroll.content = (RectTransform)GameObject.Create<RectTransform>("Content", viewport).transform;
        _scroll.movementType = ScrollRect.MovementType.Clamped;
        var grid = view.AddComponent<Grid>();
        // Four cells and three gaps take 4 * 200 + 3 * 20 = 860, which fits the 900-wide view. The
        // 80 items make 20 rows, 4380 high with their gaps, so there is plenty to scroll.
        grid.Parameters = new GridParams
        {
            columns = 4, cellSize = new Vector2(200, 200), spacing = new Vector2(20, 20),
            cellPrefab = new Prefab<RectTransform>(p =>
            {
                var cell = GameObject.Create<RectTransform>("Cell", p);
                cell.AddComponent<Image>();
                return (RectTransform)cell.transform;
            }),
        };
        _rt.StepFrames(2);
        grid.ResetItems(80);
        // Half the 1080 by 1920 window on each axis, so the pointer rests at its centre.
        _probe = new Vector2(540, 960);
        _rt.Ui.PushPointerMove(_probe);
        _rt.StepFrames(10);
    }

    private void Tick() => _counter++;

    [GlobalCleanup]
    public void Cleanup()
    {
        _rt.Dispose();
        // The runtime is disposed before its folder goes. An IOException, which covers a missing
        // folder too, is swallowed so that leftovers cannot fail the run.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public void MulticastDelegate_8() => _multicast!();

    [Benchmark]
    public void CallbackList_8() => _list.Invoke();

    /// <summary>
    /// Returning the hit lets BenchmarkDotNet consume it, so the call cannot be optimised away.
    /// </summary>
    [Benchmark]
    public GameObject? Raycast_100_images() => _rt.Ui.Raycast(_probe);

    [Benchmark]
    public void Frame_gliding_grid()
    {
        var c = _scroll.content!;
        // Measured calls outlast one glide, so a slow or far-travelled scroll starts again from
        // the top; otherwise later calls would time a grid at rest.
        if (c.anchoredPosition.Y > 12000 || _scroll.velocity.Y < 100)
        {
            c.anchoredPosition = Vector2.Zero;
            _scroll.velocity = new Vector2(0, 3000);
        }
        _rt.Step(1f / 60f);
    }
}
