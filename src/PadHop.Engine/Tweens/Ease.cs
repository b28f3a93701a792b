namespace PadHop.Engine;

/// <summary>The easing curves a tween can follow. <see cref="OutQuad"/> is the default of value tweens;
/// sequences always run <see cref="Linear"/>.</summary>
public enum Ease
{
    Linear,
    OutQuad,
    OutBack,
    InBack,
    OutSine,
    InOutSine,
    InOutBack,
    InOutBounce,
    InExpo,
    OutQuart,
}

/// <summary>
/// Evaluates an <see cref="Ease"/> at a normalised time. A switch rather than delegates, so evaluating
/// costs no allocation and no indirect call. Every curve maps 0 to 0 and 1 to 1 exactly; the Back
/// curves overshoot in between.
/// </summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;
    private const float BackOvershootInOut = BackOvershoot * 1.525f;

    /// <summary>The eased value of <paramref name="t"/>, which is clamped to 0..1 first.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // The end points are pinned so a finished tween lands exactly on its end value.
        if (!(t > 0f)) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.OutQuad: { float u = 1f - t; return 1f - u * u; }
            case Ease.OutBack:
            {
                float u = t - 1f;
                return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
            }
            case Ease.InBack: return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InOutBack:
            {
                const float c = BackOvershootInOut;
                if (t < 0.5f) { float u = 2f * t; return u * u * ((c + 1f) * u - c) / 2f; }
                float v = 2f * t - 2f;
                return (v * v * ((c + 1f) * v + c) + 2f) / 2f;
            }
            case Ease.InOutBounce:
                return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutQuart: { float u = 1f - t; return 1f - u * u * u * u; }
            default: return t;
        }
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
