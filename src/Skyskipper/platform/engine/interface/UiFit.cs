namespace Skyskipper.Platform;

/// <summary>How the reference layout lands in a window: one scale for both axes, centred.</summary>
public readonly record struct UiFit(float scale, float offsetX, float offsetY)
{
    public static UiFit For(int windowWidth, int windowHeight)
    {
        float scale = MathF.Max(1e-3f, MathF.Min(windowWidth / UiRect.referenceWidth, windowHeight / UiRect.referenceHeight));
        return new UiFit(scale, (windowWidth - UiRect.referenceWidth * scale) / 2f, (windowHeight - UiRect.referenceHeight * scale) / 2f);
    }

    /// <summary>A window pixel (from the top-left) as a point of the reference layout (y up).</summary>
    public Vector2 ToReference(Vector2 windowPixel) =>
        new((windowPixel.X - offsetX) / scale, UiRect.referenceHeight - (windowPixel.Y - offsetY) / scale);

    /// <summary>A reference rectangle as window pixels: left, top, width, height.</summary>
    public (float left, float top, float width, float height) ToWindow(UiRect r) =>
        (offsetX + r.x * scale, offsetY + (UiRect.referenceHeight - r.y - r.height) * scale, r.width * scale, r.height * scale);
}
