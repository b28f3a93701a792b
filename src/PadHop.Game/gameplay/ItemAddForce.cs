using System.Numerics;
using PadHop.Engine;

/// <summary>
/// Base of the jump pads: the push given to the ball at the moment of contact and the force loaded
/// into its next jump. Every landing on a pad does both, so the pads' two vectors steer the ball's path.
/// </summary>
public abstract class ItemAddForce : Behaviour
{
    /// <summary>Push applied on contact (force × fixed step, as an impulse).</summary>
    public Vector2 addForce;
    /// <summary>Force handed to the ball for its next jump.</summary>
    public Vector2 jumpForce;

    /// <summary>The ball behind a collision, or null when the other collider is not the ball's.</summary>
    protected static ItemBall? BallOf(Collision2D collision)
    {
        var go = collision.collider.gameObject;
        return go.CompareTag("Ball") ? go.GetComponent<ItemBall>() : null;
    }
}

/// <summary>A round pad: pushes the ball and loads its jump, silently.</summary>
public class ItemCircle : ItemAddForce
{
    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var ball = BallOf(collision);
        if (ball == null) return;
        ball.AddForce(addForce);
        ball.SetVectorJumpForce(jumpForce);
    }
}

/// <summary>A hexagonal pad: behaves as the round pad.</summary>
public class ItemHexagon : ItemAddForce
{
    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var ball = BallOf(collision);
        if (ball == null) return;
        ball.AddForce(addForce);
        ball.SetVectorJumpForce(jumpForce);
    }
}

/// <summary>A square pad: pushes the ball, sounds, and loads its jump. Subclasses extend the contact.</summary>
public class ItemSquare : ItemAddForce
{
    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var ball = BallOf(collision);
        if (ball == null) return;
        ball.AddForce(addForce);
        SoundManager.instance?.PlaySound_BallGround();
        ball.SetVectorJumpForce(jumpForce);
    }
}

/// <summary>A square pad that mirrors its horizontal jump force on every contact. The flip on its
/// first frame cancels the first contact's, so the first ball contact hands over the designed force.</summary>
public class ItemZigZag : ItemSquare
{
    /// <summary>The pad's arrow sprite, mirrored to show the horizontal direction the ball gets.</summary>
    public SpriteRenderer? arrow;
    private bool _touched;

    protected override void Start()
    {
        jumpForce.X = -jumpForce.X;
        ShowDirection();
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        jumpForce.X = -jumpForce.X;
        _touched = true;
        ShowDirection();
        base.OnCollisionEnter2D(collision);
    }

    // Before the first contact the arrow shows what that contact will hand over; afterwards what the
    // last contact handed over, which is what a ball standing on the pad jumps with.
    private void ShowDirection()
    {
        if (arrow != null) arrow.flipX = (_touched ? jumpForce.X : -jumpForce.X) < 0;
    }
}

/// <summary>Marks a group of round pads in a level; no behaviour.</summary>
public class ItemCircleGroup : Behaviour { }

/// <summary>Marks a "Circle" zone in a level; the ball handles the zone itself.</summary>
public class ItemCircleTrigger : Behaviour { }
