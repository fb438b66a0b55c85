namespace Skyskipper.Platform;

/// <summary>A view into the scene; the main camera is the one the window draws through.</summary>
public sealed class Camera : Component
{
    // It moves every tick: drawn between ticks, so it glides at any frame rate.
    protected internal override void OnCreate() => transform.DrawBetweenTicks();

    public const string mainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClip = 0.1f;
    public float farClip = 600f;

    /// <summary>Width over height of the picture: the scene is drawn at the window's shape, whatever its resolution.</summary>
    public float aspect => (float)Screen.width / Screen.height;

    /// <summary>Where <paramref name="world"/> lies in this camera's picture as it stands at this tick.</summary>
    public ViewPoint ToView(Vector3 world) => Project(transform.position, transform.rotation, fieldOfView, aspect, nearClip, world);

    /// <summary>
    /// Where <paramref name="point"/> lies in the picture of an eye at <paramref name="eye"/> turned by
    /// <paramref name="rotation"/> (looking along its z, y up), both in one frame of reference: the
    /// same projection the window draws with, so a point within -1..1 on both axes is on screen.
    /// </summary>
    public static ViewPoint Project(Vector3 eye, Quaternion rotation, float fieldOfView, float aspect, float nearClip, Vector3 point)
    {
        var d = point - eye;
        float depth = Vector3.Dot(d, ExactMath.Rotate(Vector3.UnitZ, rotation));
        float across = Vector3.Dot(d, ExactMath.Rotate(Vector3.UnitX, rotation));
        float up = Vector3.Dot(d, ExactMath.Rotate(Vector3.UnitY, rotation));
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * Rotation.toRadians);
        // Behind the eye the point is divided by its distance all the same, not by a negative depth,
        // so that its side stays the side it is on: what points at it points the right way.
        float over = MathF.Max(MathF.Abs(depth), 1e-4f);
        return new ViewPoint(across / (over * tanHalf * aspect), up / (over * tanHalf), depth, nearClip);
    }

}

/// <summary>
/// A point as a camera sees it: across and up from the picture's middle, -1 at the left and bottom
/// edges and 1 at the right and top ones, and its depth along the view (negative behind the eye).
/// </summary>
public readonly record struct ViewPoint(float x, float y, float depth, float nearClip)
{
    /// <summary>In front of the eye and within the picture's edges.</summary>
    public bool onScreen => depth >= nearClip && MathF.Abs(x) <= 1f && MathF.Abs(y) <= 1f;

    /// <summary>Within the picture with <paramref name="margin"/> (a share of the half-size) to spare on every side.</summary>
    public bool WellInside(float margin) => depth >= nearClip && MathF.Abs(x) <= 1f - margin && MathF.Abs(y) <= 1f - margin;
}
