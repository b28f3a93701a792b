/*
 * Builds a small demo scene and runs it. Register hands Build to the scene registry; Build creates
 * the world objects, gives the ball a Bouncer and then calls BuildOverlay, which makes the canvas
 * and passes its hint and ring back to that Bouncer. From then on Bouncer.Update moves the ball,
 * fires the sparks and drives the overlay each frame, while TapCatcher turns a pointer press or
 * keyboard tap into Bouncer.Kick. The floor and the ball switch to line drawings when their
 * sprites load as null.
 */
using System.Numerics;
using PadHop.Engine;

namespace PadHop.Desktop.Placeholder;

/// <summary>
/// The scene the host shows until the game's own scenes are registered: a camera, a floor and two pads,
/// a ball that bounces under a behaviour with a spark burst at every landing, and an overlay with the
/// logo, a hint label and a ring that fills towards the next automatic bounce. A tap (click, Space,
/// Enter) throws the ball up. It draws sprites (sliced and simple), lines, particles, images, a radial
/// fill, a canvas group fade, a masked panel and text — a quick look at every path of the renderer.
/// </summary>
public static class PlaceholderScene
{
    public const string Name = "Placeholder";

    public static void Register(Runtime rt) => rt.Scenes.Register(Name, Build);

    private static void Build(Scene scene)
    {
        _ = scene;
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 5f;
        cam.backgroundColor = Color.FromBytes(0xF6, 0xE7, 0xD2);

        var floor = Piece("Floor", "Pieces/platform", new Vector3(0, -3.6f, 0), new Vector2(5.4f, 0.4f));
        Piece("Pad Left", "Pieces/pad_square", new Vector3(-1.9f, -3.15f, 0), new Vector2(1.1f, 0.5f)).color = Color.FromBytes(0xE0, 0x7A, 0x5F);
        Piece("Pad Right", "Pieces/pad_square", new Vector3(1.9f, -3.15f, 0), new Vector2(1.1f, 0.5f)).color = Color.FromBytes(0x81, 0xB2, 0x9A);
        // The substitute covers the same area as the sprite: x from -2.7 to 2.7 is 5.4 wide, and
        // the line width of 0.4 is the platform's height.
        if (floor.sprite == null) Line("Floor Line", new Vector3(-2.7f, -3.6f, 0), new Vector3(2.7f, -3.6f, 0), 0.4f, Color.FromBytes(0x3D, 0x40, 0x5B));

        var ball = new GameObject("Ball");
        ball.transform.position = new Vector3(0, 2f, 0);
        var sr = ball.AddComponent<SpriteRenderer>();
        sr.sprite = Resources.Load<Sprite>("Balls/1");
        sr.sortingOrder = 2;
        ball.transform.localScale = new Vector3(0.62f, 0.62f, 1);
        // Ring adds its LineRenderer to the ball itself, so the substitute moves, turns and scales
        // with it.
        if (sr.sprite == null) Ring(ball);

        // The sparks get no parent, so a burst stays where the ball landed and does not take on
        // the ball's 0.62 scale; Bouncer places them before each Play.
        var sparks = GameObject.Create("Sparks", null).AddComponent<ParticleSystem>();
        sparks.sprite = Resources.Load<Sprite>("Pieces/particle_dot");
        sparks.startColor = Color.FromBytes(0xE0, 0x7A, 0x5F);
        sparks.endColor = Color.FromBytes(0xF2, 0xCC, 0x8F, 0);
        sparks.startSize = 0.2f;
        sparks.startSpeed = 3.5f;
        sparks.gravityModifier = 0.6f;
        sparks.spreadAngle = 150f;
        sparks.burstCount = 24;
        sparks.sortingOrder = 1;

        var bouncer = ball.AddComponent<Bouncer>();
        bouncer.sparks = sparks;
        // The lowest height of the ball's centre, not of the floor: the platform's top is -3.6 +
        // 0.4 / 2 = -3.4, and 0.4 more leaves room for the ball below its centre, giving -3.0.
        bouncer.floorY = -3.4f + 0.4f;

        BuildOverlay(bouncer);
    }

