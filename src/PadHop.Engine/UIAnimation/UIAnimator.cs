using System.Numerics;
using System.Runtime.CompilerServices;

namespace PadHop.Engine;

/// <summary>
/// Plays animation parts on UI rectangles. Each part becomes one tween (on the tween runner, target =
/// the rectangle, so a destroyed rectangle stops its animations) remembered under the rectangle and the
/// record's kind, so <see cref="StopAnimations"/> can stop, say, the running show of a view while its
/// loop goes on. The From/To helpers apply each part's rule (see <see cref="AnimationPart"/>).
/// Playing a part sets the value to "from" at once, then tweens it after the part's start delay.
/// </summary>
public static class UIAnimator
{
    private sealed class Running
    {
        public readonly List<(AnimationType kind, Tween tween)> Tweens = new();
    }

    private static readonly ConditionalWeakTable<RectTransform, Running> Table = new();

    /// <summary>The framework's global setting (per runtime): button waits and animations ignore the time scale.</summary>
    public static bool IgnoreTimeScale
    {
        get => Runtime.Current.Ui.AnimationsIgnoreTimeScale;
        set => Runtime.Current.Ui.AnimationsIgnoreTimeScale = value;
    }

    // ------------------------------------------------------------------ from / to rules

    public static void GetMoveFromTo(MovePart p, AnimationType kind, RectTransform rt, Vector3 start, out Vector3 from, out Vector3 to)
    {
        var current = rt.anchoredPosition3D;
        switch (kind)
        {
            case AnimationType.Show:
                from = p.direction == MoveDirection.CustomPosition ? start + p.from : OutsideCanvas(rt, start, p.direction);
                to = start;
                break;
            case AnimationType.Hide:
                from = current;
                to = p.direction == MoveDirection.CustomPosition ? start + p.to : OutsideCanvas(rt, start, p.direction);
                break;
            case AnimationType.Loop: from = start; to = start + p.by; break;
            case AnimationType.State: from = current; to = start + p.by; break;
            default: from = start; to = start + p.by; break;
        }
    }

    public static void GetRotateFromTo(RotatePart p, AnimationType kind, float current, float start, out float from, out float to)
    {
        switch (kind)
        {
            case AnimationType.Show: from = start + p.from; to = start; break;
            case AnimationType.Hide: from = current; to = start + p.to; break;
            case AnimationType.State: from = current; to = start + p.by; break;
            default: from = start; to = start + p.by; break;
        }
    }

    public static void GetScaleFromTo(ScalePart p, AnimationType kind, Vector3 current, Vector3 start, out Vector3 from, out Vector3 to)
    {
        switch (kind)
        {
            case AnimationType.Show: from = p.from; to = start; break;
            case AnimationType.Hide: from = current; to = p.to; break;
            case AnimationType.State: from = current; to = start + p.by; break;
            default: from = start; to = start + p.by; break;
        }
    }

    public static void GetFadeFromTo(FadePart p, AnimationType kind, float current, float start, out float from, out float to)
    {
        switch (kind)
        {
            case AnimationType.Show: from = p.from; to = start; break;
            case AnimationType.Hide: from = current; to = p.to; break;
            case AnimationType.State: from = current; to = start + p.by; break;
            default: from = start; to = start + p.by; break;
        }
        from = Mathf.Clamp01(from);
        to = Mathf.Clamp01(to);
    }

    /// <summary>The anchored position that puts the rect (at its start position) just outside its root
    /// canvas on the given side.</summary>
    public static Vector3 OutsideCanvas(RectTransform rt, Vector3 start, MoveDirection side)
    {
        var canvasRect = RootCanvasRect(rt);
        if (canvasRect == null) return start;
        var c = canvasRect.GetWorldRect();
        var e = rt.GetWorldRect();
        var cur = rt.anchoredPosition3D;
        var parent = rt.parent;
        // The world offset between the current and the start position moves the element's bounds.
        Vector3 worldNow = rt.position;
        Vector3 worldStart = parent != null ? parent.TransformPoint(rt.localPosition + (start - cur)) : start;
        var shift = worldStart - worldNow;
        e = new Rect(e.x + shift.X, e.y + shift.Y, e.width, e.height);
        Vector3 d = side switch
        {
            MoveDirection.Left => new Vector3(c.xMin - e.xMax, 0, 0),
            MoveDirection.Right => new Vector3(c.xMax - e.xMin, 0, 0),
            MoveDirection.Top => new Vector3(0, c.yMax - e.yMin, 0),
            MoveDirection.Bottom => new Vector3(0, c.yMin - e.yMax, 0),
            _ => Vector3.Zero,
        };
        if (parent == null) return start + d;
        var local = parent.InverseTransformPoint(worldStart + d) - parent.InverseTransformPoint(worldStart);
        return start + new Vector3(local.X, local.Y, 0);
    }

