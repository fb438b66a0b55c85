namespace Skyskipper.Platform;

/// <summary>A rectangle of the reference layout: left, bottom, width, height (y up).</summary>
public readonly record struct UiRect(float x, float y, float width, float height)
{
    public const float referenceWidth = 1080f;
    public const float referenceHeight = 1920f;

    /// <summary>
    /// The whole window in reference units: the 1080×1920 column, widened on both sides in a wide
    /// window and lengthened in a tall one, so that what fills its parent at the top (backdrops,
    /// the pause dimming) fills the window and what sits in a corner sits in the window's corner,
    /// while what is centred stays in the column.
    /// </summary>
    public static UiRect Reference(Screen screen) => Window(screen.width, screen.height);

    public static UiRect Window(int windowWidth, int windowHeight)
    {
        var fit = UiFit.For(windowWidth, windowHeight);
        return new UiRect(-fit.offsetX / fit.scale, -fit.offsetY / fit.scale, windowWidth / fit.scale, windowHeight / fit.scale);
    }

    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
}
