using System.Globalization;
using System.Numerics;
using PadHop.Engine;

/// <summary>
/// The player's ball: a dynamic body with a circle collider, tagged "Ball". Each tap asks it to jump;
/// it jumps only while standing on ground (a short box cast under it against <see cref="groundLayer"/>)
/// and only with the force the last pad loaded into it, which one jump spends. It recognises the
/// trigger zones "Circle" (horizontal position frozen while inside), "Spike" (destroyed) and
/// "Finish" (won). It has no update of its own.
/// </summary>
public class ItemBall : Behaviour
{
    public SpriteRenderer iconBall;
    public Collider2D collider2D;
    public Rigidbody2D rigidbody2D;
    /// <summary>Force of the next jump; (0, 0) means no jump is available.</summary>
    public Vector2 currJumpForce;
    /// <summary>Layers that count as ground for the grounded test.</summary>
    public LayerMask groundLayer;

    private CircleCollider2D _circle;

    protected override void Awake()
    {
        _circle = GetComponent<CircleCollider2D>()!;
        collider2D = _circle;
        rigidbody2D = GetComponent<Rigidbody2D>()!;
    }

    protected override void Start()
    {
        if (iconBall != null)
            iconBall.sprite = Resources.Load<Sprite>("Balls/" + Config.currBallSelect.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A tap: jumps when grounded with a pending jump force, spending it.</summary>
    public void SetJump()
    {
        if (!CheckIsGrounded()) return;
        if (currJumpForce.LengthSquared() < 1e-10f) return;
        SoundManager.instance?.PlaySound_BallJump();
        ResetVectorForce();
        AddForce(currJumpForce);
        currJumpForce = Vector2.Zero;
    }

    /// <summary>Applies the designer's force × the fixed step as an instantaneous impulse.</summary>
    public void AddForce(Vector2 vectorForce) =>
        rigidbody2D.AddForce(vectorForce * Time.fixedDeltaTime, ForceMode2D.Impulse);

    /// <summary>Stops the ball.</summary>
    public void ResetVectorForce() => rigidbody2D.velocity = Vector2.Zero;

    /// <summary>Loads the force of the next jump.</summary>
    public void SetVectorJumpForce(Vector2 _currJumpForce) => currJumpForce = _currJumpForce;

    /// <summary>Clears the pending jump.</summary>
    public void ResetVectorAddForce() => currJumpForce = Vector2.Zero;

    /// <summary>Ground lies within about 0.15 below the ball, under a box slightly narrower than it.</summary>
    public bool CheckIsGrounded()
    {
        var b = _circle.bounds;
        var size = new Vector2(b.size.X - 0.1f, b.size.Y + 0.1f);
        var hit = Physics2D.BoxCast(new Vector2(b.center.X, b.center.Y), size, 0f, new Vector2(0, -1), 0.1f, groundLayer);
        return hit.collider != null;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var go = other.gameObject;
        if (go.CompareTag("Circle"))
        {
            SoundManager.instance?.PlaySound_BallGround();
            rigidbody2D.constraints = RigidbodyConstraints2D.FreezePositionX;
        }
        else if (go.CompareTag("Spike"))
        {
            SoundManager.instance?.PlaySound_BallExplosion();
            GameLevelManager.Ins.SetBallDie();
        }
        else if (go.CompareTag("Finish"))
        {
            var v = rigidbody2D.velocity;
            if (v.Length() > 1f) rigidbody2D.velocity = Vector2.Normalize(v);
            GameLevelManager.Ins.SetBallWin();
        }
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (other.gameObject.CompareTag("Circle")) rigidbody2D.constraints = RigidbodyConstraints2D.None;
    }
}
