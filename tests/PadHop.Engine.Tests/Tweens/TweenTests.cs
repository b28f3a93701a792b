/*
 * Exercises the tween engine by stepping a test runtime through frames of chosen length and
 * comparing what the tweens wrote with values worked out by hand. A typical test starts a tween,
 * chains settings on the returned handle, calls Frames, then reads back a Box or a transform.
 * Tweens are made through static calls but run inside the runtime held by _t, which must therefore
 * exist first. Frame lengths matter: one frame advances at most 1/3 s, so longer spans have to be
 * stepped in several frames.
 */
using System.Numerics;
using PadHop.Engine;

namespace PadHop.Engine.Tests.Tweens;

public class TweenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so each case gets its own
    /// runtime and Dispose ends it before tweens can leak into the next.
    /// </summary>
    private readonly TestRuntime _t = new();
    public void Dispose() => _t.Dispose();

    public sealed class Owner : Behaviour { }
    /// <summary>
    /// A class rather than a struct, so the getter, the setter and the asserting test all see the
    /// same storage.
    /// </summary>
    private sealed class Box { public float V; public int I; public Vector2 V2; public Vector3 V3; public Color C = Color.white; public string S = ""; }

    /// <summary>
    /// The tolerance is absolute. Tests use Near where a value comes from summed frame times, and
    /// Assert.Equal where the tween must land on the exact float.
    /// </summary>
    private static void Near(float expected, float actual, float tol = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    [Theory]
    // duration 0.5, frames of 0.2 s: 0.6 s is 0.1 s into the second cycle (the overshoot carried), 1.6 s is past the end.
    [InlineData(LoopType.Restart, new[] { 4f, 8f, 2f, 6f, 0f, 4f, 8f, 10f })]
    [InlineData(LoopType.Yoyo, new[] { 4f, 8f, 8f, 4f, 0f, 4f, 8f, 10f })]
    [InlineData(LoopType.Incremental, new[] { 4f, 8f, 12f, 16f, 20f, 24f, 28f, 30f })]
    public void LoopsCarryTheOvershootIntoTheNextCycle(LoopType type, float[] expected)
    {
        var b = new Box();
        int completed = 0;
        var tw = Tween.To(() => b.V, v => b.V = v, 10f, 0.5f).SetEase(Ease.Linear).SetLoops(3, type).OnComplete(() => completed++);
        for (int i = 0; i < expected.Length; i++)
        {
            // The fifth frame lands on 1.0 s, the end of cycle two, and already counts as the
            // start of cycle three: Restart shows 0 rather than 10, and Incremental shows 20.
            _t.Frames(1, 0.2f);
            Near(expected[i], b.V);
            Assert.Equal(i == expected.Length - 1 ? 1 : 0, completed);
        }
        Assert.False(tw.IsActive);
        // Extra frames after the end show that a finished tween does not report completion again.
        _t.Frames(3, 0.2f);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void YoyoWithAnEvenCountEndsExactlyAtTheStart_EndlessNeverCompletes()
    {
        var b = new Box { V = 0.3f };
        // Four Yoyo cycles run there, back, there, back, so the value to finish on is the start,
        // 0.3, and not 7.7.
        Tween.To(() => b.V, v => b.V = v, 7.7f, 0.3f).SetLoops(4, LoopType.Yoyo);
        var c = new Box();
        bool done = false;
        var endless = Tween.To(() => c.V, v => c.V = v, 1f, 0.1f).SetLoops(-1, LoopType.Incremental).OnComplete(() => done = true);
        _t.Frames(80, 1f / 60f);                    // 1.33 s: past the four cycles of 0.3 s
        Assert.Equal(0.3f, b.V);                    // exact, not merely near
        Assert.True(endless.IsActive);
        // 80 frames make about 13.3 cycles, so the value is near 13. The bound of 11 leaves room
        // for where the easing stands within the running cycle.
        Assert.True(c.V > 11f);                    // kept adding 1 per 0.1 s
        // Killing with complete: true still ends the endless tween, but OnComplete is not called
        // because there is no final value to reach.
        endless.Kill(complete: true);              // an endless tween cannot complete
        Assert.False(done);
        Assert.False(endless.IsActive);
    }

    [Fact]
    public void RelativeEndIsResolvedWhenTheDelayEnds_AndTheDelayOvershootIsPlayed()
    {
        var b = new Box { V = 5f };
        bool started = false;
        Tween.To(() => b.V, v => b.V = v, 10f, 1f).SetRelative().SetDelay(0.5f).SetEase(Ease.Linear).OnStart(() => started = true);
        _t.Frames(2, 0.2f);                         // 0.4 s: still waiting, nothing written
        Assert.Equal(5f, b.V);
        Assert.False(started);
        // The start is read through the getter when the delay ends. Read at creation it would be
        // 5, and the checks below would see 6 and 15 instead of 8 and 17.
        b.V = 7f;                                   // the game moves the value during the delay
        _t.Frames(1, 0.2f);                         // 0.6 s: 0.1 s into the tween, from 7 towards 17
        Assert.True(started);
        Near(8f, b.V);
        // Five more frames bring the clock to 1.6 s, past the 0.5 s delay plus the 1 s duration,
        // so the exact end 7 + 10 is written.
        _t.Frames(5, 0.2f);
        Assert.Equal(17f, b.V);
    }

    [Fact]
    public void ValueKindsWriteTheEasedValue_IntsRoundHalvesToEven_AlphaKeepsTheOtherChannels()
    {
        var b = new Box { C = new Color(1f, 0f, 0f, 1f) };
        var a = new Box { C = new Color(0.2f, 0.4f, 0.6f, 1f) };
        Tween.To(() => b.V2, v => b.V2 = v, new Vector2(2f, -4f), 1f).SetEase(Ease.Linear);
        Tween.To(() => b.V3, v => b.V3 = v, new Vector3(1f, 2f, 3f), 1f).SetEase(Ease.Linear);
        Tween.To(() => b.C, v => b.C = v, new Color(0f, 1f, 0f, 0f), 1f).SetEase(Ease.Linear);
        Tween.To(() => b.I, v => b.I = v, 4, 1f).SetEase(Ease.Linear);
        Tween.ToAlpha(() => a.C, v => a.C = v, 0f, 1f).SetEase(Ease.Linear);
        var ints = new List<int>();
        // The setter is the list's Add, so every write is recorded. An int tween writes on each
        // frame even when the rounded number is unchanged, hence the three 2s below.
        Tween.To(() => 0, ints.Add, 4, 1f).SetEase(Ease.Linear);

        _t.Frames(1, 0.125f);                       // 4 · 0.125 = 0.5 → 0
        _t.Frames(2, 0.125f);                       // 1.0 → 1, then 1.5 → 2
        _t.Frames(2, 0.125f);                       // 2.0 → 2, then 2.5 → 2
        Assert.Equal(new[] { 0, 1, 2, 2, 2 }, ints);
        // Five frames of 0.125 s put the tweens at 0.625: X is 2 · 0.625 = 1.25, and the red
        // channel, going from 1 to 0, is 0.375.
        Near(1.25f, b.V2.X); Near(-2.5f, b.V2.Y);
        Near(new Vector3(0.625f, 1.25f, 1.875f), b.V3);
        Near(0.375f, b.C.r); Near(0.625f, b.C.g); Near(0.375f, b.C.a);
        // This only survives if the alpha tween reads the colour again before each write and
        // replaces nothing but alpha. A colour remembered from the start would bring red back to
        // 0.2.
        a.C = new Color(0.9f, 0.4f, 0.6f, a.C.a);   // someone else recolours: alpha tween keeps it
        _t.Frames(3, 0.125f);
        Assert.Equal(new Vector2(2f, -4f), b.V2);
        Assert.Equal(new Color(0f, 1f, 0f, 0f), b.C);
        Assert.Equal(4, b.I);
        Assert.Equal(new Color(0.9f, 0.4f, 0.6f, 0f), a.C);
    }

    [Fact]
    public void TypingShowsRoundedCharacterCounts_OverTheStartingText()
    {
        string plain = "?";
        int plainWrites = 0;
        // Without a getter there is no old text to show through, so the text grows from nothing.
        Tween.Typing(v => { plain = v; plainWrites++; }, "Hello", 1f).SetEase(Ease.Linear);
        var b = new Box { S = "Loading" };
        var over = new List<string>();
        // The ten characters reach counts 1, 2, 4, 5, 6, 8, 9 and 10. Up to count 7 the mix of new
        // and old text still reads "Loading", so the repeats are removed with Distinct before
        // comparing.
        Tween.Typing(() => b.S, s => { b.S = s; over.Add(s); }, "Loading...", 1f).SetEase(Ease.Linear);
        var shown = new List<string>();
        for (int i = 0; i < 8; i++) { _t.Frames(1, 0.125f); shown.Add(plain); }
        // 5 · t = 0.625, 1.25, 1.875, 2.5 (→ 2, halves to even), 3.125, 3.75, 4.375, 5.
        Assert.Equal(new[] { "H", "H", "He", "He", "Hel", "Hell", "Hell", "Hello" }, shown);
        Assert.Equal(5, plainWrites);               // the text is only rebuilt when the count changes
        // The first characters come from the new text, the rest from the old one: the dots appear one by one.
        Assert.Equal(new[] { "Loading", "Loading.", "Loading..", "Loading..." }, over.Distinct());
        Assert.Equal("Loading...", b.S);
    }

    /// <summary>
    /// Fast reduces the difference to the range of half a turn either way: 270 − 0 becomes −90. The
    /// end is start plus that difference and is not wrapped back, so 350 to 10 finishes at 370.
    /// </summary>
    public static TheoryData<float, float, RotateMode, bool, float, float> Rotations() => new()
    {
        // start, given, mode, relative, value at half time, value at the end
        { 350f, 10f, RotateMode.Fast, false, 360f, 370f },            // wraps: +20, not −340
        { 10f, 350f, RotateMode.Fast, false, 0f, -10f },              // −20
        { 0f, 270f, RotateMode.Fast, false, -45f, -90f },             // at most 180°
        { 0f, 720f, RotateMode.FastBeyond360, false, 360f, 720f },    // the full way
        { 30f, 90f, RotateMode.LocalAxisAdd, false, 75f, 120f },      // added
        { 30f, 90f, RotateMode.Fast, true, 75f, 120f },               // relative
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void RotationTurnsTheShortestWayOrTheFullWay(float start, float given, RotateMode mode, bool relative, float half, float end)
    {
        var tr = new GameObject("r").transform;
        tr.rotation = start;
        tr.TweenRotation(given, 1f, mode).SetRelative(relative).SetEase(Ease.Linear);
        // Two frames of 0.25 s, because a single frame of 0.5 s would be clamped to 1/3 s and miss
        // the half-way point.
        _t.Frames(1, 0.25f);
        _t.Frames(1, 0.25f);
        Near(half, tr.rotation);
        _t.Frames(3, 0.25f);
        Near(end, tr.rotation);
    }

    [Fact]
    public void EndlessIncrementalQuarterTurnsKeepASteadySpeed()
    {
        var tr = new GameObject("spinner").transform;
        tr.localRotation = 45f;
        tr.TweenLocalRotation(tr.localRotation + 90f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        _t.Frames(15, 0.1f);                        // 1.5 s = three quarter turns
        // Each cycle adds 90°, so the angle passes 135 and 225 and reaches 315 without wrapping.
        // The wider tolerance allows for time rounding, which a speed of 180° per second
        // magnifies.
        Near(45f + 270f, tr.localRotation, 1e-3f);
    }

    public static TheoryData<int, float, float> Punches() => new()
    {
        // vibrato, elasticity given, elasticity used (clamped to 0..1)
        { 10, 1f, 1f },
        { 10, 0.5f, 0.5f },
        { 10, 2f, 1f },
    };

    [Theory]
    [MemberData(nameof(Punches))]
    public void PunchFollowsItsKeyframesAndEndsExactlyAtTheStart(int vibrato, float elasticity, float used)
    {
        var tr = new GameObject("p").transform;
        // Fractions that binary floats cannot hold exactly, so that any residue left by adding and
        // removing offsets would fail the exact comparison at the end.
        var start = new Vector3(1.3f, -2.7f, 0.1f);
        var punch = new Vector3(0.5f, 1f, 0f);
        tr.localPosition = start;
        var tw = tr.PunchPosition(punch, 1f, vibrato, elasticity);
        // 10 segments weighted 1, 2 … 10 (sum 55): keyframe 0 = punch at 1/55 s, keyframe 1 = −punch·e·0.9 at 3/55 s.
        _t.Frames(1, 1f / 55f);
        Near(start + punch, tr.localPosition);
        _t.Frames(1, 2f / 55f);
        Near(start - punch * used * 0.9f, tr.localPosition);
        _t.Frames(1, 3f / 55f);
        // Keyframe 2 lies at 6/55 s. Swings along the punch shrink by a tenth per keyframe (1,
        // then 0.8), while elasticity scales only the backward swing checked before.
        Near(start + punch * 0.8f, tr.localPosition);
        _t.Frames(60, 1f / 60f);
        Assert.False(tw.IsActive);
        Assert.Equal(start, tr.localPosition);      // exactly, no drift
    }

    [Fact]
    public void LoopedPunchesOfRotationAndScaleReturnExactlyEachCycle()
    {
        var tr = new GameObject("p").transform;
        tr.localRotation = 12.5f;
        tr.localScale = new Vector3(0.7f, 0.7f, 1f);
        // Three cycles of 0.4 s end at 1.2 s. Relative mode and an overshooting ease are set on
        // purpose: neither may shift the value the punch returns to.
        tr.PunchRotation(20f, 0.4f, 10, 2f).SetRelative().SetLoops(3, LoopType.Restart).SetEase(Ease.InOutBack);
        tr.PunchScale(new Vector3(0f, 0.3f, 0f), 0.2f, 5, 1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutBounce);
        _t.Frames(13, 0.1f);                       // 1.3 s: the rotation punch is done, the scale punch mid-cycle
        Assert.Equal(12.5f, tr.localRotation);
        // 1.3 s is six and a half cycles of 0.2 s, so the scale punch is caught away from its rest
        // value. Being endless, it has to be killed by target.
        Assert.NotEqual(0.7f, tr.localScale.Y);
        Tween.Kill(tr);
        _t.Frames(2, 0.1f);
        Assert.False(Tween.IsTweening(tr));
    }

    [Fact]
    public void KillByTarget_StopsOnlyThatTargetsTweens_CompleteJumpsToTheEnd()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        int aDone = 0, bDone = 0;
        a.TweenPosition(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear);
        a.TweenScale(3f, 1f).OnComplete(() => aDone++);
        b.TweenPosition(new Vector3(0f, 10f, 0f), 1f).SetEase(Ease.Linear).OnComplete(() => bDone++);
        var box = new Box();
        // A tween made from a getter and setter has no target of its own. SetTarget ties it to a,
        // which makes it the third tween counted by Kill(a).
        Tween.To(() => box.V, v => box.V = v, 1f, 1f).SetTarget(a);   // a getter tween owned by a

        _t.Frames(1, 0.25f);
        Assert.Equal(3, Tween.Kill(a));
        // A plain kill leaves values where they were, at a quarter of the way, and skips
        // OnComplete. Both are compared after another frame.
        var aPos = a.position;
        float aBox = box.V;
        _t.Frames(1, 0.25f);
        Assert.Equal(aPos, a.position);
        Assert.Equal(aBox, box.V);
        Assert.Equal(0, aDone);
        Near(5f, b.position.Y);

        // With complete: true the end value is written and OnComplete runs inside the call. The
        // second call finds nothing to kill, returns 0 and must not fire the callback again.
        Assert.Equal(1, Tween.Kill(b, complete: true));
        Assert.Equal(new Vector3(0f, 10f, 0f), b.position);
        Assert.Equal(1, bDone);
        Assert.Equal(0, Tween.Kill(b, complete: true));
        Assert.Equal(1, bDone);
        Assert.Equal(0, _t.Rt.Tweens.ActiveCount);
    }

    [Fact]
    public void StaleHandlesAreInert_EvenWhenTheirSlotIsReused()
    {
        var b = new Box();
        var old = Tween.To(() => b.V, v => b.V = v, 1f, 0.1f);
        _t.Frames(2, 0.1f);                         // completes and its slot is recycled
        Assert.False(old.IsActive);
        var fresh = Tween.To(() => b.V, v => b.V = v, 5f, 1f).SetEase(Ease.Linear);
        // Both handles name the same slot, so a slot number alone cannot tell them apart. The old
        // handle must be recognised as expired, or the calls below would change the fresh tween.
        Assert.Equal(old.Slot, fresh.Slot);          // the pool reuses the record
        old.SetLoops(-1).SetEase(Ease.InBack).Kill(complete: true);
        Assert.True(fresh.IsActive);
        _t.Frames(1, 0.5f);
        // The fresh tween starts from the 1 that the old one left behind. If the stale SetEase or
        // Kill had taken effect, the value would not be 1 + 4/3.
        Near(1f + 4f * (1f / 3f), b.V);             // a frame is clamped to 1/3 s; Linear, untouched by the stale calls
        Assert.False(default(Tween).IsActive);
        default(Tween).Kill();
    }

    [Fact]
    public void CompletionFiresOnce_CallbacksMayStartAndKillTweens_NewOnesStartNextFrame()
    {
        var b = new Box();
        var c = new Box();
        var log = new List<string>();
        // Declared ahead of first because the lambda captures the variable, not its value: the
        // handle assigned further down is the one that gets killed.
        Tween victim = default;
        var first = Tween.To(() => b.V, v => b.V = v, 1f, 0.2f).SetEase(Ease.Linear)
            .OnUpdate(() => { if (b.V >= 1f) victim.Kill(); })
            .OnComplete(() =>
            {
                log.Add("first");
                // A chained tween: made inside the tween phase, it first moves in the next frame.
                Tween.To(() => c.V, v => c.V = v, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("second"));
            });
        victim = Tween.To(() => c.I, v => c.I = v, 100, 10f).SetEase(Ease.Linear);
        _t.Frames(2, 0.1f);
        Assert.Equal(new[] { "first" }, log);
        Assert.False(first.IsActive);
        Assert.False(victim.IsActive);
        // Still 0 although the chained tween already exists. Had it moved in the frame that
        // created it, c.V would be 1 here and 2 after the next frame.
        Assert.Equal(0f, c.V);
        int iAtKill = c.I;
        _t.Frames(1, 0.1f);
        Near(1f, c.V);
        Assert.Equal(iAtKill, c.I);
        // Completing an already finished tween through its old handle must not log "first" a
        // second time.
        first.Kill(complete: true);
        _t.Frames(12, 0.1f);
        Assert.Equal(new[] { "first", "second" }, log);
    }

    [Fact]
    public void RealTimeTweensAdvanceAtTimeScaleZero_GameTimeOnesWait()
    {
        var game = new Box();
        var real = new Box();
        Tween.To(() => game.V, v => game.V = v, 1f, 1f).SetEase(Ease.Linear);
        Tween.To(() => real.V, v => real.V = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        Time.timeScale = 0f;
        _t.Frames(5, 0.1f);
        Assert.Equal(0f, game.V);
        Near(0.5f, real.V);
        // One frame of 0.1 s now gives 0.2 s of game time but 0.1 s of real time, so the real-time
        // tween goes from 0.5 to 0.6.
        Time.timeScale = 2f;
        _t.Frames(1, 0.1f);
        Near(0.2f, game.V);
        Near(0.6f, real.V);
    }

    [Fact]
    public void ATweenWhoseTargetIsDestroyedStopsSilently()
    {
        using var capture = Log.Capture();
        var go = new GameObject("doomed");
        var tr = go.transform;
        var owner = go.AddComponent<Owner>();
        var b = new Box();
        int writesAfter = 0;
        bool destroyed = false;
        var move = tr.TweenPosition(new Vector3(5f, 0f, 0f), 1f).SetLoops(-1, LoopType.Yoyo);
        // Its target is a component and the other tween's is the transform, so destroying the game
        // object has to end both. The setter counts writes only once the flag is set.
        var other = Tween.To(() => b.V, v => { b.V = v; if (destroyed) writesAfter++; }, 1f, 1f).SetTarget(owner);
        bool done = false;
        move.OnComplete(() => done = true);
        _t.Frames(3, 0.1f);
        EngineObject.Destroy(go);
        // The tweens may still write during this frame, because Destroy takes effect at its end.
        // The flag is therefore raised only after it.
        _t.Frames(1, 0.1f);                         // destroyed at the end of this frame
        destroyed = true;
        var pos = tr.localPosition;
        _t.Frames(3, 0.1f);
        Assert.False(move.IsActive);
        Assert.False(other.IsActive);
        Assert.Equal(pos, tr.localPosition);
        Assert.Equal(0, writesAfter);
        Assert.False(done);
        Assert.Equal(0, capture.Count(LogLevel.Error));
    }

    [Fact]
    public void ACallbackThatThrowsIsLoggedAndKillsOnlyItsTween()
    {
        using var capture = Log.Capture();
        var b = new Box();
        // The exception must be caught per tween: it is logged as an error, ends this tween, and
        // lets the good one keep updating in the same frames.
        var bad = Tween.To(() => b.V, v => b.V = v, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        var good = Tween.To(() => b.I, v => b.I = v, 10, 1f);
        _t.Frames(2, 0.1f);
        Assert.False(bad.IsActive);
        Assert.True(good.IsActive);
        Assert.Contains(capture.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("boom"));
    }

    [Fact]
    public void SteadyStateUpdateOfAThousandTweensAllocatesNothing()
    {
        var boxes = new Box[250];
        for (int i = 0; i < boxes.Length; i++)
        {
            // Declared inside the loop so that every set of lambdas captures its own box.
            var b = boxes[i] = new Box();
            var tr = new GameObject("t" + i).transform;
            Tween.To(() => b.V, v => b.V = v, 1f, 0.7f).SetLoops(-1, LoopType.Yoyo).SetEase((Ease)(i % 10)).OnUpdate(() => b.I++);
            tr.TweenPosition(new Vector3(1f, 2f, 0f), 0.5f).SetLoops(-1, LoopType.Incremental);
            tr.PunchScale(new Vector3(0.2f, 0.2f, 0f), 0.6f).SetLoops(-1);
            Tween.Sequence().Insert(0f, tr.TweenRotation(90f, 0.3f)).InsertCallback(0.2f, () => b.I--).SetLoops(-1);
        }
        var runner = _t.Rt.Tweens;
        // A warm-up lets one-off work, such as reading start values and JIT compilation, happen
        // before the measurement begins.
        for (int i = 0; i < 10; i++) runner.Update(1f / 60f, 1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The runner is driven directly to keep other frame work out of the count. 100 updates
        // last 1.67 s, longer than any of the cycles, so loop restarts and sequence callbacks are
        // measured too.
        for (int i = 0; i < 100; i++) runner.Update(1f / 60f, 1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Four per box: value, position, punch and sequence. The rotation inside a sequence is not
        // counted separately.
        Assert.Equal(1000, runner.ActiveCount);
        Assert.Equal(0, allocated);
    }
}
