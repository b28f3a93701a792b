/*
 * Gives the physics tests their scene builders and a recorder for contact messages. A test builds
 * objects with Ball and Box, may attach a ContactLog to one, advances time with Steps, then reads
 * the recorded events or the object's position. Objects are created through the engine's static
 * GameObject.Create, so a test makes its TestRuntime first.
 */
using System.Numerics;
using PadHop.Engine;

namespace PadHop.Engine.Tests.Physics;

/// <summary>Records every physics message it receives, with the fixed time it came at.</summary>
public sealed class ContactLog : Behaviour
{
    public readonly List<(string Kind, string Other, float Time)> Events = new();
    /// <summary>
    /// These fields, and the Last ones below, describe the latest collision enter only; trigger
    /// messages and collision exits leave them unchanged.
    /// </summary>
    public Vector2 LastNormal, LastPoint, LastRelativeVelocity;
    public Collider2D? LastCollider, LastOwnCollider;
    public GameObject? LastGameObject;
    public Action<Collider2D>? OnEnter;

    public int Count(string kind) => Events.Count(e => e.Kind == kind);
    public List<float> Times(string kind) => Events.Where(e => e.Kind == kind).Select(e => e.Time).ToList();

    /// <summary>
    /// The event is stored before OnEnter runs, so a callback that reads Events or Count already
    /// sees this contact.
    /// </summary>
    protected internal override void OnTriggerEnter2D(Collider2D other) { Events.Add(("TriggerEnter", other.name, Time.fixedTime)); OnEnter?.Invoke(other); }
    protected internal override void OnTriggerStay2D(Collider2D other) => Events.Add(("TriggerStay", other.name, Time.fixedTime));
    protected internal override void OnTriggerExit2D(Collider2D other) => Events.Add(("TriggerExit", other.name, Time.fixedTime));

    protected internal override void OnCollisionEnter2D(Collision2D c)
    {
        Events.Add(("CollisionEnter", c.collider.name, Time.fixedTime));
        LastCollider = c.collider;
        LastOwnCollider = c.otherCollider;
        LastGameObject = c.gameObject;
        LastRelativeVelocity = c.relativeVelocity;
        // With no contact points the normal and point keep their earlier values, so they can
        // belong to a previous collision.
        if (c.contactCount > 0) { LastNormal = c.GetContact(0).normal; LastPoint = c.GetContact(0).point; }
    }

    protected internal override void OnCollisionExit2D(Collision2D c) => Events.Add(("CollisionExit", c.collider.name, Time.fixedTime));
}

/// <summary>Builders for small test scenes. One world unit is one metre; gravity is (0, -9.81).</summary>
public static class PhysicsKit
{
    public const float Dt = 0.02f;

    public static GameObject Ball(string name, Vector2 at, float radius = 0.5f, Transform? parent = null)
    {
        var go = GameObject.Create(name, parent);
        go.transform.position = new Vector3(at, 0);
        go.AddComponent<Rigidbody2D>();
        go.AddComponent<CircleCollider2D>().radius = radius;
        return go;
    }

    /// <summary>
    /// No Rigidbody2D is added, so the box serves as fixed ground or as a trigger zone; a test that
    /// needs it to move must add a body.
    /// </summary>
    public static BoxCollider2D Box(string name, Vector2 center, Vector2 size, bool trigger = false, Transform? parent = null)
    {
        var go = GameObject.Create(name, parent);
        go.transform.position = new Vector3(center, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    /// <summary>Steps whole fixed steps (frames of exactly one step).</summary>
    public static void Steps(this TestRuntime t, int n) => t.Frames(n, Dt);

    /// <summary>
    /// The object must have a Rigidbody2D; the null-forgiving mark only silences the compiler, and
    /// a missing body shows up as a null at the caller.
    /// </summary>
    public static Rigidbody2D Rb(this GameObject go) => go.GetComponent<Rigidbody2D>()!;
    public static Vector2 Pos(this GameObject go) { var p = go.transform.position; return new Vector2(p.X, p.Y); }
}
