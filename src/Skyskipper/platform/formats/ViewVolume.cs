namespace Skyskipper.Platform;

/// <summary>
/// Where the camera can see, for leaving out of the draw what could not show: a cone around the
/// view's axis wide enough for its corners, cut off at the fog. The drawing library would clip
/// such things itself, but only after shading their every vertex.
/// </summary>
public readonly struct ViewVolume
{
    readonly Vector3 eye, look;
    readonly float coneCos, coneSin, far;

    ViewVolume(Vector3 eye, Vector3 look, float coneCos, float coneSin, float far)
    {
        this.eye = eye;
        this.look = look;
        this.coneCos = coneCos;
        this.coneSin = coneSin;
        this.far = far;
    }

    /// <param name="fieldOfView">The vertical field of view in degrees.</param>
    public static ViewVolume For(Vector3 eye, Vector3 look, float fieldOfView, int width, int height, float far)
    {
        float tanHalfHeight = MathF.Tan(fieldOfView * MathF.PI / 360f);
        float tanHalfWidth = tanHalfHeight * Math.Max(width, 1) / Math.Max(height, 1);
        float half = MathF.Atan(MathF.Sqrt(tanHalfHeight * tanHalfHeight + tanHalfWidth * tanHalfWidth));
        return new ViewVolume(eye, Vector3.Normalize(look), MathF.Cos(half), MathF.Sin(half), far);
    }

    /// <summary>Whether any of a ball of <paramref name="radius"/> at <paramref name="position"/> may be in view.</summary>
    public bool Sees(Vector3 position, float radius, out float distance)
    {
        var offset = position - eye;
        distance = offset.Length();
        if (distance - radius > far) return false;
        // The centre's distance outside the cone's surface; behind the eye it comes out short,
        // which only ever keeps a thing that could have gone.
        float along = Vector3.Dot(offset, look);
        float across = MathF.Sqrt(MathF.Max(distance * distance - along * along, 0f));
        return across * coneCos - along * coneSin <= radius;
    }
}
