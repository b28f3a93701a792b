using System.Numerics;

namespace PadHop.Engine;

/// <summary>
/// Base of the animated UI components. When the component is created (Awake) it records its
/// rectangle's start values — anchored position (with z), local rotation, local scale and the alpha of
/// the canvas group on its object (a group is added when there is none) — which the animations play
/// from and to. The start values can be rewritten, and each reset puts one property back to its start
/// value (<see cref="ResetToStartValues"/> all four). Subclasses that override Awake call the base first.
/// </summary>
public abstract class UIComponentBase : Behaviour
{
    private RectTransform? _rect;
    private CanvasGroup? _group;

    /// <summary>The component's rectangle.</summary>
    public RectTransform RectTransform => _rect ??= transform as RectTransform
        ?? throw new InvalidOperationException($"{GetType().Name} on '{name}' needs a RectTransform (GameObject.Create<RectTransform>)");

    /// <summary>The canvas group that fades the component (added on first use when missing).</summary>
    public CanvasGroup CanvasGroup
    {
        get
        {
            if (_group == null || _group.IsDestroyed)
                _group = gameObject.GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
            return _group;
        }
    }

    public Vector3 StartPosition { get; set; }
    public float StartRotation { get; set; }
    public Vector3 StartScale { get; set; } = Vector3.One;
    public float StartAlpha { get; set; } = 1f;

    protected internal override void Awake() => UpdateStartValues();

    /// <summary>Records the rectangle's current values as the start values.</summary>
    public void UpdateStartValues()
    {
        var rt = RectTransform;
        StartPosition = rt.anchoredPosition3D;
        StartRotation = rt.localRotation;
        StartScale = rt.localScale;
        StartAlpha = CanvasGroup.alpha;
    }

    public void ResetPosition() => RectTransform.anchoredPosition3D = StartPosition;
    public void ResetRotation() => RectTransform.localRotation = StartRotation;
    public void ResetScale() => RectTransform.localScale = StartScale;
    public void ResetAlpha() => CanvasGroup.alpha = StartAlpha;

    /// <summary>Puts position, rotation, scale and alpha back to their start values.</summary>
    public void ResetToStartValues()
    {
        ResetPosition();
        ResetRotation();
        ResetScale();
        ResetAlpha();
    }
}
