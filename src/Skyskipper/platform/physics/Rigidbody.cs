using Jitter2.Dynamics;

namespace Skyskipper.Platform;

/// <summary>Which axes of a rigid body the simulation may not move or turn.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// Makes its object a body of the physics world: gravity, mass, velocity, forces and contacts with
/// the colliders of other objects. Its colliders are the collider components on the same object.
/// The game may move the object's transform at any time; the move reaches the simulation before
/// its next step, and the simulation's result comes back to the transform after it.
/// </summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;
    public bool useGravity = true;

    RigidbodyConstraints constraintsValue;
    Vector3 velocityValue;
    internal Vector3 pendingForce;
    internal RigidBody? body;
    internal int physicsId;
    internal Vector3 syncedPosition;
    internal Quaternion syncedRotation;
    // What the body touches, with the last step that saw it.
    internal readonly Dictionary<SceneObject, int> touching = new();
    internal readonly HashSet<SceneObject> touchingNow = new();

    public RigidbodyConstraints constraints
    {
        get => constraintsValue;
        set
        {
            if (constraintsValue == value) return;
            constraintsValue = value;
            if (body != null) Physics.ApplyConstraints(this);
        }
    }

    public Vector3 velocity
    {
        get => body != null ? Physics.ToGame(body.Velocity) : velocityValue;
        set
        {
            velocityValue = value;
            if (body != null) body.Velocity = Physics.ToJitter(Physics.AllowedPart(this, value));
        }
    }

    /// <summary>
    /// A continuous force, in addition to any added before it, that acts on the physics steps up to
    /// the next frame's per-frame steps. A frame that has no step (game time held still) drops it,
    /// so forces never pile up behind a pause.
    /// </summary>
    public void AddForce(Vector3 force) => pendingForce += force;

    protected internal override void OnCreate() => Physics.Register(this);
    protected internal override void OnDestroyed() => Physics.Unregister(this);
}
