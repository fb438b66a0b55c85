namespace Skyskipper.Platform;

/// <summary>
/// Where an object stands: local position, rotation and scale relative to its parent. The rules
/// read and move the runners through here, so every turn is worked out with <see cref="ExactMath"/>.
/// </summary>
public sealed class Transform
{
    public SceneObject gameObject { get; }
    public Transform? parent { get; private set; }
    readonly List<Transform> children = new();

    public Vector3 localPosition;
    public Quaternion localRotation = Quaternion.Identity;
    public Vector3 localScale = Vector3.One;

    internal Transform(SceneObject owner) => gameObject = owner;

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    public Vector3 position
    {
        get => parent == null ? localPosition : parent.TransformPoint(localPosition);
        set => localPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => parent == null ? localRotation : ExactMath.Normalize(ExactMath.Multiply(parent.rotation, localRotation));
        set => localRotation = parent == null ? value : ExactMath.Normalize(ExactMath.Multiply(ExactMath.Inverse(parent.rotation), value));
    }

    public Vector3 eulerAngles
    {
        get => Rotation.EulerAngles(rotation);
        set => rotation = Rotation.Euler(value);
    }

    public Vector3 localEulerAngles
    {
        get => Rotation.EulerAngles(localRotation);
        set => localRotation = Rotation.Euler(value);
    }

    /// <summary>Scale of this object in the world, as the product of the scales above it.</summary>
    public Vector3 lossyScale => parent == null ? localScale : parent.lossyScale * localScale;

    public Vector3 forward => ExactMath.Rotate(Vector3.UnitZ, rotation);
    public Vector3 right => ExactMath.Rotate(Vector3.UnitX, rotation);
    public Vector3 up => ExactMath.Rotate(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 local) =>
        position + ExactMath.Rotate(local * lossyScale, rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var scale = lossyScale;
        var local = ExactMath.Rotate(world - position, ExactMath.Inverse(rotation));
        return new Vector3(Divide(local.X, scale.X), Divide(local.Y, scale.Y), Divide(local.Z, scale.Z));
    }

    /// <summary>Turns the object about its own vertical axis by <paramref name="degrees"/>.</summary>
    public void RotateAboutUp(float degrees) =>
        localRotation = Rotation.AboutUp(localRotation, degrees);

    public void LookAt(Vector3 target)
    {
        var direction = target - position;
        if (ExactMath.LengthSquared(direction) > 0f) rotation = Rotation.LookRotation(direction);
    }

    /// <summary>
    /// Moves the object under <paramref name="newParent"/> (or to the top of the scene). With
    /// <paramref name="worldPositionStays"/> it stays where it is in the world; otherwise it keeps its
    /// local values, which then count from the new parent.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var t = newParent; t != null; t = t.parent)
            if (t == this) throw new InvalidOperationException($"'{gameObject.name}' cannot become a child of its own descendant.");

        Vector3 worldPosition = position;
        Quaternion worldRotation = rotation;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            position = worldPosition;
            rotation = worldRotation;
        }
        // Its place before counts from another parent: the next picture starts from where it is now.
        SettleDrawing();
        gameObject.ParentChanged();
    }

    // Where a moving thing stood after the tick before the last, to draw it between the two.
    Vector3 previousLocalPosition;
    Quaternion previousLocalRotation = Quaternion.Identity;
    internal bool drawnBetweenTicks;

    /// <summary>
    /// Draws this object between where the last two ticks left it (the runners, the camera), so
    /// that its motion looks smooth at any frame rate though the game moves only in ticks.
    /// </summary>
    public void DrawBetweenTicks()
    {
        if (drawnBetweenTicks) return;
        drawnBetweenTicks = true;
        SettleDrawing();
        // An object not in a scene yet is listed as it enters one.
        gameObject.scene?.DrawnBetweenTicks(this);
    }

    internal void BeforeTick()
    {
        previousLocalPosition = localPosition;
        previousLocalRotation = localRotation;
    }

    /// <summary>A jump (a new run, a new parent): the next pictures show it where it is, not on its way there.</summary>
    public void SettleDrawing() => BeforeTick();

    Vector3 DrawnLocalPosition
    {
        get
        {
            if (!drawnBetweenTicks) return localPosition;
            float k = gameObject.scene!.engine.Time.tickAlpha;
            return previousLocalPosition + (localPosition - previousLocalPosition) * k;
        }
    }

    Quaternion DrawnLocalRotation
    {
        get
        {
            if (!drawnBetweenTicks) return localRotation;
            var from = previousLocalRotation;
            // The short way round.
            if (Quaternion.Dot(from, localRotation) < 0f) from = -from;
            var q = from + (localRotation - from) * gameObject.scene!.engine.Time.tickAlpha;
            float length = q.Length();
            return length > 0f ? q * (1f / length) : localRotation;
        }
    }

    /// <summary>Where the picture shows this object: between its last two ticks where it or a parent moves so.</summary>
    public Vector3 drawnPosition =>
        parent == null ? DrawnLocalPosition : parent.drawnPosition + Vector3.Transform(DrawnLocalPosition * parent.lossyScale, parent.drawnRotation); // cosmetic

    /// <summary>How the picture turns this object (see <see cref="drawnPosition"/>).</summary>
    public Quaternion drawnRotation => parent == null ? DrawnLocalRotation : Quaternion.Normalize(parent.drawnRotation * DrawnLocalRotation);

    /// <summary>The direction the picture shows this object facing.</summary>
    public Vector3 drawnForward => Vector3.Transform(Vector3.UnitZ, drawnRotation); // cosmetic

    internal void DetachForDestruction()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    static float Divide(float a, float b) => b == 0f ? 0f : a / b;
}
