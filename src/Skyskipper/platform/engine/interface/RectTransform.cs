namespace Skyskipper.Platform;

/// <summary>
/// Where an interface element sits: anchors in its parent's rectangle (0..1), a pivot, a size and an
/// anchored position, in the reference layout of 1080×1920 with y pointing up. The layout is scaled
/// to fit the window whole, so a resized window never crops or stretches it; the top of the tree
/// is the whole window, so backdrops and corners reach its edges (see <see cref="UiRect.Reference"/>).
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 sizeDelta = new(100f, 100f);
    public Vector2 anchoredPosition;

    /// <summary>The element's rectangle in reference units: left, bottom, width, height.</summary>
    public UiRect rect
    {
        get
        {
            var parent = ParentRect();
            var anchorLow = new Vector2(parent.x + parent.width * anchorMin.X, parent.y + parent.height * anchorMin.Y);
            var anchorHigh = new Vector2(parent.x + parent.width * anchorMax.X, parent.y + parent.height * anchorMax.Y);
            var size = anchorHigh - anchorLow + sizeDelta;
            var pivotAt = Vector2.Lerp(anchorLow, anchorHigh, pivot) + anchoredPosition;
            return new UiRect(pivotAt.X - pivot.X * size.X, pivotAt.Y - pivot.Y * size.Y, size.X, size.Y);
        }
    }

    UiRect ParentRect()
    {
        for (var t = transform.parent; t != null; t = t.parent)
            if (t.gameObject.GetComponent<RectTransform>() is { } r) return r.rect;
        return UiRect.Reference(Screen);
    }

    /// <summary>A fixed-size element centred on a point of its parent given in anchors.</summary>
    public static RectTransform At(float anchorX, float anchorY, float width, float height, float x = 0f, float y = 0f) => new()
    {
        anchorMin = new Vector2(anchorX, anchorY),
        anchorMax = new Vector2(anchorX, anchorY),
        sizeDelta = new Vector2(width, height),
        anchoredPosition = new Vector2(x, y),
    };

    /// <summary>An element that fills its parent, less a margin on every side.</summary>
    public static RectTransform Fill(float margin = 0f) => new()
    {
        anchorMin = Vector2.Zero,
        anchorMax = Vector2.One,
        sizeDelta = new Vector2(-2f * margin, -2f * margin),
    };
}
