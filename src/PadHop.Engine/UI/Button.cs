namespace PadHop.Engine;

/// <summary>The colours of a button's colour transition; the drawn colour is the target
/// graphic's colour times the state's colour times <see cref="colorMultiplier"/>.</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    public float colorMultiplier, fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

/// <summary>
/// A clickable control. A click (down and up over it, see <see cref="UiSystem"/>) invokes
/// <see cref="onClick"/> when the button is interactable (<see cref="interactable"/> and every
/// canvas group above it allow it) and live. With <see cref="Transition.ColorTint"/> (the default)
/// the <see cref="targetGraphic"/> (the graphic on the same object unless set) is tinted by state —
/// normal, highlighted under the pointer, pressed, disabled — fading over
/// <see cref="ColorBlock.fadeDuration"/> seconds of real time; <see cref="Transition.None"/>
/// switches that off. A non-interactable button still catches the pointer.
/// </summary>
public sealed class Button : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>How the button shows its state.</summary>
    public enum Transition { None, ColorTint }

    private bool _interactable = true;
    private bool _pointerInside, _pointerDown;
    private Transition _transition = Transition.ColorTint;
    private Graphic? _targetGraphic;

    /// <summary>Invoked on a click while the button is interactable.</summary>
    public CallbackList onClick { get; } = new();

    public bool interactable
    {
        get => _interactable;
        set { if (_interactable == value) return; _interactable = value; ApplyState(false); }
    }

    public Transition transition
    {
        get => _transition;
        set
        {
            if (_transition == value) return;
            _transition = value;
            if (value == Transition.None) targetGraphic?.CrossFadeColor(Color.white, 0, true);
            else ApplyState(true);
        }
    }

    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;

    /// <summary>The graphic the colour transition tints; the graphic on the same object unless set.</summary>
    public Graphic? targetGraphic
    {
        get => _targetGraphic ??= _gameObject?.GetComponent<Graphic>();
        set { _targetGraphic = value; ApplyState(true); }
    }

    /// <summary>Interactable and allowed by every canvas group above.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(transform);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }

    public void OnPointerDown(PointerEventData eventData) { _pointerDown = true; ApplyState(false); }
    public void OnPointerUp(PointerEventData eventData) { _pointerDown = false; ApplyState(false); }
    public void OnPointerEnter(PointerEventData eventData) { _pointerInside = true; ApplyState(false); }
    public void OnPointerExit(PointerEventData eventData) { _pointerInside = false; ApplyState(false); }

    protected internal override void OnEnable() => ApplyState(true);

    protected internal override void OnDisable()
    {
        _pointerDown = _pointerInside = false;
        if (_transition == Transition.ColorTint) targetGraphic?.CrossFadeColor(Color.white, 0, true);
    }

    /// <summary>The colour of the current state (before the multiplier).</summary>
    public Color CurrentStateColor
    {
        get
        {
            var c = colors;
            if (!IsInteractable()) return c.disabledColor;
            if (_pointerDown) return c.pressedColor;
            if (_pointerInside) return c.highlightedColor;
            return c.normalColor;
        }
    }

    private void ApplyState(bool instant)
    {
        if (_transition != Transition.ColorTint || _gameObject == null) return;
        var g = targetGraphic;
        if (g == null) return;
        var c = colors;
        g.CrossFadeColor(CurrentStateColor * c.colorMultiplier, instant ? 0f : c.fadeDuration, true);
    }
}
