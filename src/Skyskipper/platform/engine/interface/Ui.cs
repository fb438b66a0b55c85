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
        return UiRect.Reference;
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
    public static UiRect Reference => Window(Screen.width, Screen.height);

    public static UiRect Window(int windowWidth, int windowHeight)
    {
        var fit = UiFit.For(windowWidth, windowHeight);
        return new UiRect(-fit.offsetX / fit.scale, -fit.offsetY / fit.scale, windowWidth / fit.scale, windowHeight / fit.scale);
    }

    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
}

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

/// <summary>A filled, optionally rounded and outlined rectangle; it catches the pointer unless told not to.</summary>
public sealed class Image : Component
{
    public Colour colour = new(255, 255, 255);
    /// <summary>Corner radius in reference units.</summary>
    public float cornerRadius;
    public Colour outlineColour;
    public float outlineWidth;
    public bool raycastTarget = true;
    /// <summary>A soft shadow under the shape, in reference units downwards; 0 for none.</summary>
    public float shadow;
}

/// <summary>The simple pictures that the interface draws in code.</summary>
public enum IconShape
{
    None, Play, Pause, Gear, Question, Close, Home, Restart, Note, Speaker, Star, Trophy, Bird, Camera,
    ArrowLeft, ArrowRight, Shirt, Coin, Lock, Balloon, Hand, Check, Flag,
}

/// <summary>A picture drawn in code inside the element's rectangle.</summary>
public sealed class Icon : Component
{
    public IconShape shape;
    public Colour colour = new(255, 255, 255);

    public Icon(IconShape shape, Colour colour)
    {
        this.shape = shape;
        this.colour = colour;
    }
}

public enum TextAlign { Left, Centre, Right }

/// <summary>A text label drawn with the game's font, sized in reference units so it scales with the window.</summary>
public abstract class Label : Component
{
    public string text = "";
    public float fontSize = 56f;
    public Colour colour = new(255, 255, 255);
    public TextAlign align = TextAlign.Centre;
    /// <summary>Break lines at spaces so that they fit the element's width.</summary>
    public bool wrap;
    /// <summary>Draw smaller, where need be, so that every line fits inside the element's box.</summary>
    public bool shrinkToFit;
}

/// <summary>A text label of the user interface.</summary>
public sealed class Text : Label { }

/// <summary>The text-mesh label kind; drawn like <see cref="Text"/>.</summary>
public sealed class TextMeshLabel : Label { }

/// <summary>Lines and dots in the element's rectangle, in its own units from 0 to 1 (x right, y up): a small map.</summary>
public sealed class LineChart : Component
{
    /// <summary>Line widths and dot radii are in reference units.</summary>
    public readonly List<(Vector2 from, Vector2 to, Colour colour, float width)> lines = new();
    public readonly List<(Vector2 at, Colour colour, float radius)> dots = new();
}

/// <summary>A bar that shows a value from 0 to 1.</summary>
public sealed class Slider : Component
{
    float valueStored;
    public Colour fillColour = new(255, 209, 102);
    public Colour backColour = new(0, 0, 0, 80);

    public float value
    {
        get => valueStored;
        set => valueStored = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }
}

/// <summary>Marks the root of an interface tree: only what stands under a canvas is drawn as interface and takes the pointer.</summary>
public sealed class Canvas : Component { }

/// <summary>The pointer's path into the interface: the topmost element under a point takes it.</summary>
public static class Ui
{
    static readonly List<(SceneObject target, bool isButton)> scratch = new();

    /// <summary>
    /// The button under <paramref name="referencePoint"/> that lies on top of everything else there,
    /// or none when something else (a window's backdrop, a panel) covers the point first.
    /// </summary>
    public static Button? HitTest(Vector2 referencePoint)
    {
        scratch.Clear();
        foreach (var root in Scene.Roots)
            if (root.GetComponent<Canvas>() != null) Collect(root, referencePoint);
        if (scratch.Count == 0) return null;
        var (target, isButton) = scratch[^1];
        return isButton ? target.GetComponent<Button>() : null;
    }

    // Depth first, in drawing order: what comes later is drawn over what came before.
    static void Collect(SceneObject o, Vector2 point)
    {
        if (!o.activeInHierarchy) return;
        if (o.GetComponent<RectTransform>() is { } r && r.rect.Contains(point))
        {
            var button = o.GetComponent<Button>();
            if (button != null && button.interactable) scratch.Add((o, true));
            else if (o.GetComponent<Image>() is { raycastTarget: true }) scratch.Add((o, false));
        }
        foreach (var child in o.transform.Children) Collect(child.gameObject, point);
    }
}