    private static void BuildOverlay(Bouncer bouncer)
    {
        var canvasGo = GameObject.Create<RectTransform>("Canvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.matchWidthOrHeight = 1f;
        var root = (RectTransform)canvasGo.transform;

        // Anchors from 0 to 1 with zero offset and size stretch the catcher over the whole canvas.
        // It is the root's first child, so the other items are drawn after it.
        var catcher = Rect("Tap Catcher", root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<TapCatcher>();
        // Rect has already added an Image, so the lookup finds one. The clear colour keeps it
        // invisible, since DrawImage returns early at zero alpha.
        catcher.GetComponent<Image>()!.color = Color.clear;
        catcher.bouncer = bouncer;

        var logo = Rect("Logo", root, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -260), new Vector2(640, 240)).GetComponent<Image>()!;
        logo.sprite = Resources.Load<Sprite>("UI/logo");
        logo.preserveAspect = true;
        // An Image without a sprite is drawn as a solid rectangle, so a missing logo has to be
        // made transparent.
        if (logo.sprite == null) logo.color = Color.clear;

        var hintGo = Rect("Hint", root, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -520), new Vector2(760, 150), image: false);
        var panel = GameObject.Create<RectTransform>("Panel", hintGo.transform);
        ((RectTransform)panel.transform).Stretch();
        var panelImage = panel.AddComponent<Image>();
        panelImage.sprite = Resources.Load<Sprite>("UI/panel");
        panelImage.type = Image.Type.Sliced;
        panelImage.raycastTarget = false;
        var label = GameObject.Create<RectTransform>("Label", hintGo.transform);
        ((RectTransform)label.transform).Stretch();
        var text = label.AddComponent<Text>();
        text.text = "Tap to bounce";
        text.fontSize = 60;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Color.FromBytes(0x3D, 0x40, 0x5B);
        // The group sits on the parent of both panel and label, so the one alpha that
        // Bouncer.Update writes fades the two together.
        var group = hintGo.AddComponent<CanvasGroup>();

        var ringGo = Rect("Next Bounce", root, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -720), new Vector2(120, 120));
        var ring = ringGo.GetComponent<Image>()!;
        ring.sprite = Resources.Load<Sprite>("UI/countdown_ring");
        // The Filled type makes fillAmount, written by Bouncer.Update, decide how much of the
        // circle shows.
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        ring.color = Color.FromBytes(0xE0, 0x7A, 0x5F);
        ring.raycastTarget = false;

        // Bouncer.Update tests both fields for null, so the ball can run before, or without, this
        // wiring.
        bouncer.hint = group;
        bouncer.ring = ring;
    }

    /// <summary>
    /// Callers that follow up with GetComponent&lt;Image&gt;()! depend on image being true; with
    /// image: false the object holds no Image and that lookup would give null.
    /// </summary>
    private static GameObject Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, bool image = true)
    {
        var go = GameObject.Create<RectTransform>(name, parent);
        ((RectTransform)go.transform).Set(anchorMin, anchorMax, new Vector2(0.5f, 0.5f), position, size);
        if (image) go.AddComponent<Image>();
        return go;
    }

    private static SpriteRenderer Piece(string name, string sprite, Vector3 at, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Resources.Load<Sprite>(sprite);
        sr.drawMode = SpriteDrawMode.Sliced;
        sr.size = size;
        return sr;
    }

    private static void Line(string name, Vector3 a, Vector3 b, float width, Color color)
    {
        var lr = new GameObject(name).AddComponent<LineRenderer>();
        lr.SetPosition(0, a);
        lr.SetPosition(1, b);
        lr.startWidth = lr.endWidth = width;
        lr.startColor = lr.endColor = color;
    }

    /// <summary>A ring of line segments, for when the ball's picture is missing.</summary>
    private static void Ring(GameObject ball)
    {
        var ring = ball.AddComponent<LineRenderer>();
        // The points are local to the ball, so its 0.62 scale applies and the 0.55 radius comes
        // out at about 0.34 world units.
        ring.useWorldSpace = false;
        ring.loop = true;
        ring.positionCount = 32;
        for (int i = 0; i < 32; i++)
        {
            // The points stand 360 / 32 = 11.25 degrees apart; the last is at 348.75 degrees, and
            // loop closes the gap to the first.
            float a = i * MathF.Tau / 32;
            ring.SetPosition(i, new Vector3(MathF.Cos(a) * 0.55f, MathF.Sin(a) * 0.55f, 0));
        }
        ring.startWidth = ring.endWidth = 0.2f;
        ring.startColor = ring.endColor = Color.FromBytes(0xF2, 0xCC, 0x8F);
    }
}

