/*
 * Tests how coroutines resume, nest, end and fail, and how work posted from another thread reaches
 * the frame loop. xUnit builds a new instance of the class for each test, so each gets its own
 * runtime in _t, which Dispose then closes. A test makes a host object, starts local iterator
 * methods on it and steps frames by hand. StartCoroutine runs a routine up to its first yield at
 * once, so counts include one pass made before any frame is stepped.
 */
using System.Collections;
using PadHop.Engine;

namespace PadHop.Engine.Tests.Core;

public sealed class RoutineHost : Behaviour { }

public class RoutineTests : IDisposable
{
    private readonly TestRuntime _t = new();
    public void Dispose() => _t.Dispose();

    private static RoutineHost Host() => new GameObject("host").AddComponent<RoutineHost>();

    /// <summary>Frame (1-based count of frames stepped after the start) on which the routine resumed; -1 if never within the budget.</summary>
    private int ResumeFrame(Func<object?> wait, float timeScale, int budget = 200)
    {
        var host = Host();
        int resumedAt = -1, frames = 0;
        // The wait is built inside the routine, so its clock starts after the time scale has been
        // set and not when the test makes the delegate.
        IEnumerator R() { yield return wait(); resumedAt = frames; }
        _t.Frames(1);
        Time.timeScale = timeScale;
        host.StartCoroutine(R());
        // The frame is counted before it is stepped, so a routine resumed during the fifth step
        // records 5. The budget ends the loop for waits that never finish, such as scaled seconds
        // at scale 0, and leaves -1.
        while (resumedAt < 0 && frames < budget) { frames++; _t.Rt.Step(0.1f); }
        return resumedAt;
    }

    // Frames are 0.1 s of real time; a 0.5 s wait needs 5 frames of scaled time at scale 1 and 25 at 0.2.
    [Theory]
    [InlineData("null", 1f, 1)]
    [InlineData("null", 0.2f, 1)]
    [InlineData("null", 0f, 1)]
    [InlineData("seconds", 1f, 5)]
    [InlineData("seconds", 0.2f, 25)]
    [InlineData("seconds", 0f, -1)]
    [InlineData("realtime", 1f, 5)]
    [InlineData("realtime", 0.2f, 5)]
    [InlineData("realtime", 0f, 5)]
    [InlineData("fixed", 1f, 1)]
    [InlineData("fixed", 0.2f, 1)]
    [InlineData("fixed", 0f, -1)]
    [InlineData("endofframe", 1f, 0)]
    [InlineData("endofframe", 0f, 0)]
    public void EachWaitKindAtTimeScale(string kind, float scale, int expectedFrame)
    {
        // The 1e-4 taken off the half second absorbs rounding in the summed frame times. At scale
        // 0.2 a frame adds 0.02 s, so 24 frames give 0.48 and the 25th passes 0.4999.
        Func<object?> wait = kind switch
        {
            "null" => () => null,
            "seconds" => () => new WaitForSeconds(0.5f - 1e-4f),
            "realtime" => () => new WaitForSecondsRealtime(0.5f - 1e-4f),
            "fixed" => () => WaitForFixedUpdate.Instance,
            _ => () => WaitForEndOfFrame.Instance,
        };
        // End-of-frame waits started outside a frame resume at the end of the next frame stepped.
        int got = ResumeFrame(wait, scale);
        Assert.Equal(kind == "endofframe" ? 1 : expectedFrame, got);
    }

    [Fact]
    public void WaitUntilIsTestedEachFrame_NestedEnumeratorsAndRoutinesAreAwaited()
    {
        var host = Host();
        bool flag = false;
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner-done"); }
        IEnumerator Other() { yield return new WaitForSeconds(0.25f); log.Add("other-done"); }
        IEnumerator Outer()
        {
            yield return new WaitUntil(() => flag);
            log.Add("flag");
            yield return Inner();
            yield return host.StartCoroutine(Other());
            log.Add("outer-done");
        }
        host.StartCoroutine(Outer());
        _t.Frames(3, 0.1f);
        Assert.Empty(log);
        flag = true;
        _t.Frames(1, 0.1f);
        Assert.Equal(new[] { "flag", "inner" }, log);
        // Inner's null takes one frame and the 0.25 s wait takes three, as two give just 0.2 s, so
        // five frames are enough for both.
        _t.Frames(5, 0.1f);
        Assert.Equal(new[] { "flag", "inner", "inner-done", "other-done", "outer-done" }, log);
    }

    [Fact]
    public void RoutineEndsWhenObjectDeactivated_NotWhenBehaviourDisabled()
    {
        var host = Host();
        int ticks = 0;
        IEnumerator Count() { while (true) { ticks++; yield return null; } }
        host.StartCoroutine(Count());
        host.enabled = false;
        _t.Frames(3);
        // One tick comes from StartCoroutine and three from the frames, which shows that disabling
        // the behaviour did not pause the routine.
        Assert.Equal(4, ticks);
        host.gameObject.SetActive(false);
        _t.Frames(3);
        host.gameObject.SetActive(true);
        _t.Frames(3);
        Assert.Equal(4, ticks);
        Assert.Equal(0, _t.Rt.Routines.Count);
    }

    [Fact]
    public void ThrowingRoutineIsLoggedWithItsNameAndTheFrameGoesOn()
    {
        var host = Host();
        int after = 0;
        // The first yield moves the throw out of StartCoroutine and into the frame loop, where the
        // test needs it.
        IEnumerator Faulty() { yield return null; throw new InvalidOperationException("bad tick"); }
        IEnumerator Healthy() { while (true) { after++; yield return null; } }
        using var log = Log.Capture();
        host.StartCoroutine(Faulty());
        host.StartCoroutine(Healthy());
        _t.Frames(3);
        Assert.True(log.Contains("Faulty"));
        Assert.True(log.Contains("bad tick"));
        Assert.Equal(4, after);
    }

    [Fact]
    public void ContinuationsPostedFromAnotherThreadRunInTheFrameLoop()
    {
        int mainThread = Environment.CurrentManagedThreadId, ranOn = -1;
        var done = new ManualResetEventSlim();
        var worker = new Thread(() => { _t.Rt.Dispatcher.Post(() => ranOn = Environment.CurrentManagedThreadId); done.Set(); });
        worker.Start();
        // Waiting until Post has returned makes the next check meaningful: ranOn is still -1, so
        // the action was queued and not run on the worker.
        done.Wait();
        Assert.Equal(-1, ranOn);
        _t.Frames(1);
        Assert.Equal(mainThread, ranOn);
    }
}
