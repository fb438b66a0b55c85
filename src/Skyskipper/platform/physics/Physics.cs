using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skyskipper.Platform;

/// <summary>
/// The physics world. It steps once a tick, before the per-frame steps (not while game time
/// stands still), and then tells the objects' components what began touching, what kept touching and
/// which triggers were entered.
/// </summary>
public sealed class Physics
{
    public const float fixedStep = Time.tickSeconds;

    /// <summary>
    /// The share of a body's velocity lost in each fixed step, as air would take it: what the
    /// velocity keeps from one step to the next is (velocity + acceleration · step) · (1 − this).
    /// </summary>
    public const float dampingPerStep = 0.002f;

    World world;
    readonly Engine engine;
    Faults Faults => engine.Faults;

    internal Physics(Engine engine)
    {
        this.engine = engine;
        filter = new TriggerFilter(this);
        surfaceOnly = SurfaceOnly;
        world = NewWorld();
    }

    readonly List<Rigidbody> bodies = new();
    readonly List<Collider> colliders = new();
    readonly List<Rigidbody> pendingBodies = new();
    readonly List<Collider> pendingColliders = new();
    readonly Dictionary<RigidBodyShape, Collider> owners = new();
    readonly Dictionary<RigidBody, Collider> meshOwners = new();
    readonly List<RigidBodyShape> shapeScratch = new();
    HashSet<(Collider, Collider)> triggerPairs = new();
    HashSet<(Collider, Collider)> triggerPairsNow = new();
    // The same pairs as a list, put in a repeatable order before they are told.
    readonly List<(Collider, Collider)> triggerOrder = new();
    readonly TriggerFilter filter;

    public Vector3 gravity
    {
        get => ToGame(world.Gravity);
        set => world.Gravity = ToJitter(value);
    }

    /// <summary>Bodies in the world: one per rigid body and one per collider that stands alone.</summary>
    public int BodyCount => world.RigidBodies.Count - 1;

    public int stepCount { get; private set; }

    World NewWorld()
    {
        var w = new World();
        // Sleeping is what takes resting things out of the broad phase; the game's moving bodies
        // are kept awake one by one instead (their deactivation time never runs out).
        w.SolveMode = SolveMode.Deterministic;
        w.DynamicTree.Filter = KeepPair;
        w.BroadPhaseFilter = filter;
        return w;
    }

