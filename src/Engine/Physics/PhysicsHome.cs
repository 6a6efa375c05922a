using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Furrow.Engine;

/// <summary>
/// Where colliders live in a world: a rigid body (its object and the descendants up to the next body), or
/// one static object. Owns the Jitter body (static homes create it only for solid colliders). The home's
/// frame is the body's: origin at the centre of mass for rigid bodies, the object's origin for statics.
/// </summary>
internal sealed class PhysicsHome
{
    public PhysicsHome(PhysicsWorld world, GameObject obj, Rigidbody? rb)
    {
        World = world;
        Object = obj;
        Transform = obj.transform;
        Rb = rb;
        Serial = rb?.InstanceId ?? obj.InstanceId;
    }

    public readonly PhysicsWorld World;
    public readonly GameObject Object;
    public readonly Transform Transform;

    /// <summary>Null for a static home.</summary>
    public readonly Rigidbody? Rb;

    /// <summary>Stable id for ordering and pair keys.</summary>
    public readonly int Serial;

    public RigidBody? Body;
    public readonly List<Collider> Colliders = new();
    public List<WheelCollider>? Wheels;

    /// <summary>Transform version after the last push or pull; a difference means a script moved the object.</summary>
    public int SyncedVersion = -1;

    public Vector3 SyncedScale;

    /// <summary>The world's trigger stamp when this home last moved (its pairs are then re-tested).</summary>
    public int MovedStamp = -1;

    /// <summary>Frame pose when the trigger overlaps were last tested.</summary>
    public JVector TestedPosition;

    public JQuaternion TestedOrientation;

    /// <summary>Body frame origin (centre of mass) from the object's origin, in the object's rotation frame, metres.</summary>
    public Vector3 FrameOffset;

    /// <summary>Hierarchy depth of the object, so parents are pulled before nested bodies.</summary>
    public int Depth;

    public int SolidShapes;
    public int ChildColliders;
    public int JointIgnores;
    public bool MassDirty;
    public bool KinematicMoving;

    /// <summary>A script pushed or woke the body since the last step (see <see cref="PhysicsWorld"/>'s wake check).</summary>
    public bool WakeRequested;

    /// <summary>Velocities before the last solver step (collision reports use them for impact speed).</summary>
    public Vector3 PreVelocity;
    public Vector3 PreAngularVelocity;
    public Vector3 PreCenter;

    /// <summary>The nearest rigid body above this one in the hierarchy (null for a top body or a static home).</summary>
    public PhysicsHome? Carrier;

    /// <summary>Velocities the body moved with in the last step (a kinematic body's drive, before it is cleared).</summary>
    public Vector3 StepVelocity;
    public Vector3 StepAngularVelocity;

    /// <summary>A carried kinematic body was given its carrier's velocity for the coming step.</summary>
    public bool Riding;

    public bool IsStatic => Rb is null;

    /// <summary>World pose of the home's frame.</summary>
    public void GetFramePose(out JVector position, out JQuaternion orientation)
    {
        if (Body is not null)
        {
            position = Body.Position;
            orientation = Body.Orientation;
            return;
        }
        var rot = Transform.rotation;
        position = (Transform.position + Vector3.Transform(FrameOffset, rot)).ToJ();
        orientation = rot.ToJ();
    }

    public Vector3 PointVelocity(Vector3 worldPoint)
    {
        if (Body is null || Rb is null)
            return Vector3.Zero;
        var v = Body.Velocity.ToN();
        var w = Body.AngularVelocity.ToN();
        return v + Vector3.Cross(w, worldPoint - Body.Position.ToN());
    }

    public Vector3 PrePointVelocity(Vector3 worldPoint) =>
        Rb is null ? Vector3.Zero : PreVelocity + Vector3.Cross(PreAngularVelocity, worldPoint - PreCenter);

    public override string ToString() => $"home {Object.name}{(Rb is null ? " (static)" : "")}";
}
