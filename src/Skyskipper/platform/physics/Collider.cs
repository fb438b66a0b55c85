using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skyskipper.Platform;

/// <summary>
/// A collision shape on an object. On an object with a rigid body it moves with the body;
/// otherwise it stands still where its object stands. A trigger makes no contact response and
/// reports the objects that enter it.
/// </summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    /// <summary>Offset of the shape from the object's origin, in the object's frame.</summary>
    public Vector3 center;

    internal readonly List<RigidBodyShape> shapes = new();
    internal int physicsId;
    internal Rigidbody? attachedBody;
    internal RigidBody? ownBody;
    internal Vector3 syncedPosition;
    internal Quaternion syncedRotation;

    internal abstract void BuildShapes(List<RigidBodyShape> into);

    protected internal override void OnCreate() => Physics.Register(this);
    protected internal override void OnDestroyed() => Physics.Unregister(this);
}

public sealed class SphereCollider : Collider
{
    public float radius;
    public SphereCollider(float radius) => this.radius = radius;

    internal override void BuildShapes(List<RigidBodyShape> into) => into.Add(Physics.Offset(new SphereShape(radius), center));
}

public sealed class BoxCollider : Collider
{
    public Vector3 size;
    public BoxCollider(Vector3 size) => this.size = size;

    internal override void BuildShapes(List<RigidBodyShape> into) =>
        into.Add(Physics.Offset(new BoxShape(size.X, size.Y, size.Z), center));
}

/// <summary>An upright capsule: <paramref name="height"/> from the bottom of its lower cap to the top of its upper one.</summary>
public sealed class CapsuleCollider : Collider
{
    public float radius;
    public float height;

    public CapsuleCollider(float radius, float height)
    {
        this.radius = radius;
        this.height = height;
    }

    internal override void BuildShapes(List<RigidBodyShape> into) =>
        into.Add(Physics.Offset(new CapsuleShape(radius, Math.Max(0f, height - 2f * radius)), center));
}

/// <summary>A surface of triangles in the object's frame; solid from the front of each triangle.</summary>
public sealed class MeshCollider : Collider
{
    public Mesh mesh;
    public MeshCollider(Mesh mesh) => this.mesh = mesh;

    internal override void BuildShapes(List<RigidBodyShape> into)
    {
        var vertices = new JVector[mesh.vertices.Length];
        for (int i = 0; i < vertices.Length; i++) vertices[i] = Physics.ToJitter(mesh.vertices[i] + center);
        var triangles = new TriangleMesh(vertices, mesh.triangles, true);
        into.AddRange(TriangleShape.CreateAllShapes(triangles));
    }
}
