using System.Numerics;
using PadHop.Engine;

/// <summary>
/// The start gate: two hinged leaves held shut by their angle limits until the first tap, when
/// <see cref="OpenDoor"/> widens the upper limits (+90° for the first leaf, −90° for the second) and
/// whatever drives the leaves (motors, gravity, the ball) swings them open.
/// </summary>
public class ItemStart : Behaviour
{
    public HingeJoint2D door1;
    public HingeJoint2D door2;

    public void OpenDoor()
    {
        var l1 = door1.limits;
        l1.max = 90f;
        door1.limits = l1;
        var l2 = door2.limits;
        l2.max = -90f;
        door2.limits = l2;
    }
}

/// <summary>
/// A door that swings open when the ball enters its trigger: the leaf's upper angle limit becomes
/// <see cref="angleDoor"/> and its motor (switched on in the level) turns towards it at
/// <see cref="motorSpeed"/>. An angle of 0 gives no direction: the motor then stops.
/// </summary>
public class ItemDoor : Behaviour
{
    public HingeJoint2D door1;
    public float angleDoor = 90f;
    public float motorSpeed = 200f;

    protected override void Start()
    {
        motorSpeed = angleDoor == 0f ? 0f : motorSpeed * (angleDoor / MathF.Abs(angleDoor));
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.gameObject.CompareTag("Ball")) return;
        var limits = door1.limits;
        limits.max = angleDoor;
        door1.limits = limits;
        var motor = door1.motor;
        motor.motorSpeed = motorSpeed;
        door1.motor = motor;
    }
}

/// <summary>
/// A wall that waits at <see cref="starPos"/> while the ball passes and slides into its designed
/// place (the first child's position in the level) within a second after the ball leaves the trigger.
/// </summary>
public class ItemWallTrigger : Behaviour
{
    public Transform starPos;
    public Vector2 desiredPos;

    protected override void Start()
    {
        var wall = transform.GetChild(0);
        var p = wall.position;
        desiredPos = new Vector2(p.X, p.Y);
        wall.position = starPos.position;
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (!other.gameObject.CompareTag("Ball")) return;
        transform.GetChild(0).TweenPosition(new System.Numerics.Vector3(desiredPos.X, desiredPos.Y, 0f), 1f);
    }
}

/// <summary>Marks a spike in a level; the ball recognises spikes by the tag "Spike" alone.</summary>
public class ItemSpike : Behaviour { }

/// <summary>A marker on the ball's object; no behaviour.</summary>
public class BallCheckJump : Behaviour { }
