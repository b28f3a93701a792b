/*
 * Drives tween sequences frame by frame and compares the animated values and callback logs with
 * results worked out by hand. A tween or sequence plays from the moment it is built, and
 * _t.Frames(n, dt) moves it on by n * dt seconds. Values live in a Box or a GameObject's
 * transform, and callbacks add to a list so that their order and number can be checked. The cases
 * cover loops and rewinding, yoyo, Kill, destroyed targets, and what a sequence accepts.
 */
using System.Numerics;
using PadHop.Engine;

namespace PadHop.Engine.Tests.Tweens;

public class SequenceTests : IDisposable
{
    private readonly TestRuntime _t = new();
    public void Dispose() => _t.Dispose();

    private sealed class Box { public float A, B; }

    private static void Near(float expected, float actual, float tol = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    [Fact]
    public void EndlessSequence_PlaysInsertsAtTheirTimes_FiresCallbacksAsCrossed_RewindsEachPass()
    {
        var box = new Box { B = 100f };
        var log = new List<string>();
        // B's relative tween adds 5 to what B holds when it starts, so it runs from 1 s to 1.4 s.
        // The callbacks are added out of time order to show that they fire by time and not by
        // insertion.
        var seq = Tween.Sequence()
            .Insert(0f, Tween.To(() => box.A, v => box.A = v, 10f, 1f).SetEase(Ease.Linear))
            .Insert(1f, Tween.To(() => box.B, v => box.B = v, 5f, 0.4f).SetRelative().SetEase(Ease.Linear))
            .InsertCallback(1.4f, () => log.Add("end"))
            .InsertCallback(0f, () => log.Add("start"))
            .InsertCallback(0.5f, () => log.Add("mid"))
            .SetLoops(-1);
        Assert.Equal(1.4f, seq.Duration);

        // One row per step of 0.25 s. In the fifth, at 1.25 s, B is 0.25 / 0.4 of its way: 100 +
        // 0.625 * 5 = 103.125.
        var expected = new (float a, float b, string[] log)[]
        {
            (2.5f, 100f, new[] { "start" }),
            (5f, 100f, new[] { "start", "mid" }),
            (7.5f, 100f, new[] { "start", "mid" }),
            (10f, 100f, new[] { "start", "mid" }),               // B reached: its start (100) read now
            (10f, 103.125f, new[] { "start", "mid" }),
            (1f, 100f, new[] { "start", "mid", "end", "start" }), // 1.5 s: the pass ended (B at 105, "end"), rewound, 0.1 s into the next
        };
        foreach (var (a, b, l) in expected)
        {
            _t.Frames(1, 0.25f);
            Near(a, box.A);
            Near(b, box.B);
            Assert.Equal(l, log);
        }
        // B is then 0.1 / 0.4 of its way: 100 + 0.25 * 5 = 101.25. Without the rewind it would
        // have run on from 105.
        _t.Frames(4, 0.25f);                                        // 2.5 s: 1.1 s into the second pass
        Near(10f, box.A);
        Near(101.25f, box.B);                                       // B still runs 100 → 105
        Assert.True(seq.IsActive);
        // Kill without completing leaves the values where they are, so further frames change
        // nothing and the runtime counts no active tween.
        seq.Kill();
        _t.Frames(3, 0.25f);
        Near(101.25f, box.B);
        Assert.Equal(new[] { "start", "mid", "end", "start", "mid" }, log);
        Assert.Equal(0, _t.Rt.Tweens.ActiveCount);
    }

    [Fact]
    public void RestartRewindsAPropertyShuffledByTwoInsertsToTheEarliestStart()
    {
        var box = new Box();
        // The second insert starts from the 10 left by the first, so the rewind has to end with
        // the first insert's start; the other order would leave A at 10. A pass is 0.6 + 0.2 = 0.8
        // s long.
        Tween.Sequence()
            .Insert(0.2f, Tween.To(() => box.A, v => box.A = v, 10f, 0.2f))
            .Insert(0.6f, Tween.To(() => box.A, v => box.A = v, 20f, 0.2f))
            .SetLoops(-1);
        _t.Frames(9, 0.1f);                                         // 0.9 s: 0.1 s into the second pass, before either insert
        Assert.Equal(0f, box.A);
    }

    [Fact]
    public void YoyoSequencePlaysBackwards_CompletesOnce_AndKillWithCompleteSkipsInnerCallbacks()
    {
        var box = new Box();
        var log = new List<string>();
        Tween.Sequence()
            .Insert(0f, Tween.To(() => box.A, v => box.A = v, 10f, 1f).SetEase(Ease.Linear))
            .InsertCallback(0.5f, () => log.Add("mid"))
            .InsertCallback(1f, () => log.Add("turn"))
            .SetLoops(2, LoopType.Yoyo)
            .OnComplete(() => log.Add("complete"));
        var values = new List<float>();
        // Eight steps cover the two passes of 1 s, up and back; the last two show that A rests at
        // 0 after completion.
        for (int i = 0; i < 10; i++) { _t.Frames(1, 0.25f); values.Add(box.A); }
        Assert.Equal(new[] { 2.5f, 5f, 7.5f, 10f, 7.5f, 5f, 2.5f, 0f, 0f, 0f }, values);
        // "mid" is crossed once in each direction, so it appears twice.
        Assert.Equal(new[] { "mid", "turn", "mid", "complete" }, log);   // the turn at 1 s fires once

        log.Clear();
        var other = new Box();
        var seq = Tween.Sequence()
            .Insert(0.2f, Tween.To(() => other.A, v => other.A = v, 4f, 1f).SetRelative())
            .InsertCallback(0.5f, () => log.Add("mid"))
            .SetLoops(3)
            .OnComplete(() => log.Add("complete"));
        // At 0.1 s the insert at 0.2 s has not begun, so completing must still take it to its end.
        // A becomes 0 + 4 = 4 and not 12, as the three passes do not add up.
        _t.Frames(1, 0.1f);
        seq.Kill(complete: true);
        Assert.Equal(4f, other.A);
        Assert.Equal(new[] { "complete" }, log);
        // A second Kill finds nothing left to complete, so OnComplete is not called again.
        seq.Kill(complete: true);
        Assert.Single(log);
    }

    [Fact]
    public void IdlePulseLoopsWithoutDrift_PunchAndRelativeYoyoComeBackEveryPass()
    {
        var tr = new GameObject("icon").transform;
        tr.localScale = Vector3.One;
        tr.localRotation = 0f;
        // A pass lasts 0.8 + 3 * 0.2 = 1.4 s. Three yoyo loops leave the scale at 1.2, so the
        // restart has to put it back to 1, or each pass would add another 0.2.
        var seq = Tween.Sequence()
            .Insert(0.3f, tr.PunchRotation(20f, 0.5f, 10, 2f).SetRelative())
            .Insert(0.8f, tr.TweenScale(new Vector3(0.2f, 0.2f, 0.2f), 0.2f).SetRelative().SetEase(Ease.Linear).SetLoops(3, LoopType.Yoyo))
            .SetLoops(-1, LoopType.Restart);
        Assert.Equal(1.4f, seq.Duration, 5);
        float minS = float.MaxValue, maxS = float.MinValue, maxR = 0f;
        // 600 frames are 10 s, a little over seven passes of 1.4 s, enough for drift to break the
        // limits below.
        for (int i = 0; i < 600; i++)
        {
            _t.Frames(1, 1f / 60f);
            minS = MathF.Min(minS, tr.localScale.X);
            maxS = MathF.Max(maxS, tr.localScale.X);
            maxR = MathF.Max(maxR, MathF.Abs(tr.localRotation));
        }
        Assert.True(minS >= 1f - 1e-4f && maxS <= 1.2f + 1e-4f && maxS > 1.19f, $"scale ran {minS}..{maxS}");
        Assert.True(maxR <= 20.5f && maxR > 15f, $"rotation reached {maxR}");
        Assert.True(seq.IsActive);
        seq.Kill();
        Assert.False(Tween.IsTweening(tr));   // the inserted tweens belong to the sequence, not to the transform's own list
    }

    [Fact]
    public void DestroyedChildTargetIsSkipped_DestroyedSequenceTargetKillsTheSequence()
    {
        using var capture = Log.Capture();
        var doomed = new GameObject("doomed");
        var owner = new GameObject("owner");
        var box = new Box();
        // doomed is the target of one child tween, while owner is the target of the whole second
        // sequence; that decides how much stops with each.
        var seq = Tween.Sequence()
            .Insert(0f, doomed.transform.TweenPosition(new Vector3(3f, 0f, 0f), 1f))
            .Insert(0f, Tween.To(() => box.A, v => box.A = v, 1f, 1f).SetEase(Ease.Linear));
        var owned = Tween.Sequence().Insert(0f, Tween.To(() => box.B, v => box.B = v, 1f, 1f)).SetTarget(owner);
        _t.Frames(1, 0.1f);
        EngineObject.Destroy(doomed);
        EngineObject.Destroy(owner);
        _t.Frames(1, 0.1f);
        // Read one frame after the destruction, so any later change would show that something
        // still animates.
        float b = box.B;
        var pos = doomed.transform.localPosition;
        _t.Frames(3, 0.1f);
        // 1 + 1 + 3 frames of 0.1 s make 0.5 s, half of the linear tween from 0 to 1.
        Near(0.5f, box.A);                                          // the sequence plays on
        Assert.Equal(pos, doomed.transform.localPosition);
        Assert.True(seq.IsActive);
        Assert.False(owned.IsActive);
        Assert.Equal(b, box.B);
        Assert.Equal(0, capture.Count(LogLevel.Error));
    }

    [Fact]
    public void OnlyFreshTweensJoinASequence_AndASequenceIsFixedOnceItPlays()
    {
        var box = new Box();
        var played = Tween.To(() => box.A, v => box.A = v, 1f, 1f);
        var seq = Tween.Sequence().Insert(0f, Tween.To(() => box.B, v => box.B = v, 1f, 1f));
        // One frame is enough for both to count as playing: the tween can no longer be inserted,
        // and the sequence takes no more callbacks.
        _t.Frames(1, 0.1f);
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Insert(0f, played));
        Assert.Throws<InvalidOperationException>(() => seq.InsertCallback(0.5f, () => { }));
        // A sequence cannot be nested in another, even when neither has played.
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Insert(0f, Tween.Sequence()));
        var fresh = Tween.Sequence();
        fresh.Insert(0f, default);                                   // an inert handle is ignored
        Assert.Equal(0f, fresh.Duration);
    }
}