/// <summary>Moves its object like a ball: gravity, a bounce off the floor, a slow sideways drift
/// between the walls, a spark burst on every landing, an automatic throw every few seconds.
/// <see cref="Kick"/> throws it up at once.</summary>
public sealed class Bouncer : Behaviour
{
    public const float AutoKickSeconds = 3f;
    public ParticleSystem? sparks;
    public CanvasGroup? hint;
    public Image? ring;
    public float floorY = -3f;
    public float wallX = 2.3f;
    private Vector2 _velocity = new(1.3f, 0);
    /// <summary>
    /// Seconds since the last throw. A tap resets it too, so the automatic throw comes three
    /// seconds after whichever throw was last.
    /// </summary>
    private float _sinceKick;

    /// <summary>Throws the ball upwards.</summary>
    public void Kick() { _velocity.Y = 9f; _sinceKick = 0; }

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        _sinceKick += dt;
        // Throwing before the movement step lets the ball rise in this same frame. Kick sets the
        // speed instead of adding to it, so quick taps do not pile up; 9 units per second climbs
        // about 81 / (2 * 9.81) = 4.1 units.
        if (_sinceKick >= AutoKickSeconds) Kick();
        _velocity.Y -= 9.81f * dt;
        var p = transform.position;
        p.X += _velocity.X * dt;
        p.Y += _velocity.Y * dt;
        if (p.Y < floorY)
        {
            p.Y = floorY;
            // A landing keeps 60% of the speed, but at least 2.5, so the ball never comes to rest:
            // landing at 9 gives 5.4, then 3.24, then 2.5 because 1.94 is too low.
            _velocity.Y = MathF.Max(-_velocity.Y * 0.6f, 2.5f);
            // A rebound above 3 needs a landing faster than 5, so the small 2.5 hops make no
            // sparks.
            if (sparks != null && _velocity.Y > 3f) { sparks.transform.position = new Vector3(p.X, floorY - 0.35f, 0); sparks.Play(); }
        }
        // Putting the ball exactly on the wall makes the strict comparison false next frame, so
        // the drift is not reversed twice and the ball cannot stick there.
        if (MathF.Abs(p.X) > wallX) { p.X = MathF.Sign(p.X) * wallX; _velocity.X = -_velocity.X; }
        transform.position = p;
        // The spin is tied to the drift, 1.3 * 90 = 117 per second, and uses the speed after the
        // wall test, so it reverses together with the direction.
        transform.localRotation -= _velocity.X * 90f * dt;
        // The alpha swings between 0.3 and 1.0, one cycle taking 2 * pi / 3, about 2.1 seconds.
        if (hint != null) hint.alpha = 0.65f + 0.35f * MathF.Cos(Time.time * 3f);
        // The fraction stays below 1, because Kick has already reset the timer in the frame it
        // reaches 3 seconds; 1.5 seconds gives a half ring.
        if (ring != null) ring.fillAmount = _sinceKick / AutoKickSeconds;
    }
}

/// <summary>A full-screen catcher: a pointer press or a keyboard tap throws the ball.</summary>
public sealed class TapCatcher : Behaviour, IPointerDownHandler, IKeyboardTapTarget
{
    public Bouncer? bouncer;

    /// <summary>
    /// Registration follows the enabled state, so OnDisable must stay the exact counterpart for a
    /// disabled catcher to stop receiving keyboard taps.
    /// </summary>
    protected internal override void OnEnable() => Runtime.Current.Ui.RegisterTapTarget(this);
    protected internal override void OnDisable() => Runtime.Current.Ui.UnregisterTapTarget(this);
    public void OnPointerDown(PointerEventData eventData) => bouncer?.Kick();
    /// <summary>
    /// The result tells the caller whether the tap was used: false when no bouncer is assigned.
    /// </summary>
    public bool OnKeyboardTap() { bouncer?.Kick(); return bouncer != null; }
}
