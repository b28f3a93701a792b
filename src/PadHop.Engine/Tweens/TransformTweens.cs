using System.Numerics;

namespace PadHop.Engine;

/// <summary>
/// Tweens of a transform's position, rotation and scale. Each uses the transform as its target, so
/// <c>Tween.Kill(transform)</c> (or <see cref="KillTweens"/>) stops them, and each stops silently once
/// the transform's object is destroyed. Rotations are in degrees (counter-clockwise); scale is the
/// local scale. Punches move the local values and end exactly where they started.
/// </summary>
public static class TransformTweens
{
    private static TweenRunner Runner => Runtime.Current.Tweens;

    private static Tween Make(Transform t, TweenKind kind, Vector4 end, float duration, RotateMode mode = RotateMode.Fast) =>
        Runner.CreateTransform(kind, t, end, duration, mode);

    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    public static Tween TweenPosition(this Transform t, Vector3 end, float duration) => Make(t, TweenKind.Position, new Vector4(end, 0f), duration);
    /// <summary>Moves the world x only.</summary>
    public static Tween TweenPositionX(this Transform t, float endX, float duration) => Make(t, TweenKind.PositionX, new Vector4(endX, 0f, 0f, 0f), duration);
    /// <summary>Moves the world y only.</summary>
    public static Tween TweenPositionY(this Transform t, float endY, float duration) => Make(t, TweenKind.PositionY, new Vector4(endY, 0f, 0f, 0f), duration);
    /// <summary>Moves the position relative to the parent.</summary>
    public static Tween TweenLocalPosition(this Transform t, Vector3 end, float duration) => Make(t, TweenKind.LocalPosition, new Vector4(end, 0f), duration);

    /// <summary>Turns the world rotation to <paramref name="endDegrees"/>: by default the shortest way (at
    /// most 180°); <see cref="RotateMode.FastBeyond360"/> goes the full way; <see cref="RotateMode.LocalAxisAdd"/>
    /// turns by the given angle.</summary>
    public static Tween TweenRotation(this Transform t, float endDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        Make(t, TweenKind.Rotation, new Vector4(endDegrees, 0f, 0f, 0f), duration, mode);

    /// <summary>As <see cref="TweenRotation"/>, on the rotation relative to the parent.</summary>
    public static Tween TweenLocalRotation(this Transform t, float endDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        Make(t, TweenKind.LocalRotation, new Vector4(endDegrees, 0f, 0f, 0f), duration, mode);

    /// <summary>Scales the local scale to <paramref name="end"/>.</summary>
    public static Tween TweenScale(this Transform t, Vector3 end, float duration) => Make(t, TweenKind.Scale, new Vector4(end, 0f), duration);
    /// <summary>Scales uniformly (all three axes to <paramref name="end"/>).</summary>
    public static Tween TweenScale(this Transform t, float end, float duration) => Make(t, TweenKind.Scale, new Vector4(end, end, end, 0f), duration);

    /// <summary>Punches the local position by <paramref name="punch"/> (see <see cref="Tween.Punch(Func{Vector3}, Action{Vector3}, Vector3, float, int, float)"/>).</summary>
    public static Tween PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        TweenRunner.MakePunch(Make(t, TweenKind.LocalPosition, default, duration), new Vector4(punch, 0f), vibrato, elasticity);

    /// <summary>Punches the local rotation by <paramref name="punchDegrees"/>.</summary>
    public static Tween PunchRotation(this Transform t, float punchDegrees, float duration, int vibrato = 10, float elasticity = 1f) =>
        TweenRunner.MakePunch(Make(t, TweenKind.LocalRotation, default, duration, RotateMode.FastBeyond360), new Vector4(punchDegrees, 0f, 0f, 0f), vibrato, elasticity);

    /// <summary>Punches the local scale by <paramref name="punch"/>.</summary>
    public static Tween PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        TweenRunner.MakePunch(Make(t, TweenKind.Scale, default, duration), new Vector4(punch, 0f), vibrato, elasticity);

    /// <summary>Kills every tween targeting this transform; returns how many.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tween.Kill(t, complete);
}