    // The broad phase keeps every pair of overlapping boxes it is allowed to; pairs of things that
    // both stand still (pickups and the road, the finish and the road) can never touch, so they are
    // never kept. Each body's own shapes never meet either.
    static bool KeepPair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ba == null || bb == null) return true;
        if (ba == bb) return false;
        return ba.MotionType == MotionType.Dynamic || bb.MotionType == MotionType.Dynamic;
    }

    internal void Register(Rigidbody b)
    {
        b.physicsId = ++nextBodyId;
        pendingBodies.Add(b);
    }

    int nextBodyId;

    /// <summary>
    /// Makes the world again from what stands in the scene now, each body and collider added in the
    /// order it first came, with nothing remembered of earlier steps (contacts, the broad phase's
    /// tree, the solver's warm start). A run's physics then begins the same however the game came
    /// to it: after other runs, minutes on the menu, or in a verification of its own.
    /// </summary>
    public void BeginAfresh()
    {
        var keptBodies = new List<Rigidbody>(bodies.Count + pendingBodies.Count);
        keptBodies.AddRange(bodies);
        keptBodies.AddRange(pendingBodies);
        keptBodies.Sort(static (a, b) => a.physicsId.CompareTo(b.physicsId));
        var keptColliders = new List<Collider>(colliders.Count + pendingColliders.Count);
        keptColliders.AddRange(colliders);
        keptColliders.AddRange(pendingColliders);
        keptColliders.Sort(static (a, b) => a.physicsId.CompareTo(b.physicsId));
        world.Dispose();
        world = NewWorld();
        stepCount = 0;
        bodies.Clear();
        colliders.Clear();
        owners.Clear();
        meshOwners.Clear();
        triggerPairs.Clear();
        triggerPairsNow.Clear();
        triggerOrder.Clear();
        pendingBodies.Clear();
        pendingColliders.Clear();
        foreach (var b in keptBodies)
        {
            b.body = null;
            b.touching.Clear();
            b.touchingNow.Clear();
            pendingBodies.Add(b);
        }
        foreach (var c in keptColliders)
        {
            c.shapes.Clear();
            c.ownBody = null;
            c.attachedBody = null;
            pendingColliders.Add(c);
        }
        BuildPending();
    }
    internal void Register(Collider c)
    {
        c.physicsId = ++nextColliderId;
        pendingColliders.Add(c);
    }

    int nextColliderId;

    internal void Unregister(Rigidbody b)
    {
        pendingBodies.Remove(b);
        bodies.Remove(b);
        if (b.body == null) return;
        foreach (var c in colliders)
            if (c.attachedBody == b) ForgetShapes(c);
        world.Remove(b.body);
        b.body = null;
    }

    internal void Unregister(Collider c)
    {
        pendingColliders.Remove(c);
        if (!colliders.Remove(c)) return;
        if (c.ownBody != null)
        {
            meshOwners.Remove(c.ownBody);
            ForgetShapes(c);
            world.Remove(c.ownBody);
            c.ownBody = null;
        }
        else if (c.attachedBody?.body is RigidBody body)
        {
            foreach (var s in c.shapes) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            ForgetShapes(c);
        }
        c.attachedBody = null;
    }

    void ForgetShapes(Collider c)
    {
        foreach (var s in c.shapes) owners.Remove(s);
        c.shapes.Clear();
    }

    /// <summary>One fixed step for the tick, unless game time stands still in it.</summary>
    internal void Simulate(float deltaTime)
    {
        BuildPending();
        if (deltaTime > 0f) Step();
        foreach (var b in bodies) b.pendingForce = Vector3.Zero;
    }

    void Step()
    {
        SyncToWorld();
        triggerPairsNow.Clear();
        triggerOrder.Clear();
        world.Step(fixedStep, multiThread: false);
        stepCount++;
        SyncFromWorld();
        ReportContacts();
        ReportTriggers();
    }

    /// <summary>
    /// What one fixed step does to a body that touches nothing, in the simulation's own order and
    /// arithmetic: the force of the step first (as <see cref="Rigidbody.AddForce"/> gives it), then
    /// gravity, the move, and what the air takes. A forecast stepped by this follows the body exactly.
    /// </summary>
    public void FreeStep(ref Vector3 position, ref Vector3 velocity, Vector3 force, float mass)
    {
        var v = ToJitter(velocity) + ToJitter(force * (fixedStep / Math.Max(1e-4f, mass)));
        v += world.Gravity * fixedStep;
        var p = ToJitter(position) + v * fixedStep;
        v *= 1f - dampingPerStep;
        position = ToGame(p);
        velocity = ToGame(v);
    }

    void BuildPending()
    {
        if (pendingBodies.Count == 0 && pendingColliders.Count == 0) return;
        foreach (var b in pendingBodies)
        {
            if (b.isDestroyed || b.destroyPending) continue;
            var body = world.CreateRigidBody();
            body.Tag = b;
            body.DeactivationTime = TimeSpan.MaxValue;
            body.Friction = 0f;
            body.Damping = (dampingPerStep, body.Damping.angular);
            body.AffectedByGravity = b.useGravity;
            body.Position = ToJitter(b.transform.position);
            body.Orientation = ToJitter(b.transform.rotation);
            body.SetMassInertia(Math.Max(1e-4f, b.mass));
            b.body = body;
            b.syncedPosition = b.transform.position;
            b.syncedRotation = b.transform.rotation;
            ApplyConstraints(b);
            bodies.Add(b);
        }
        pendingBodies.Clear();

        foreach (var c in pendingColliders)
        {
            if (c.isDestroyed || c.destroyPending) continue;
            shapeScratch.Clear();
            c.BuildShapes(shapeScratch);
            c.shapes.AddRange(shapeScratch);
            var rigidbody = c.gameObject.GetComponent<Rigidbody>();
            if (rigidbody?.body is RigidBody body)
            {
                c.attachedBody = rigidbody;
                body.AddShapes(shapeScratch, MassInertiaUpdateMode.Preserve);
            }
            else
            {
                var own = world.CreateRigidBody();
                own.Tag = c;
                own.Position = ToJitter(c.transform.position);
                own.Orientation = ToJitter(c.transform.rotation);
                // Static before the shapes go in: the broad phase then files them as resting at once.
                own.MotionType = MotionType.Static;
                own.AddShapes(shapeScratch, MassInertiaUpdateMode.Preserve);
                c.ownBody = own;
                c.syncedPosition = c.transform.position;
                c.syncedRotation = c.transform.rotation;
                if (c is MeshCollider) meshOwners[own] = c;
            }
            if (c is not MeshCollider)
                foreach (var s in c.shapes) owners[s] = c;
            colliders.Add(c);
        }
        pendingColliders.Clear();
    }

    void SyncToWorld()
    {
        foreach (var b in bodies)
        {
            var body = b.body!;
            var t = b.transform;
            var position = t.position;
            var rotation = t.rotation;
            if (position != b.syncedPosition) body.Position = ToJitter(position);
            if (rotation != b.syncedRotation) body.Orientation = ToJitter(rotation);
            body.AffectedByGravity = b.useGravity;
            if (b.pendingForce != Vector3.Zero)
            {
                // A continuous force acts over one step: its velocity change is F·dt/m.
                var change = AllowedPart(b, b.pendingForce * (fixedStep / Math.Max(1e-4f, b.mass)));
                body.Velocity += ToJitter(change);
            }
        }
        foreach (var c in colliders)
        {
            if (c.ownBody == null) continue;
            var t = c.transform;
            var position = t.position;
            var rotation = t.rotation;
            if (position == c.syncedPosition && rotation == c.syncedRotation) continue;
            c.ownBody.Position = ToJitter(position);
            c.ownBody.Orientation = ToJitter(rotation);
            c.syncedPosition = position;
            c.syncedRotation = rotation;
        }
    }

    void SyncFromWorld()
    {
        foreach (var b in bodies)
        {
            var body = b.body!;
            var t = b.transform;
            t.position = ToGame(body.Position);
            if ((b.constraints & RigidbodyConstraints.FreezeRotation) != RigidbodyConstraints.FreezeRotation)
                t.rotation = ToGame(body.Orientation);
            b.syncedPosition = t.position;
            b.syncedRotation = t.rotation;
        }
    }

    // A body sliding over a triangle surface can lose touch for a few steps where the surface
    // turns from one triangle to the next, or where the solver's push-out lifts it a little; a
    // touch that comes back within a tenth of a second is the same touch, not a new one.
    const int contactGraceSteps = 6;

    // A contact counts when it holds now or when the solver pushed on it in this step: a body that
    // comes down on a surface is stopped by a contact that then lets go as it settles.
    const uint touchedMask = ContactData.MaskContactAll | ContactData.MaskContactAll << 4;
    readonly List<SceneObject> expired = new();

    // What one body touched in a step, in the order of the things touched (their ids), never in the
    // order the simulation happened to hold them: that order may differ from one launch to the next.
    readonly List<(int id, SceneObject other)> touchedNow = new();

    void ReportContacts()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var body = b.body;
            if (body == null) continue;
            b.touchingNow.Clear();
            touchedNow.Clear();
            foreach (var arbiter in body.Contacts)
            {
                if ((arbiter.Handle.Data.UsageMask & touchedMask) == 0) continue;
                var otherBody = arbiter.Body1 == body ? arbiter.Body2 : arbiter.Body1;
                if (ObjectOf(otherBody) is not SceneObject other || !other.activeInHierarchy) continue;
                if (!b.touchingNow.Add(other)) continue;
                touchedNow.Add((IdOf(otherBody), other));
            }
            if (touchedNow.Count > 1) touchedNow.Sort(static (x, y) => x.id.CompareTo(y.id));
            foreach (var (_, other) in touchedNow)
            {
                bool lasting = b.touching.TryGetValue(other, out int seen) && stepCount - seen <= contactGraceSteps;
                b.touching[other] = stepCount;
                Deliver(b.gameObject, new Contact(other, b.transform.position, Vector3.UnitY), begin: !lasting);
            }
            expired.Clear();
            foreach (var (other, seen) in b.touching)
                if (stepCount - seen > contactGraceSteps || other.isDestroyed) expired.Add(other);
            foreach (var other in expired) b.touching.Remove(other);
        }
    }

    static int IdOf(RigidBody body) => body.Tag switch
    {
        Rigidbody r => r.physicsId,
        Collider c => c.physicsId,
        _ => int.MaxValue,
    };

    void Deliver(SceneObject target, in Contact contact, bool begin)
    {
        var list = target.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.isDestroyed || c.destroyPending || !c.enabled) continue;
            try
            {
                if (begin) c.OnContactBegin(contact);
                else c.OnContactStay(contact);
            }
            catch (Exception e) { Faults.Report(e, $"the contact step of {c.GetType().Name} on '{c.name}'"); }
        }
    }

    void ReportTriggers()
    {
        // The pairs a step finds come in the order the broad phase walks them, which may differ
        // from one launch to the next: they are told in the order of their ids, so that when the
        // runner and a ghost reach a pickup in the same step, the same one takes it every time.
        if (triggerOrder.Count > 1) triggerOrder.Sort(static (x, y) =>
            x.Item1.physicsId != y.Item1.physicsId ? x.Item1.physicsId.CompareTo(y.Item1.physicsId) : x.Item2.physicsId.CompareTo(y.Item2.physicsId));
        foreach (var pair in triggerOrder)
        {
            if (triggerPairs.Contains(pair)) continue;
            var (a, b) = pair;
            if (a.isDestroyed || b.isDestroyed) continue;
            DeliverTrigger(a.gameObject, b.gameObject);
            DeliverTrigger(b.gameObject, a.gameObject);
        }
        (triggerPairs, triggerPairsNow) = (triggerPairsNow, triggerPairs);
    }

    void DeliverTrigger(SceneObject target, SceneObject other)
    {
        if (target.isDestroyed || other.isDestroyed) return;
        var list = target.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.isDestroyed || c.destroyPending || !c.enabled) continue;
            try { c.OnTriggerEnter(other); }
            catch (Exception e) { Faults.Report(e, $"the trigger step of {c.GetType().Name} on '{c.name}'"); }
        }
    }

    static SceneObject? ObjectOf(RigidBody body) => body.Tag switch
    {
        Rigidbody r => r.gameObject,
        Collider c => c.gameObject,
        _ => null,
    };

    Collider? OwnerOf(RigidBodyShape shape)
    {
        if (owners.TryGetValue(shape, out var c)) return c;
        return shape.RigidBody is RigidBody body && meshOwners.TryGetValue(body, out var mesh) ? mesh : null;
    }

    // Triggers are pairs that the broad phase hands over and that overlap: they are recorded here
    // and never become contacts, so nothing pushes back.
    sealed class TriggerFilter : IBroadPhaseFilter
    {
        readonly Physics physics;

        public TriggerFilter(Physics physics) => this.physics = physics;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            var ca = physics.OwnerOf(a);
            var cb = physics.OwnerOf(b);
            if (ca == null || cb == null) return true;
            if (!ca.gameObject.activeInHierarchy || !cb.gameObject.activeInHierarchy) return false;
            if (!ca.isTrigger && !cb.isTrigger) return true;
            if (ca.gameObject == cb.gameObject) return false;
            // A surface of triangles (a road) is ground that things move over, not something that
            // enters a trigger; leaving it out spares a shape test per triangle under every ghost.
            if (ca is MeshCollider || cb is MeshCollider) return false;
            var bodyA = a.RigidBody!;
            var bodyB = b.RigidBody!;
            if (NarrowPhase.Overlap(a, b, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position))
            {
                var pair = Order(ca, cb);
                if (physics.triggerPairsNow.Add(pair)) physics.triggerOrder.Add(pair);
            }
            return false;
        }

        static (Collider, Collider) Order(Collider x, Collider y) => x.physicsId <= y.physicsId ? (x, y) : (y, x);
    }

    /// <summary>
    /// The first solid surface that stands still (the road, the ground) along a ray, within
    /// <paramref name="maxDistance"/>; bodies and triggers are looked through.
    /// </summary>
    public bool RaycastSurface(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 point, out SceneObject? hit) =>
        RaycastSurface(origin, direction, maxDistance, out point, out _, out hit);

    /// <summary>As above, with the surface's normal where the ray meets it.</summary>
    public bool RaycastSurface(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 point, out Vector3 normal, out SceneObject? hit)
    {
        point = default;
        normal = Vector3.UnitY;
        hit = null;
        if (direction.LengthSquared() < 1e-12f) return false;
        var dir = Vector3.Normalize(direction) * maxDistance;
        bool found = world.DynamicTree.RayCast(ToJitter(origin), ToJitter(dir), surfaceOnly, null, out var proxy, out var jitterNormal, out float lambda);
        if (!found || lambda > 1f || proxy is not RigidBodyShape shape) return false;
        point = origin + dir * lambda;
        var n = ToGame(jitterNormal);
        if (n.LengthSquared() > 1e-12f) normal = Vector3.Normalize(n);
        hit = shape.RigidBody is RigidBody body ? ObjectOf(body) : null;
        return true;
    }

    readonly DynamicTree.RayCastFilterPre surfaceOnly;

    bool SurfaceOnly(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && s.RigidBody is { MotionType: MotionType.Static } && OwnerOf(s) is { isTrigger: false };

    internal void ApplyConstraints(Rigidbody b)
    {
        var body = b.body!;
        var axes = MotionAxes.None;
        var c = b.constraints;
        if ((c & RigidbodyConstraints.FreezePositionX) == 0) axes |= MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) == 0) axes |= MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) == 0) axes |= MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) == 0) axes |= MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) == 0) axes |= MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) == 0) axes |= MotionAxes.AngularZ;
        body.AllowedMotion = axes;
    }

    internal Vector3 AllowedPart(Rigidbody b, Vector3 v)
    {
        var c = b.constraints;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        return v;
    }

    internal static RigidBodyShape Offset(RigidBodyShape shape, Vector3 center) =>
        center == Vector3.Zero ? shape : new TransformedShape(shape, ToJitter(center));

    // The simulation has no handedness of its own: game coordinates go in and come out unchanged.
    internal static JVector ToJitter(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 ToGame(JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion ToJitter(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion ToGame(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
