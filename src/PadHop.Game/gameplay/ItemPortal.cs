using System.Collections;
using System.Numerics;
using PadHop.Engine;

/// <summary>
/// A portal: the ball entering it comes out of <see cref="destination"/> at once, at the speed it came
/// in, in the direction the destination faces (its rotation + 90°: rotation 0 sends it up). The
/// destination's trigger is switched off for 0.2 s so the ball is not sent straight back.
/// A portal without a destination does nothing.
/// </summary>
public class ItemPortal : Behaviour
{
    public ItemPortal destination;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.gameObject.CompareTag("Ball") || destination == null) return;
        SoundManager.instance?.PlaySound_Portal();
        var body = other.attachedRigidbody;
        var v = body != null ? body.velocity : Vector2.Zero;
        if (body != null) body.velocity = Vector2.Zero;
        StartCoroutine(destination.ToggleCollider());
        other.transform.position = destination.transform.position;
        float theta = (destination.transform.eulerAngles.Z + 90f) * Mathf.Deg2Rad;
        if (body != null) body.velocity = new Vector2(MathF.Cos(theta), MathF.Sin(theta)) * v.Length();
    }

    /// <summary>Disables this portal's trigger for 0.2 s.</summary>
    public IEnumerator ToggleCollider()
    {
        var col = GetComponent<Collider2D>();
        if (col != null) col.enabled = false;
        yield return new WaitForSeconds(0.2f);
        if (col != null && IsAlive(col)) col.enabled = true;
    }
}

/// <summary>
/// A slingshot: an elastic band drawn as a line. The ball touching it loses its pending jump, is
/// stopped and thrown with <see cref="bounceForce"/> (× the fixed step, as an impulse), while the band
/// quivers for 0.16 s and ends straight.
/// </summary>
public class ItemSlingShot : Behaviour
{
    public Vector2 bounceForce;
    public LineRenderer lineRenderer;

    private static readonly (float A, float B)[] Quiver =
    {
        (-0.08f, -0.1f), (-0.15f, -0.2f), (-0.08f, -0.1f), (0.08f, 0.1f),
        (0.15f, 0.2f), (-0.08f, -0.1f), (0.08f, 0.1f), (0f, 0f),
    };

    protected override void Start() => lineRenderer = GetComponent<LineRenderer>()!;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.gameObject.CompareTag("Ball")) return;
        var ball = other.gameObject.GetComponent<ItemBall>();
        if (ball == null) return;
        ball.ResetVectorAddForce();
        ball.rigidbody2D.velocity = Vector2.Zero;
        ball.AddForce(bounceForce);
        StartCoroutine(Bounce());
    }

    /// <summary>Plays the throw sound and quivers points 1–3 of the band over eight 0.02 s steps.</summary>
    public IEnumerator Bounce()
    {
        SoundManager.instance?.PlaySound_Trampoline();
        foreach (var (a, b) in Quiver)
        {
            if (lineRenderer != null)
            {
                lineRenderer.SetPosition(1, new Vector3(-0.2f, a, 0f));
                lineRenderer.SetPosition(2, new Vector3(0f, b, 0f));
                lineRenderer.SetPosition(3, new Vector3(0.2f, a, 0f));
            }
            yield return new WaitForSeconds(0.02f);
        }
    }
}
