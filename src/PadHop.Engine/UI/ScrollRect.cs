/*
 * Turns drags, wheel notches and elapsed time into changes of the content's anchoredPosition. Code
 * that moves the content first calls UpdateBounds, which measures view and content in the view's
 * local space; CalculateOffset then uses those cached rects to find how far a planned move would
 * leave an edge exposed. Drag, wheel and glide write through SetContentAnchoredPosition, while the
 * normalized setters write directly. UiSystem delivers the pointer events in the input phase, and
 * LateUpdate later samples the drag speed or runs the glide and spring. Both writing paths and
 * LateUpdate end in Report, which raises the event once per new position.
 */
using System.Numerics;

namespace PadHop.Engine;

/// <summary>
/// A scroll view: moves <see cref="content"/> inside <see cref="viewport"/> (which should carry a
/// <see cref="RectMask2D"/> to clip it). Dragging moves the content with the pointer; with
/// <see cref="inertia"/> it glides on after release, slowing by <see cref="decelerationRate"/> per
/// second; <see cref="MovementType.Elastic"/> lets it stretch past its edges and springs back,
/// <see cref="MovementType.Clamped"/> stops at the edges. The mouse wheel moves it
/// <see cref="scrollSensitivity"/> canvas units per notch. Motion runs in LateUpdate on real time.
/// <see cref="onValueChanged"/> reports the normalized position whenever the content moved.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>What happens at the content's edges.</summary>
    public enum MovementType { Unrestricted, Elastic, Clamped }

    /// <summary>
    /// The first two are fixed when a drag begins; _prevPosition is the content position at the end
    /// of the last LateUpdate, from which drag speed is derived.
    /// </summary>
    private Vector2 _pointerStartLocal, _contentStartPosition, _prevPosition;
    /// <summary>
    /// Both are in the view's local space and go stale as soon as the content moves, so
    /// UpdateBounds must run before they are read.
    /// </summary>
    private Rect _viewBounds, _contentBounds;
    private bool _dragging;
    /// <summary>
    /// NaN compares unequal to every position, so the first Report gets past its equality check.
    /// </summary>
    private Vector2 _lastReported = new(float.NaN);

    public RectTransform? content { get; set; }
    /// <summary>The clipping rect; the scroll view's own rect when unset.</summary>
    public RectTransform? viewport { get; set; }
    /// <summary>
    /// The axis flags gate dragging, wheel and glide; the normalized setters move an axis even when
    /// its flag is off.
    /// </summary>
    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;
    public MovementType movementType { get; set; } = MovementType.Elastic;
    /// <summary>Seconds the elastic spring takes to pull the content back.</summary>
    public float elasticity { get; set; } = 0.1f;
    public bool inertia { get; set; } = true;
    /// <summary>Fraction of the speed kept after one second of gliding.</summary>
    public float decelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units per wheel notch.</summary>
    public float scrollSensitivity { get; set; } = 60f;
    /// <summary>Content speed in canvas units per second.</summary>
    public Vector2 velocity { get; set; }
    public bool IsDragging => _dragging;

    /// <summary>Raised with <see cref="normalizedPosition"/> whenever the content has moved.</summary>
    public event Action<Vector2>? onValueChanged;

    /// <summary>
    /// Without a viewport this object's own transform must be a RectTransform, since the cast
    /// result is used unchecked.
    /// </summary>
    public RectTransform ViewRect => viewport ?? (transform as RectTransform)!;

    /// <summary>Stops any glide.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    /// <summary>
    /// UiSystem calls this on the press itself, before the drag threshold is passed, so merely
    /// touching a gliding view halts it.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    /// <summary>
    /// Runs once the threshold is passed, with the pointer's position at that moment. Taking the
    /// start point here, not at the press, keeps the content from jumping by the threshold
    /// distance.
    /// </summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
        if (content == null) return;
        UpdateBounds();
        _pointerStartLocal = ScreenToViewLocal(eventData.position);
        _contentStartPosition = content.anchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content == null) return;
        UpdateBounds();
        var local = ScreenToViewLocal(eventData.position);
        // Measured from the drag's start rather than summed from per-event deltas, so edge
        // corrections don't accumulate and the content follows the pointer back exactly.
        var position = _contentStartPosition + (local - _pointerStartLocal);
        // The bounds describe the content where it is now, so the argument is the step from the
        // current position, not from the drag's start.
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            // Adding the offset has put the content on the edge; subtracting the damped stretch,
            // which has the offset's sign, lets it out again by less than the pointer moved.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.height);
        }
        SetContentAnchoredPosition(position);
    }

    /// <summary>
    /// Velocity is left as sampled, so LateUpdate carries on from it as a glide.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (content == null) return;
        UpdateBounds();
        var delta = eventData.scrollDelta;
        delta.Y *= -1;
        // A single-axis view takes whichever wheel axis is larger, so a sideways wheel still
        // scrolls a vertical list: notches (3, 1) become (3, -1) after the flip, then (0, 3).
        if (vertical && !horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        var position = content.anchoredPosition + delta * scrollSensitivity;
        // Elastic views are held to the edges here too; the wheel never stretches them.
        if (movementType != MovementType.Unrestricted) position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
    }

    /// <summary>
    /// Disabled behaviours receive no events, so OnEndDrag could be missed; a drag flag left set
    /// would keep the glide and spring from running after re-enabling.
    /// </summary>
    protected internal override void OnDisable()
    {
        _dragging = false;
        velocity = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        if (content == null) return;
        UpdateBounds();
        float dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || velocity != Vector2.Zero) && dt > 0)
        {
            var position = content.anchoredPosition;
            var v = velocity;
            for (int axis = 0; axis < 2; axis++)
            {
                float o = axis == 0 ? offset.X : offset.Y;
                float speed = axis == 0 ? v.X : v.Y;
                float p = axis == 0 ? position.X : position.Y;
                // Chosen per axis: one can spring back while the other still glides.
                if (movementType == MovementType.Elastic && o != 0)
                {
                    p = SmoothDamp(p, p + o, ref speed, elasticity, dt);
                    if (MathF.Abs(speed) < 1) speed = 0;
                }
                else if (inertia)
                {
                    // Raising the rate to dt makes the decay independent of frame rate: at 0.135,
                    // a speed of 1000 falls to 135 after one second, however many frames that
                    // took. Speeds below 1 become zero, since the power alone would never reach
                    // it.
                    speed *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(speed) < 1) speed = 0;
                    p += speed * dt;
                }
                else speed = 0;
                if (axis == 0) { position.X = p; v.X = speed; } else { position.Y = p; v.Y = speed; }
            }
            velocity = v;
            // The glide step may have crossed an edge, so the new position is checked again and
            // pulled back.
            if (movementType == MovementType.Clamped)
            {
                offset = CalculateOffset(position - content.anchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && inertia && dt > 0)
        {
            // Drag events moved the content earlier in the frame, so the difference is this
            // frame's movement. The blend smooths jitter: a 0.02 s frame contributes 20%, and one
            // of 0.1 s or longer replaces the old value.
            var newVelocity = (content.anchoredPosition - _prevPosition) / dt;
            velocity = Vector2.Lerp(velocity, newVelocity, MathF.Min(1f, dt * 10));
        }
        _prevPosition = content.anchoredPosition;
        // Also catches moves made by other code that set the content's anchoredPosition directly.
        Report();
    }

    /// <summary>0..1 along each axis: (0, 0) shows the bottom-left of the content, (0, 1) its top.</summary>
    public Vector2 normalizedPosition
    {
        get { UpdateBounds(); return new Vector2(Normalized(0), Normalized(1)); }
        // Each axis is applied and reported separately, so setting both can raise onValueChanged
        // twice.
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float verticalNormalizedPosition { get { UpdateBounds(); return Normalized(1); } set => SetNormalized(value, 1); }
    public float horizontalNormalizedPosition { get { UpdateBounds(); return Normalized(0); } set => SetNormalized(value, 0); }

    private float Normalized(int axis)
    {
        float cMin = axis == 0 ? _contentBounds.xMin : _contentBounds.yMin;
        float vMin = axis == 0 ? _viewBounds.xMin : _viewBounds.yMin;
        float cSize = axis == 0 ? _contentBounds.width : _contentBounds.height;
        float vSize = axis == 0 ? _viewBounds.width : _viewBounds.height;
        // Nothing is hidden on this axis, so the result is only 0 or 1; this also keeps the
        // division below from having a zero divisor.
        if (cSize <= vSize) return vMin > cMin ? 1 : 0;
        return (vMin - cMin) / (cSize - vSize);
    }

    private void SetNormalized(float value, int axis)
    {
        if (content == null) return;
        UpdateBounds();
        float cMin = axis == 0 ? _contentBounds.xMin : _contentBounds.yMin;
        float vMin = axis == 0 ? _viewBounds.xMin : _viewBounds.yMin;
        float hidden = (axis == 0 ? _contentBounds.width - _viewBounds.width : _contentBounds.height - _viewBounds.height);
        // With 600 units hidden, 0.25 puts the content's low edge 150 below the view's. The value
        // isn't clamped, so one outside 0..1 moves the content past an edge.
        float wantedMin = vMin - value * hidden;
        var p = content.anchoredPosition;
        if (axis == 0) p.X += wantedMin - cMin; else p.Y += wantedMin - cMin;
        content.anchoredPosition = p;
        UpdateBounds();
        Report();
    }

    private void SetContentAnchoredPosition(Vector2 position)
    {
        if (content == null) return;
        var cur = content.anchoredPosition;
        if (!horizontal) position.X = cur.X;
        if (!vertical) position.Y = cur.Y;
        if (position == cur) return;
        content.anchoredPosition = position;
        UpdateBounds();
        Report();
    }

    private void Report()
    {
        if (content == null) return;
        var p = content.anchoredPosition;
        if (p == _lastReported) return;
        // Stored before the event is raised, so a handler that sets the same position again
        // doesn't trigger another report.
        _lastReported = p;
        onValueChanged?.Invoke(normalizedPosition);
    }

    /// <summary>The screen point in the viewport's local space (through this view's root canvas).</summary>
    private Vector2 ScreenToViewLocal(Vector2 screen)
    {
        Canvas? root = null;
        // Walks to the top without stopping at the first match, so the outermost canvas wins over
        // nested ones.
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c != null) root = c;
        }
        var world = root != null ? root.ScreenToCanvasSpace(screen) : new Vector3(screen, 0);
        var l = ViewRect.InverseTransformPoint(world);
        return new Vector2(l.X, l.Y);
    }

    private void UpdateBounds()
    {
        var view = ViewRect;
        _viewBounds = view.rect;
        if (content == null) { _contentBounds = default; return; }
        Span<Vector3> c = stackalloc Vector3[4];
        content.GetWorldCorners(c);
        // Taking the extremes of all four corners gives an upright box even when the content is
        // rotated or scaled relative to the view.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var l = view.InverseTransformPoint(c[i]);
            x0 = MathF.Min(x0, l.X); x1 = MathF.Max(x1, l.X);
            y0 = MathF.Min(y0, l.Y); y1 = MathF.Max(y1, l.Y);
        }
        // Content smaller than the view is treated as view-sized, placed by its pivot.
        float w = x1 - x0, h = y1 - y0, cx = (x0 + x1) * 0.5f, cy = (y0 + y1) * 0.5f;
        float ex = _viewBounds.width - w, ey = _viewBounds.height - h;
        // The pivot decides which side the padding goes to: content 100 wide in a 400 view with
        // pivot 0 shifts the centre by 150, which keeps the left edge and extends the box to the
        // right.
        if (ex > 0) { cx -= ex * (content.pivot.X - 0.5f); w = _viewBounds.width; }
        if (ey > 0) { cy -= ey * (content.pivot.Y - 0.5f); h = _viewBounds.height; }
        _contentBounds = new Rect(cx - w * 0.5f, cy - h * 0.5f, w, h);
    }

    /// <summary>
    /// Returns the correction that closes a gap at an edge once delta is applied: view 0..400 and
    /// content 20..1020 give -20. UpdateBounds makes the content at least view-sized, so one
    /// correction per axis is enough.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted) return offset;
        float minX = _contentBounds.xMin + delta.X, maxX = _contentBounds.xMax + delta.X;
        float minY = _contentBounds.yMin + delta.Y, maxY = _contentBounds.yMax + delta.Y;
        if (horizontal)
        {
            if (minX > _viewBounds.xMin) offset.X = _viewBounds.xMin - minX;
            else if (maxX < _viewBounds.xMax) offset.X = _viewBounds.xMax - maxX;
        }
        if (vertical)
        {
            if (maxY < _viewBounds.yMax) offset.Y = _viewBounds.yMax - maxY;
            else if (minY > _viewBounds.yMin) offset.Y = _viewBounds.yMin - minY;
        }
        return offset;
    }

    /// <summary>
    /// The stretch grows ever more slowly and stays below viewSize: 100 past the edge of a 400 view
    /// gives about 48.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>Critically damped spring towards <paramref name="target"/>.</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // Passing the target ends the motion there with zero velocity, so the spring doesn't
        // oscillate. The division needs dt above zero, which LateUpdate checks before calling.
        if (target - current > 0 == output > target) { output = target; velocity = (output - target) / dt; }
        return output;
    }
}
