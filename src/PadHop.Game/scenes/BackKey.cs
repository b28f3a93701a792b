using System.Numerics;
using System.Runtime.CompilerServices;
using PadHop.Engine;

/// <summary>
/// Escape, the back key: it presses the back button of whatever the player is looking at — Continue
/// on the pause popup, the close button of the shop, "Collect" or "No thanks" on a gift, "Later" on
/// the rate popup, Home on a result popup, the pause button during a level, the back button of the
/// level select. Each screen and popup marks its back button with <see cref="Mark"/> when it is
/// built; a marked button counts while it is shown. On Escape the router takes the most recently
/// shown marked button that a finger could press right now — its condition holds and a tap at its
/// centre would land on it, not on a veil, a blocker or another popup above it — and clicks it as a
/// finger does, so its animation, lock and sound play. While an advert or a platform dialog covers
/// the game, or nothing marked can be reached (the home screen, a popup still animating in),
/// Escape does nothing. One router per UI system, made when the first marked button is shown.
/// </summary>
public sealed class BackKey
{
    private static readonly ConditionalWeakTable<UiSystem, BackKey> Routers = new();

    private readonly UiSystem _ui;
    private readonly List<BackButton> _shown = new();

    private BackKey(UiSystem ui)
    {
        _ui = ui;
        ui.BackRequested += OnBack;
    }

    /// <summary>The router of <paramref name="ui"/>.</summary>
    public static BackKey For(UiSystem ui) => Routers.GetValue(ui, static u => new BackKey(u));

    /// <summary>Makes <paramref name="button"/>'s object the back button of its screen or popup while it is
    /// shown and, when given, while <paramref name="when"/> holds.</summary>
    public static BackButton Mark(Component button, Func<bool>? when = null)
    {
        var mark = button.gameObject.AddComponent<BackButton>();
        mark.when = when;
        return mark;
    }

    internal void Add(BackButton button)
    {
        _shown.Remove(button);
        _shown.Add(button);
    }

    internal void Remove(BackButton button) => _shown.Remove(button);

    private void OnBack()
    {
        if (!Runtime.Current.IsForeground) return; // an advert or a platform dialog covers the game
        for (int i = _shown.Count - 1; i >= 0; i--)
        {
            var button = _shown[i];
            if (!button.CanBePressed(_ui)) continue;
            button.Press();
            return;
        }
    }
}

/// <summary>
/// Marks the button on its object as the back button of its screen or popup (see <see cref="BackKey"/>);
/// it is offered to the router while it is enabled on an active object.
/// </summary>
public sealed class BackButton : Behaviour
{
    /// <summary>Further condition for pressing it, or null for none.</summary>
    public Func<bool>? when;

    private BackKey? _router;

    protected override void OnEnable()
    {
        _router = BackKey.For(Runtime.Current.Ui);
        _router.Add(this);
    }

    protected override void OnDisable()
    {
        _router?.Remove(this);
        _router = null;
    }

    /// <summary>True when the condition holds and a tap at the button's centre would reach it.</summary>
    internal bool CanBePressed(UiSystem ui)
    {
        if (!isActiveAndEnabled || (when != null && !when())) return false;
        if (ScreenCentre() is not Vector2 centre) return false;
        return UiSystem.GetEventHandler<IPointerClickHandler>(ui.Raycast(centre)) == gameObject;
    }

    /// <summary>Clicks the button as the event system does for a finger's tap on it.</summary>
    internal void Press() =>
        UiSystem.Execute<IPointerClickHandler>(gameObject, new PointerEventData(), static (h, d) => h.OnPointerClick(d));

    /// <summary>The centre of the button's rectangle in screen pixels, or null outside a canvas.</summary>
    private Vector2? ScreenCentre()
    {
        if (transform is not RectTransform rt) return null;
        Canvas? canvas = null;
        for (var t = transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is Canvas c) canvas = c;
        if (canvas == null) return null;
        var world = rt.TransformPoint(new Vector3(rt.rect.center, 0));
        var cam = canvas.EffectiveCamera;
        if (cam == null) return new Vector2(world.X, world.Y);
        var screen = cam.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }
}
