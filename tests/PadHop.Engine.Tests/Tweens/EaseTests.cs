/*
 * Compares Easing.Evaluate with a separate double-precision version of each curve. AllEases feeds
 * the enum's values to the test, which samples both versions between 0 and 1 and then checks the
 * exact ends and the clamping. An ease added to the enum is picked up by itself and fails in
 * Reference until its formula is written there.
 */
using PadHop.Engine;

namespace PadHop.Engine.Tests.Tweens;

public class EaseTests
{
    // The curves written out again, in double precision, from their textbook definitions.
    private static double Reference(Ease ease, double t)
    {
        const double c1 = 1.70158, c2 = c1 * 1.525, c3 = c1 + 1;
        // Four parabola pieces, each moved along x and raised by its own offset. At x = 1 the last
        // one gives 7.5625 * (1 - 2.625 / 2.75)² + 0.984375 = 0.015625 + 0.984375 = 1.
        static double OutBounce(double x)
        {
            const double n = 7.5625, d = 2.75;
            if (x < 1 / d) return n * x * x;
            if (x < 2 / d) { x -= 1.5 / d; return n * x * x + 0.75; }
            if (x < 2.5 / d) { x -= 2.25 / d; return n * x * x + 0.9375; }
            x -= 2.625 / d;
            return n * x * x + 0.984375;
        }
        // InExpo needs its own case at 0, because 2^-10 is about 0.001 and not 0.
        return ease switch
        {
            Ease.Linear => t,
            Ease.OutQuad => 1 - (1 - t) * (1 - t),
            Ease.OutBack => 1 + c3 * Math.Pow(t - 1, 3) + c1 * Math.Pow(t - 1, 2),
            Ease.InBack => c3 * t * t * t - c1 * t * t,
            Ease.OutSine => Math.Sin(t * Math.PI / 2),
            Ease.InOutSine => -(Math.Cos(Math.PI * t) - 1) / 2,
            Ease.InOutBack => t < 0.5
                ? Math.Pow(2 * t, 2) * ((c2 + 1) * 2 * t - c2) / 2
                : (Math.Pow(2 * t - 2, 2) * ((c2 + 1) * (t * 2 - 2) + c2) + 2) / 2,
            Ease.InOutBounce => t < 0.5 ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2,
            Ease.InExpo => t == 0 ? 0 : Math.Pow(2, 10 * t - 10),
            Ease.OutQuart => 1 - Math.Pow(1 - t, 4),
            _ => throw new ArgumentOutOfRangeException(nameof(ease)),
        };
    }

    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EaseMatchesItsFormula_AndIsPinnedAtTheEnds(Ease ease)
    {
        // The tolerance leaves room for float rounding. The ends are left out of these samples
        // because they must match exactly, as checked below.
        foreach (var t in new[] { 0.05, 0.1, 0.25, 0.3, 0.45, 0.5, 0.55, 0.7, 0.75, 0.9, 0.97 })
            Assert.True(Math.Abs(Easing.Evaluate(ease, (float)t) - Reference(ease, t)) < 2e-5,
                $"{ease} at {t}: {Easing.Evaluate(ease, (float)t)} vs {Reference(ease, t)}");
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));   // clamped
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
    }
}
