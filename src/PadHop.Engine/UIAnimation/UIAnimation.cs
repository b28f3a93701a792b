using System.Numerics;

namespace PadHop.Engine;

/// <summary>What an animation record is for.</summary>
public enum AnimationType { Undefined, Show, Hide, Loop, Punch, State }

/// <summary>The side a move comes in from (show) or leaves towards (hide); <see cref="CustomPosition"/>
/// uses the part's from / to offsets instead.</summary>
public enum MoveDirection { Left, Right, Top, Bottom, CustomPosition }

/// <summary>
/// One part of an animation record: whether it plays, when (<see cref="startDelay"/> after the
/// record starts), for how long and with which ease. Its from / to rule depends on the record's kind;
/// with the element's start value s and current value c (offsets are added, absolute values replace):
/// <list type="table">
/// <item><term>Show</term><description>from the part's "from" → to s</description></item>
/// <item><term>Hide</term><description>from c → to the part's "to"</description></item>
/// <item><term>Loop</term><description>from s → to s + by, repeated <see cref="loops"/> times (−1 endless) as <see cref="loopType"/></description></item>
/// <item><term>Punch</term><description>a punch of "by" around s (<see cref="vibrato"/>, <see cref="elasticity"/>)</description></item>
/// <item><term>State</term><description>from c → to s + by</description></item>
/// </list>
/// </summary>
public abstract class AnimationPart
{
    public bool enabled;
    /// <summary>Seconds after the record starts.</summary>
    public float startDelay;
    public float duration = 0.5f;
    public Ease ease = Ease.OutQuad;
    /// <summary>Swings per second of a punch.</summary>
    public int vibrato = 10;
    /// <summary>0..1: how far a punch swings back.</summary>
    public float elasticity = 1f;
    /// <summary>Cycles of a loop; −1 endless.</summary>
    public int loops = -1;
    public LoopType loopType = LoopType.Yoyo;

    /// <summary>startDelay + duration.</summary>
    public float EndTime => startDelay + duration;

    internal abstract AnimationPart CloneRaw();

    protected T CopyBase<T>(T to) where T : AnimationPart
    {
        to.enabled = enabled; to.startDelay = startDelay; to.duration = duration; to.ease = ease;
        to.vibrato = vibrato; to.elasticity = elasticity; to.loops = loops; to.loopType = loopType;
        return to;
    }
}

/// <summary>Moves the anchored position. Show comes in from <see cref="direction"/> (just outside the
/// canvas on that side) or, with <see cref="MoveDirection.CustomPosition"/>, from start + <see cref="from"/>;
/// hide leaves towards <see cref="direction"/> or to start + <see cref="to"/>.</summary>
public sealed class MovePart : AnimationPart
{
    public MoveDirection direction = MoveDirection.Left;
    /// <summary>Offset from the start position a custom show comes from.</summary>
    public Vector3 from;
    /// <summary>Offset from the start position a custom hide goes to.</summary>
    public Vector3 to;
    /// <summary>Offset for loop, punch and state.</summary>
    public Vector3 by;
    public MovePart Clone() => CopyBase(new MovePart { direction = direction, from = from, to = to, by = by });
    internal override AnimationPart CloneRaw() => Clone();
}

/// <summary>Turns the local rotation (degrees, counter-clockwise): show from start + <see cref="from"/>,
/// hide to start + <see cref="to"/>; loop, punch and state by <see cref="by"/>.</summary>
public sealed class RotatePart : AnimationPart
{
    public float from, to, by;
    public RotatePart Clone() => CopyBase(new RotatePart { from = from, to = to, by = by });
    internal override AnimationPart CloneRaw() => Clone();
}

/// <summary>Scales the local scale: show from the absolute scale <see cref="from"/> (default 0),
/// hide to the absolute scale <see cref="to"/> (default 0); loop, punch and state by <see cref="by"/>.</summary>
public sealed class ScalePart : AnimationPart
{
    public Vector3 from = Vector3.Zero, to = Vector3.Zero, by;
    public ScalePart Clone() => CopyBase(new ScalePart { from = from, to = to, by = by });
    internal override AnimationPart CloneRaw() => Clone();
}

/// <summary>Fades the canvas group's alpha: show from the absolute alpha <see cref="from"/> (default 0),
/// hide to <see cref="to"/> (default 0); loop and state by <see cref="by"/> (clamped to 0..1).
/// A fade has no punch.</summary>
public sealed class FadePart : AnimationPart
{
    public float from, to, by;
    public FadePart Clone() => CopyBase(new FadePart { from = from, to = to, by = by });
    internal override AnimationPart CloneRaw() => Clone();
}

/// <summary>
/// An animation record: a kind and four parts (move, rotate, scale, fade). Derived values:
/// <see cref="Enabled"/> is true when any part is enabled; <see cref="StartDelay"/> is the smallest
/// start delay among the enabled parts and <see cref="TotalDuration"/> the largest start delay plus
/// duration among them (both 0 when none is enabled). Components play a private <see cref="Copy"/>.
/// </summary>
public sealed class UIAnimation
{
    public AnimationType animationType;
    public MovePart move = new();
    public RotatePart rotate = new();
    public ScalePart scale = new();
    public FadePart fade = new();

    public UIAnimation() { }
    public UIAnimation(AnimationType type) { animationType = type; }

    public bool Enabled => move.enabled || rotate.enabled || scale.enabled || fade.enabled;

    public float StartDelay
    {
        get
        {
            float d = float.MaxValue;
            if (move.enabled) d = MathF.Min(d, move.startDelay);
            if (rotate.enabled) d = MathF.Min(d, rotate.startDelay);
            if (scale.enabled) d = MathF.Min(d, scale.startDelay);
            if (fade.enabled) d = MathF.Min(d, fade.startDelay);
            return d == float.MaxValue ? 0f : d;
        }
    }

    public float TotalDuration
    {
        get
        {
            float d = 0f;
            if (move.enabled) d = MathF.Max(d, move.EndTime);
            if (rotate.enabled) d = MathF.Max(d, rotate.EndTime);
            if (scale.enabled) d = MathF.Max(d, scale.EndTime);
            if (fade.enabled) d = MathF.Max(d, fade.EndTime);
            return d;
        }
    }

    /// <summary>A deep copy (what a component plays, so the shared asset is never changed).</summary>
    public UIAnimation Copy() => new(animationType)
    {
        move = move.Clone(),
        rotate = rotate.Clone(),
        scale = scale.Clone(),
        fade = fade.Clone(),
    };
}

/// <summary>A shared animation asset: a named record that scenes reference (see
/// <see cref="UIAnimationCatalog"/>). Components copy it before playing.</summary>
public sealed class UIAnimationData
{
    public string name;
    public UIAnimation Animation;

    public UIAnimationData(string name, UIAnimation animation)
    {
        this.name = name ?? throw new ArgumentNullException(nameof(name));
        Animation = animation ?? throw new ArgumentNullException(nameof(animation));
    }

    public override string ToString() => $"{name} ({Animation.animationType})";
}