    private static RectTransform? RootCanvasRect(Transform t)
    {
        RectTransform? found = null;
        for (var x = t.parent; x != null; x = x.parent)
            if (x.gameObject.GetComponent<Canvas>() != null && x is RectTransform r) found = r;
        return found;
    }

    // ------------------------------------------------------------------ playing parts

    /// <summary>Moves the anchored position from → to.</summary>
    public static Tween Move(RectTransform rt, MovePart p, AnimationType kind, Vector3 from, Vector3 to, bool realTime)
    {
        rt.anchoredPosition3D = from;
        var t = Tween.To(() => rt.anchoredPosition3D, v => rt.anchoredPosition3D = v, to, p.duration);
        return Register(rt, kind, Configure(t, p, kind, rt, realTime));
    }

    public static Tween Rotate(RectTransform rt, RotatePart p, AnimationType kind, float from, float to, bool realTime)
    {
        rt.localRotation = from;
        var t = Tween.To(() => rt.localRotation, v => rt.localRotation = v, to, p.duration);
        return Register(rt, kind, Configure(t, p, kind, rt, realTime));
    }

    public static Tween Scale(RectTransform rt, ScalePart p, AnimationType kind, Vector3 from, Vector3 to, bool realTime)
    {
        rt.localScale = from;
        var t = Tween.To(() => rt.localScale, v => rt.localScale = v, to, p.duration);
        return Register(rt, kind, Configure(t, p, kind, rt, realTime));
    }

    public static Tween Fade(CanvasGroup group, FadePart p, AnimationType kind, float from, float to, bool realTime)
    {
        var rt = (RectTransform)group.transform;
        group.alpha = from;
        var t = Tween.To(() => group.alpha, v => group.alpha = v, to, p.duration);
        return Register(rt, kind, Configure(t, p, kind, rt, realTime));
    }

    /// <summary>Punches the anchored position by the part's offset around <paramref name="start"/>.</summary>
    public static Tween PunchMove(RectTransform rt, MovePart p, Vector3 start, bool realTime)
    {
        rt.anchoredPosition3D = start;
        var t = Tween.Punch(() => rt.anchoredPosition3D, v => rt.anchoredPosition3D = v, p.by, p.duration, p.vibrato, p.elasticity);
        return Register(rt, AnimationType.Punch, Configure(t, p, AnimationType.Punch, rt, realTime));
    }

    public static Tween PunchRotate(RectTransform rt, RotatePart p, float start, bool realTime)
    {
        rt.localRotation = start;
        var t = Tween.Punch(() => rt.localRotation, v => rt.localRotation = v, p.by, p.duration, p.vibrato, p.elasticity);
        return Register(rt, AnimationType.Punch, Configure(t, p, AnimationType.Punch, rt, realTime));
    }

    public static Tween PunchScale(RectTransform rt, ScalePart p, Vector3 start, bool realTime)
    {
        rt.localScale = start;
        var t = Tween.Punch(() => rt.localScale, v => rt.localScale = v, p.by, p.duration, p.vibrato, p.elasticity);
        return Register(rt, AnimationType.Punch, Configure(t, p, AnimationType.Punch, rt, realTime));
    }

    private static Tween Configure(Tween t, AnimationPart p, AnimationType kind, object target, bool realTime)
    {
        t.SetEase(p.ease).SetUpdate(realTime).SetTarget(target);
        if (p.startDelay > 0) t.SetDelay(p.startDelay);
        if (kind == AnimationType.Loop) t.SetLoops(p.loops == 0 ? 1 : p.loops, p.loopType);
        return t;
    }

