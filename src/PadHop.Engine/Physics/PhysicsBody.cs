using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace PadHop.Engine;

/// <summary>
/// The bridge's record of one library body: the transform it follows, the rigidbody that owns it
/// (null for the static body of a collider without one), its colliders, and the per-step state
/// (last synced transform version, poses for interpolation, held coordinates for freezes).
/// </summary>
internal sealed class PhysicsBody
{
    public readonly Body Body;
    public readonly Transform Transform;
    public readonly Rigidbody2D? Rigidbody;
    public readonly List<Collider2D> Colliders = new(2);

    /// <summary>Transform version when the bridge last wrote or read it; a different value means someone else moved it.</summary>
    public int SyncedVersion;
    /// <summary>Pose last written to the transform (radians), so resting bodies are not rewritten.</summary>
    public Vector2 WrittenPosition;
    public float WrittenAngle;
    /// <summary>Poses at the end of the previous and of the last step, for drawing in between.</summary>
    public Vector2 PreviousPosition, CurrentPosition;
    public float PreviousAngle, CurrentAngle;
    /// <summary>Position before the step, restored on frozen axes after it.</summary>
    public AVec HeldPosition;
    /// <summary>Velocities replaced for one step by MovePosition / MoveRotation.</summary>
    public AVec SavedVelocity;
    public float SavedAngularVelocity;
    public bool MovedLinear, MovedAngular;

    public PhysicsBody(Body body, Transform transform, Rigidbody2D? rigidbody)
    {
        Body = body;
        Transform = transform;
        Rigidbody = rigidbody;
        body.Tag = this;
    }

    public Vector2 TransformPosition()
    {
        var p = Transform.position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Records the body's current pose as the one the transform shows.</summary>
    public void MarkSynced(bool resetInterpolation)
    {
        SyncedVersion = Transform.WorldVersion;
        WrittenPosition = Body.Position.ToNumerics();
        WrittenAngle = Body.Rotation;
        if (resetInterpolation)
        {
            PreviousPosition = CurrentPosition = WrittenPosition;
            PreviousAngle = CurrentAngle = WrittenAngle;
        }
        var cols = Colliders;
        for (int i = 0; i < cols.Count; i++) cols[i]._syncedVersion = cols[i].transform.WorldVersion;
    }
}
