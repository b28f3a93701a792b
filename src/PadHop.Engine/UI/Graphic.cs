using System.Numerics;

namespace PadHop.Engine;

/// <summary>
/// Base of everything a canvas draws (images, raw images, text). A graphic covers its
/// <see cref="RectTransform"/>'s rect. It is drawn when live (enabled, object active) with
/// <see cref="GetDrawColor"/>: its <see cref="color"/> times the <see cref="tint"/> of a button's
/// colour transition, with the alpha of the canvas groups above it. With <see cref="raycastTarget"/>
/// set it catches the pointer: the topmost such graphic under the pointer receives the events
/// (or its nearest parent that handles them), and blocks whatever lies beneath.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color _tintFrom = Color.white, _tintTo = Color.white;
    private float _fadeElapsed, _fadeDuration;
    private bool _fadeRealTime, _fading;

    /// <summary>The graphic's own colour (default white).</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>Whether the graphic catches the pointer (default true).</summary>
    public bool raycastTarget { get => _raycastTarget; set { _raycastTarget = value; HitStamp.Bump(); } }
    private bool _raycastTarget = true;

    /// <summary>The colour-transition multiplier (white when none runs); see <see cref="CrossFadeColor"/>.</summary>
    public Color tint { get; private set; } = Color.white;

    /// <summary>The rect transform of the graphic.</summary>
    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"{GetType().Name} on '{name}' needs a RectTransform (GameObject.Create<RectTransform>)");

    /// <summary>The nearest canvas on or above the graphic, or null.</summary>
    public Canvas? canvas
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c != null) return c;
            }
            return null;
        }
    }

    /// <summary>The colour to draw with: colour × tint, alpha × the canvas groups' alpha.</summary>
    public Color GetDrawColor()
    {
        var c = color * tint;
        c.a *= CanvasGroup.GetGroupAlpha(transform);
        return c;
    }

    /// <summary>True when a world point (in the canvas's space) hits this graphic: inside the rect
    /// and inside every clipping mask above it. Subclasses may narrow it.</summary>
    public virtual bool Raycast(Vector3 world) => rectTransform.ContainsWorldPoint(world);

    /// <summary>Fades <see cref="tint"/> to <paramref name="target"/> over <paramref name="duration"/>
    /// seconds (real time when <paramref name="ignoreTimeScale"/>); a duration of 0 sets it at once.
    /// Without <paramref name="useAlpha"/> the tint's alpha is kept.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha = true)
    {
        if (!useAlpha) target.a = tint.a;
        if (!(duration > 0) || !Runtime.HasCurrent)
        {
            tint = target;
            _fading = false;
            return;
        }
        _tintFrom = tint;
        _tintTo = target;
        _fadeElapsed = 0;
        _fadeDuration = duration;
        _fadeRealTime = ignoreTimeScale;
        if (!_fading) { _fading = true; Runtime.Current.Ui.AddFading(this); }
    }

    /// <summary>Advances a running cross-fade; false once it has finished.</summary>
    internal bool AdvanceFade(float scaledDt, float unscaledDt)
    {
        if (!_fading || IsDestroyed) { _fading = false; return false; }
        _fadeElapsed += _fadeRealTime ? unscaledDt : scaledDt;
        float t = _fadeDuration > 0 ? Mathf.Clamp01(_fadeElapsed / _fadeDuration) : 1f;
        tint = Color.LerpUnclamped(_tintFrom, _tintTo, t);
        if (t >= 1f) _fading = false;
        return _fading;
    }
}
