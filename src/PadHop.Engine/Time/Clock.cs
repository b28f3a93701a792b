namespace PadHop.Engine;

/// <summary>
/// The runtime's clock. A frame's real delta is clamped to <see cref="maximumDeltaTime"/> and then
/// scaled by <see cref="timeScale"/>; scaled time feeds the fixed-step accumulator, so at scale 0 no
/// fixed step runs. Unscaled and real time ignore the scale. Times are kept in double precision.
/// </summary>
public sealed class Clock
{
    public const float DefaultFixedDeltaTime = 0.02f;
    private float _timeScale = 1f;

    public float fixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    public float maximumDeltaTime { get; set; } = 1f / 3f;
    public float timeScale { get => _timeScale; set => _timeScale = value < 0 ? 0 : value; }
    /// <summary>Frames the host aims for; -1 leaves it to the platform.</summary>
    public int targetFrameRate { get; set; } = -1;

    public int frameCount { get; private set; }
    public float frameDeltaScaled { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public double time { get; private set; }
    public double unscaledTime { get; private set; }
    public double fixedTime { get; private set; }
    /// <summary>Seconds since the runtime started, counting every frame's full real delta.</summary>
    public double realtimeSinceStartup { get; private set; }
    internal bool InFixedStep;
    internal double Accumulator;

    /// <summary>Scaled delta of this frame, or the fixed step inside FixedUpdate.</summary>
    public float deltaTime => InFixedStep ? fixedDeltaTime : frameDeltaScaled;

    internal void BeginFrame(float frameSeconds)
    {
        if (!(frameSeconds >= 0)) frameSeconds = 0;
        frameCount++;
        realtimeSinceStartup += frameSeconds;
        float clamped = MathF.Min(frameSeconds, maximumDeltaTime);
        unscaledDeltaTime = clamped;
        unscaledTime += clamped;
        frameDeltaScaled = clamped * _timeScale;
        time += frameDeltaScaled;
        Accumulator += frameDeltaScaled;
    }

    /// <summary>Takes one fixed step off the accumulator when one is due.</summary>
    internal bool TryTakeFixedStep()
    {
        // A tiny tolerance keeps frames of exactly one step from missing it to rounding.
        if (Accumulator + 1e-9 < fixedDeltaTime) return false;
        Accumulator -= fixedDeltaTime;
        fixedTime += fixedDeltaTime;
        return true;
    }
}

/// <summary>Facade over the current runtime's clock.</summary>
public static class Time
{
    private static Clock C => Runtime.Current.Clock;
    public static float deltaTime => C.deltaTime;
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    public static float fixedDeltaTime { get => C.fixedDeltaTime; set => C.fixedDeltaTime = value; }
    public static float timeScale { get => C.timeScale; set => C.timeScale = value; }
    public static float time => (float)(C.InFixedStep ? C.fixedTime : C.time);
    public static float unscaledTime => (float)C.unscaledTime;
    public static float fixedTime => (float)C.fixedTime;
    public static float realtimeSinceStartup => (float)C.realtimeSinceStartup;
    public static int frameCount => C.frameCount;
    public static float maximumDeltaTime { get => C.maximumDeltaTime; set => C.maximumDeltaTime = value; }
}
