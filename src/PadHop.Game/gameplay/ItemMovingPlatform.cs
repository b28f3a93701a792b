using System.Numerics;
using PadHop.Engine;

/// <summary>
/// A moving platform: once the ball lands in its riding zone (the box trigger) the ball becomes its
/// child and the platform travels to <see cref="destination"/> in <see cref="duration"/> seconds. It
/// may come back (<see cref="roundTrip"/>) and be ridden again (<see cref="reactivable"/>); its pad's
/// horizontal jump force is mirrored at the far end and mirrored back on a reactivable return. At the
/// end of its travel it can swing the hinge <see cref="door1"/>. Its track line is laid on the first
/// frame for horizontal and vertical tracks.
/// </summary>
public class ItemMovingPlatform : Behaviour
{
    public bool moved;
    public Transform destination;
    public float duration;
    public bool roundTrip;
    public bool reactivable;
    public Vector3 origin;
    public bool rotateOnComplete;
    public HingeJoint2D door1;
    public float angleRotate;

    private Collider2D? _ball;

    protected override void Start()
    {
        origin = transform.position;
        moved = false;
        var d = destination.position;
        Vector3 offset;
        if (d.Y == origin.Y) offset = new Vector3(-0.12f, -0.02f, 0f);
        else if (d.X == origin.X) offset = new Vector3(-0.02f, -0.12f, 0f);
        else return;
        var line = GetComponent<LineRenderer>();
        if (line == null) return;
        line.SetPosition(0, new Vector3(origin.X + offset.X, origin.Y + offset.Y, line.GetPosition(0).Z));
        line.SetPosition(1, new Vector3(d.X + offset.X, d.Y + offset.Y, line.GetPosition(1).Z));
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.gameObject.CompareTag("Ball")) return;
        other.transform.SetParent(transform);
        if (moved) return;
        moved = true;
        other.gameObject.GetComponent<ItemBall>()?.ResetVectorForce();
        _ball = other;
        transform.TweenPosition(destination.position, duration).SetEase(Ease.Linear).OnComplete(Arrived);
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (other.gameObject.CompareTag("Ball")) other.gameObject.GetComponent<ItemBall>()?.ResetVectorForce();
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (other.gameObject.CompareTag("Ball") && IsAlive(other)) other.transform.SetParent(null);
    }

    private void Arrived()
    {
        if (roundTrip)
        {
            MirrorPad();
            transform.TweenPosition(origin, duration).SetEase(Ease.Linear).OnComplete(Returned);
            return;
        }
        SetTrigger(false);
        Rotate();
        ReleaseBall();
    }

    private void Returned()
    {
        SetTrigger(false);
        if (reactivable)
        {
            moved = false;
            SetTrigger(true);
            MirrorPad();
        }
        Rotate();
        ReleaseBall();
    }

    /// <summary>At the end of the travel: swings <see cref="door1"/> towards <see cref="angleRotate"/>.</summary>
    public void Rotate()
    {
        if (!rotateOnComplete || door1 == null) return;
        Log.Info("completed");
        var limits = door1.limits;
        limits.max = angleRotate;
        door1.limits = limits;
        door1.useMotor = true;
        var motor = door1.motor;
        motor.motorSpeed = 200f * MathF.Sign(angleRotate);
        door1.motor = motor;
    }

    private void MirrorPad()
    {
        var pad = GetComponentInChildren<ItemSquare>(includeInactive: true);
        if (pad != null) pad.jumpForce.X = -pad.jumpForce.X;
    }

    private void SetTrigger(bool on)
    {
        var box = GetComponent<BoxCollider2D>();
        if (box != null) box.enabled = on;
    }

    private void ReleaseBall()
    {
        if (IsAlive(_ball) && !_ball!.IsDestroyPending && _ball.transform.parent == transform) _ball.transform.SetParent(null);
    }
}

/// <summary>
/// A hinged piece that swings once, the first time the ball enters its trigger: the ball is stopped and
/// the hinge's motor drives <see cref="door1"/> towards <see cref="angleRotate"/> at 150°/s.
/// </summary>
public class ItemRotate : Behaviour
{
    public HingeJoint2D door1;
    public float angleRotate = 90f;
    public bool rotated;

    protected override void Start() => rotated = false;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.gameObject.CompareTag("Ball") || rotated) return;
        rotated = true;
        other.gameObject.GetComponent<ItemBall>()?.ResetVectorForce();
        var limits = door1.limits;
        limits.max = angleRotate;
        door1.limits = limits;
        door1.useMotor = true;
        var motor = door1.motor;
        motor.motorSpeed = 150f * MathF.Sign(angleRotate);
        door1.motor = motor;
    }
}

/// <summary>
/// Turns its object endlessly in quarter turns (+90° or −90° every <see cref="timeRoate"/> seconds, at
/// constant speed) from the first frame of play on; it keeps turning after the attempt has ended.
/// </summary>
public class ObjectRotate : Behaviour
{
    public float timeRoate = 2f;
    public bool isRotateRight = true;
    public bool isStart;

    protected override void Update()
    {
        if (Config.currGameState == Config.GAME_STATE.PLAYING && !isStart)
        {
            isStart = true;
            StartRotate();
        }
    }

    public void StartRotate()
    {
        float z = transform.eulerAngles.Z;
        float end = isRotateRight ? z + 90f : z - 90f;
        transform.TweenRotation(end, timeRoate, RotateMode.Fast).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
    }
}
