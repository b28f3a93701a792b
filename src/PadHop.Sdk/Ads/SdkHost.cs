using System.Runtime.CompilerServices;
using PadHop.Engine;

namespace PadHop.Sdk.Ads;

/// <summary>Something an SDK stand-in does every frame (timers, due checks); called on the main thread.</summary>
internal interface ISdkTicker
{
    /// <summary>One frame; <paramref name="now"/> is the runtime's real time in seconds.</summary>
    void Tick(double now);
}

/// <summary>
/// What the SDK stand-ins of one runtime share: a hidden persistent object whose Update drives
/// their timers in the frame loop (so a test advances them by stepping frames) and which writes
/// their pending files at the end of the frame, once it has been drawn; and the one full-screen
/// slot that rewarded adverts, app-open adverts and the review dialog take in turn. Taking the slot
/// sends the game to the background as a phone does when another screen covers it
/// (OnApplicationFocus(false), then OnApplicationPause(true)); giving it back brings the game to the
/// foreground again (<see cref="Runtime.SetCovered"/>), unless the window itself has lost the focus
/// meanwhile.
/// </summary>
internal sealed class SdkHost
{
    private static readonly ConditionalWeakTable<Runtime, SdkHost> Hosts = new();

    private readonly List<ISdkTicker> _tickers = new();
    private ISdkTicker[] _snapshot = new ISdkTicker[4];
    private readonly List<Action> _flushes = new();
    private SdkDriver? _driver;

    public Runtime Runtime { get; }

    /// <summary>Who holds the full-screen slot ("rewarded", "app-open", "review"), or null.</summary>
    public string? FullScreenOwner { get; private set; }

    private SdkHost(Runtime runtime) { Runtime = runtime; }

    public static SdkHost For(Runtime runtime) => Hosts.GetValue(runtime, static rt => new SdkHost(rt));

    /// <summary>The runtime's real time in seconds (the clock the stand-ins count with).</summary>
    public double Now => Runtime.Clock.realtimeSinceStartup;

    /// <summary>Ticks <paramref name="ticker"/> every frame from now on (once, however often it is added).</summary>
    public void Add(ISdkTicker ticker)
    {
        if (!_tickers.Contains(ticker)) _tickers.Add(ticker);
        EnsureDriver();
    }

    public void Remove(ISdkTicker ticker) => _tickers.Remove(ticker);

    /// <summary>Runs <paramref name="flush"/> once, at the end of this frame, after drawing (a file write that many calls share).</summary>
    public void RequestFlush(Action flush)
    {
        if (!_flushes.Contains(flush)) _flushes.Add(flush);
        EnsureDriver();
    }

    /// <summary>Takes the full-screen slot and sends the game to the background; false when someone else holds it.</summary>
    public bool TryEnterFullScreen(string owner)
    {
        if (FullScreenOwner != null) return false;
        FullScreenOwner = owner;
        Runtime.SetCovered(true);
        return true;
    }

    /// <summary>Gives the slot back and brings the game to the foreground (only for the holder).</summary>
    public void ExitFullScreen(string owner)
    {
        if (FullScreenOwner != owner) return;
        FullScreenOwner = null;
        Runtime.SetCovered(false);
    }

    private void EnsureDriver()
    {
        if (_driver != null && !_driver.IsDestroyed && !_driver.IsDestroyPending) return;
        var go = new GameObject("PadHop SDK");
        EngineObject.DontDestroyOnLoad(go);
        _driver = go.AddComponent<SdkDriver>();
        _driver.Host = this;
    }

    internal void Tick()
    {
        int n = _tickers.Count;
        if (n == 0) return;
        if (_snapshot.Length < n) _snapshot = new ISdkTicker[Math.Max(n, _snapshot.Length * 2)];
        _tickers.CopyTo(_snapshot);
        double now = Now;
        for (int i = 0; i < n; i++)
        {
            var t = _snapshot[i];
            _snapshot[i] = null!;
            if (!_tickers.Contains(t)) continue;
            try { t.Tick(now); }
            catch (Exception e) { Log.Error($"SDK: {t.GetType().Name} failed in its frame update: {e}"); }
        }
    }

    internal void Flush()
    {
        while (_flushes.Count > 0)
        {
            var f = _flushes[0];
            _flushes.RemoveAt(0);
            try { f(); }
            catch (Exception e) { Log.Error($"SDK: a pending write failed: {e}"); }
        }
    }
}

/// <summary>The hidden persistent behaviour through which the frame loop drives <see cref="SdkHost"/>:
/// its timers in Update, its pending writes at the end of each frame (after the frame is drawn, so a
/// slow disk never holds a frame back from the screen). Disabled, it does neither.</summary>
internal sealed class SdkDriver : Behaviour
{
    internal SdkHost? Host;

    protected override void Start() => StartCoroutine(FlushAtEndOfFrames());

    protected override void Update() => Host?.Tick();

    private System.Collections.IEnumerator FlushAtEndOfFrames()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            if (enabled) Host?.Flush();
        }
    }
}

/// <summary>Raising SDK events: a handler that throws is logged and the SDK goes on, as real SDKs do.</summary>
internal static class SdkEvents
{
    public static void Raise(Action? handler, string name)
    {
        if (handler == null) return;
        try { handler(); }
        catch (Exception e) { Log.Error($"SDK: the game's {name} handler threw: {e}"); }
    }

    public static void Raise<T>(Action<T>? handler, T arg, string name)
    {
        if (handler == null) return;
        try { handler(arg); }
        catch (Exception e) { Log.Error($"SDK: the game's {name} handler threw: {e}"); }
    }

    public static void Raise<T1, T2>(Action<T1, T2>? handler, T1 a, T2 b, string name)
    {
        if (handler == null) return;
        try { handler(a, b); }
        catch (Exception e) { Log.Error($"SDK: the game's {name} handler threw: {e}"); }
    }
}