    private static Tween Register(RectTransform rt, AnimationType kind, Tween t)
    {
        var list = Table.GetValue(rt, static _ => new Running()).Tweens;
        for (int i = list.Count - 1; i >= 0; i--) if (!list[i].tween.IsActive) list.RemoveAt(i);
        if (t.IsActive) list.Add((kind, t));
        return t;
    }

    // ------------------------------------------------------------------ stopping

    /// <summary>Stops the rectangle's running animations of one kind; with <paramref name="complete"/>
    /// they jump to their end values first (an endless loop just stops). Returns how many were stopped.</summary>
    public static int StopAnimations(RectTransform rt, AnimationType kind, bool complete = true)
    {
        if (!Table.TryGetValue(rt, out var running)) return 0;
        var list = running.Tweens;
        int stopped = 0;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            var (k, t) = list[i];
            if (k != kind && t.IsActive) continue;
            list.RemoveAt(i);
            if (!t.IsActive) continue;
            t.Kill(complete);
            stopped++;
        }
        return stopped;
    }

    /// <summary>True while the rectangle has a running animation of <paramref name="kind"/>.</summary>
    public static bool IsAnimating(RectTransform rt, AnimationType kind)
    {
        if (!Table.TryGetValue(rt, out var running)) return false;
        foreach (var (k, t) in running.Tweens) if (k == kind && t.IsActive) return true;
        return false;
    }

    // ------------------------------------------------------------------ records

    /// <summary>Plays every enabled part of a show, hide, loop or state record on a component, from and
    /// to the rules with the component's start values (the way a view plays its transitions).
    /// Disabled parts put their property back to its start value.</summary>
    public static void PlayRecord(UIComponentBase c, UIAnimation a, bool realTime)
    {
        var rt = c.RectTransform;
        var kind = a.animationType;
        if (kind == AnimationType.Punch) { PlayPunch(c, a, realTime); return; }

        GetMoveFromTo(a.move, kind, rt, c.StartPosition, out var mf, out var mt);
        if (!a.move.enabled) c.ResetPosition(); else Move(rt, a.move, kind, mf, mt, realTime);

        GetRotateFromTo(a.rotate, kind, rt.localRotation, c.StartRotation, out var rf, out var rto);
        if (!a.rotate.enabled) c.ResetRotation(); else Rotate(rt, a.rotate, kind, rf, rto, realTime);

        GetScaleFromTo(a.scale, kind, rt.localScale, c.StartScale, out var sf, out var st);
        if (!a.scale.enabled) c.ResetScale(); else Scale(rt, a.scale, kind, sf, st, realTime);

        var group = c.CanvasGroup;
        GetFadeFromTo(a.fade, kind, group.alpha, c.StartAlpha, out var ff, out var ft);
        if (!a.fade.enabled) c.ResetAlpha(); else Fade(group, a.fade, kind, ff, ft, realTime);
    }

    /// <summary>Plays the move, rotate and scale punches of a record from the component's start values.</summary>
    public static void PlayPunch(UIComponentBase c, UIAnimation a, bool realTime)
    {
        var rt = c.RectTransform;
        if (a.move.enabled) PunchMove(rt, a.move, c.StartPosition, realTime);
        if (a.rotate.enabled) PunchRotate(rt, a.rotate, c.StartRotation, realTime);
        if (a.scale.enabled) PunchScale(rt, a.scale, c.StartScale, realTime);
    }

    /// <summary>Plays the enabled move, rotate, scale and fade parts of a state record from the start values.</summary>
    public static void PlayState(UIComponentBase c, UIAnimation a, bool realTime)
    {
        var rt = c.RectTransform;
        if (a.move.enabled) Move(rt, a.move, AnimationType.State, rt.anchoredPosition3D, c.StartPosition + a.move.by, realTime);
        if (a.rotate.enabled) Rotate(rt, a.rotate, AnimationType.State, rt.localRotation, c.StartRotation + a.rotate.by, realTime);
        if (a.scale.enabled) Scale(rt, a.scale, AnimationType.State, rt.localScale, c.StartScale + a.scale.by, realTime);
        if (a.fade.enabled)
        {
            var g = c.CanvasGroup;
            Fade(g, a.fade, AnimationType.State, g.alpha, Mathf.Clamp01(c.StartAlpha + a.fade.by), realTime);
        }
    }
}
