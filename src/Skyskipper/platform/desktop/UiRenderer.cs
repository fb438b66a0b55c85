using Raylib_cs;
using V2 = System.Numerics.Vector2;

namespace Skyskipper.Platform;

/// <summary>
/// Draws the interface over the scene: every shown element under the scene's roots, in tree order,
/// scaled from the reference layout into the window. Text is drawn with a font loaded at the pixel
/// size it is shown at, so it stays crisp however the window is sized.
/// </summary>
sealed class UiRenderer
{
    readonly Engine engine;
    Scene Scene => engine.Scene;
    Time Time => engine.Time;
    UiFocus UiFocus => engine.UiFocus;
    Log Log => engine.Log;
    Screen Screen => engine.Screen;

    public UiRenderer(Engine engine) => this.engine = engine;

    public const string fontResource = TextLayout.fontResource;

    readonly Dictionary<int, Font> fonts = new();
    readonly string? fontPath = Resources.PathOf(fontResource);
    bool reportedMissingFont;
    UiFit fit;

    float dpiScale = 1f;

    public void Draw(int windowWidth, int windowHeight)
    {
        fit = UiFit.For(windowWidth, windowHeight);
        dpiScale = Math.Clamp(Raylib.GetWindowScaleDPI().X, 1f, 4f);
        foreach (var root in Scene.Roots)
            if (root.GetComponent<Canvas>() != null) DrawTree(root);
        MakeFontAhead();
    }

    // A font is made for each size when text first asks for it, a millisecond or two each, and a
    // screen that shows several new sizes at once (an end card) paid for all of them on its first
    // frame. So the sizes the interface's texts can ask for at this window's scale are made ahead,
    // one on each frame that made none, once the start-up frames are over.
    const float largestReferenceText = 140f;
    const int startUpFrames = 30;
    float aheadFor = -1f;
    int aheadNext;
    bool madeFontThisFrame;

    void MakeFontAhead()
    {
        bool busy = madeFontThisFrame;
        madeFontThisFrame = false;
        float reach = fit.scale * Screen.textScale * dpiScale;
        if (reach != aheadFor)
        {
            aheadFor = reach;
            aheadNext = (int)MathF.Round(TextLayout.smallestPixels * dpiScale);
        }
        if (busy || Time.frameCount <= startUpFrames || fontPath == null) return;
        int largest = (int)MathF.Ceiling(largestReferenceText * reach);
        while (aheadNext <= largest && fonts.ContainsKey(aheadNext + (aheadNext & 1))) aheadNext += 2;
        if (aheadNext <= largest) FontAt(aheadNext);
        madeFontThisFrame = false;
    }

    // The interface's first drawing, when it is a see-through cover of the whole window (an end
    // card's or the pause menu's backdrop), is laid over the scene's picture before the picture is
    // stretched: a quarter of the pixels at half size, and the same sight. Blending it over the
    // whole window was a fifth of an end card's drawing at 1080x1920 on the software renderer.
    SceneObject? folded;

    /// <summary>
    /// The colour of a cover that the scene's picture takes this frame (and that <see cref="Draw"/>
    /// then leaves out), or null: the first thing the interface draws must be a plain image over
    /// the whole window, with no corners, shadow, outline or focus, so nothing under it is missed.
    /// </summary>
    public Colour? TakeCover(int windowWidth, int windowHeight)
    {
        folded = null;
        var windowFit = UiFit.For(windowWidth, windowHeight);
        foreach (var root in Scene.Roots)
        {
            if (root.GetComponent<Canvas>() == null) continue;
            var first = FirstDrawn(root);
            if (first == null) continue;
            if (first.GetComponent<Image>() is not { } image || !Covers(image, first, windowFit, windowWidth, windowHeight)) return null;
            folded = first;
            return image.colour;
        }
        return null;
    }

    bool Covers(Image image, SceneObject o, UiFit windowFit, int windowWidth, int windowHeight)
    {
        if (image.cornerRadius > 0f || image.shadow > 0f || image.outlineWidth > 0f || o == UiFocus.ringOn || o.GetComponent<Button>() != null) return false;
        var (left, top, width, height) = windowFit.ToWindow(o.GetComponent<RectTransform>()!.rect);
        // Within half a pixel: the layout's scaling leaves the window's own edges a hair inside.
        return left <= 0.5f && top <= 0.5f && left + width >= windowWidth - 0.5f && top + height >= windowHeight - 0.5f;
    }

    // The first element, in drawing order, that draws anything at all.
    SceneObject? FirstDrawn(SceneObject o)
    {
        if (!o.activeInHierarchy) return null;
        if (o.GetComponent<RectTransform>() != null && Draws(o)) return o;
        foreach (var child in o.transform.Children)
            if (FirstDrawn(child.gameObject) is { } found) return found;
        return null;
    }

    bool Draws(SceneObject o) =>
        o.GetComponent<Image>() != null || o.GetComponent<Slider>() != null || o.GetComponent<LineChart>() != null || o.GetComponent<Icon>() != null
        || o.GetComponent<Label>() is { text.Length: > 0 } || o.GetComponent<ParticleEffect>() is { isPlaying: true } || o == UiFocus.ringOn;

    void DrawTree(SceneObject o)
    {
        if (!o.activeInHierarchy) return;
        var unlifted = fit;
        bool focused = o == UiFocus.ringOn && o.GetComponent<RectTransform>() != null;
        if (focused) fit = Lifted(o.GetComponent<RectTransform>()!.rect);
        if (o.GetComponent<RectTransform>() is { } rt)
        {
            var (left, top, width, height) = fit.ToWindow(rt.rect);
            var button = o.GetComponent<Button>();
            if (o.GetComponent<Image>() is { } image && o != folded) DrawImage(image, left, top, width, height, button);
            if (o.GetComponent<Slider>() is { } slider) DrawSlider(slider, left, top, width, height);
            if (o.GetComponent<LineChart>() is { } chart) DrawChart(chart, left, top, width, height);
            if (o.GetComponent<Icon>() is { } icon) DrawIcon(icon.shape, Tint(icon.colour, button), left, top, width, height, icon.angle);
            if (o.GetComponent<Label>() is { } label) DrawLabel(label, left, top, width, height);
            if (o.GetComponent<ParticleEffect>() is { isPlaying: true } burst) DrawBurst(burst, left + width / 2f, top + height / 2f);
        }
        foreach (var child in o.transform.Children) DrawTree(child.gameObject);
        if (!focused) return;
        DrawFocusRing(o);
        fit = unlifted;
    }

    // The focused control and what it holds are drawn a little larger and higher, as if picked up.
    UiFit Lifted(UiRect r)
    {
        const float grow = 1.06f, lift = 8f;
        float scale = fit.scale * grow;
        float middleX = fit.offsetX + (r.x + r.width / 2f) * fit.scale;
        float middleY = fit.offsetY + (UiRect.referenceHeight - r.y - r.height / 2f) * fit.scale - lift * fit.scale;
        return new UiFit(scale, middleX - (r.x + r.width / 2f) * scale, middleY - (UiRect.referenceHeight - r.y - r.height / 2f) * scale);
    }

    // A thick dark ring with a white edge outside it: the ring reads on the pale panels, the edge over
    // the dark scene, and neither is thinner than two pixels, however small the window.
    void DrawFocusRing(SceneObject o)
    {
        var (left, top, width, height) = fit.ToWindow(o.GetComponent<RectTransform>()!.rect);
        float gap = MathF.Max(2f, 5f * fit.scale), ring = MathF.Max(3f, 10f * fit.scale), edge = MathF.Max(2f, 5f * fit.scale);
        float radius = (o.GetComponent<Image>()?.cornerRadius ?? 0f) * fit.scale;
        void Outline(float outset, float thickness, Color colour)
        {
            var rect = new Rectangle(left - outset, top - outset, width + 2f * outset, height + 2f * outset);
            float roundness = Math.Clamp(2f * (radius + outset) / MathF.Max(1f, MathF.Min(rect.Width, rect.Height)), 0f, 1f);
            Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 16, thickness, colour);
        }
        Outline(gap + ring, edge, new Color(255, 255, 255, 255));
        Outline(gap, ring, new Color(20, 24, 48, 255));
    }

    static Color ToColor(Colour c) => new(c.r, c.g, c.b, c.a);

    // Pressed buttons darken and hovered ones lighten a little, so the pointer always gets an answer.
    static Colour Tint(Colour c, Button? button)
    {
        if (button == null || !button.interactable) return c;
        if (button.isPressed) return Colour.Lerp(c, new Colour(0, 0, 0, c.a), 0.18f);
        if (button.isHovered) return Colour.Lerp(c, new Colour(255, 255, 255, c.a), 0.12f);
        return c;
    }

    void DrawImage(Image image, float left, float top, float width, float height, Button? button)
    {
        float radius = image.cornerRadius * fit.scale;
        float roundness = Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(width, height)), 0f, 1f);
        float lift = button is { isPressed: true } ? image.shadow * fit.scale * 0.5f : 0f;
        if (image.shadow > 0f)
        {
            var (shadowRect, shadowRoundness) = Shadow(new Rectangle(left, top, width, height), roundness, image.shadow * fit.scale, lift, image.colour.a == 255);
            Raylib.DrawRectangleRounded(shadowRect, shadowRoundness, 12, new Color(0, 0, 0, (int)(70 * image.colour.a / 255)));
        }
        var rect = new Rectangle(left, top + lift, width, height);
        Raylib.DrawRectangleRounded(rect, roundness, 12, ToColor(Tint(image.colour, button)));
        if (image.outlineWidth > 0f)
            Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 12, MathF.Max(1f, image.outlineWidth * fit.scale), ToColor(image.outlineColour));
    }

    /// <summary>
    /// The shadow to draw under an image at <paramref name="at"/> (drawn <paramref name="lift"/> lower
    /// while pressed): the image's shape <paramref name="drop"/> pixels down, with its roundness. An
    /// opaque image hides all of it but the band below its lower corners, so only a rounded
    /// rectangle ending where the shadow ends and starting high enough to take the band is drawn:
    /// on an end card that is most of the shadow's pixels less, and the same sight.
    /// </summary>
    internal static (Rectangle rect, float roundness) Shadow(Rectangle at, float roundness, float drop, float lift, bool opaque)
    {
        var whole = new Rectangle(at.X, at.Y + drop, at.Width, at.Height);
        float radius = roundness * MathF.Min(at.Width, at.Height) / 2f;
        // Lower corners that reach up into the upper ones (a pill) would widen the band past the shadow.
        if (!opaque || at.Height < 2f * radius + drop) return (whole, roundness);
        float bandTop = at.Y + lift + at.Height - 2f * radius;
        var band = new Rectangle(at.X, bandTop, at.Width, at.Y + drop + at.Height - bandTop);
        return (band, Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(band.Width, band.Height)), 0f, 1f));
    }

    void DrawChart(LineChart chart, float left, float top, float width, float height)
    {
        var lines = chart.lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var (from, to, colour, w) = lines[i];
            float pixels = MathF.Max(1f, w * fit.scale);
            var end = ChartPoint(to, left, top, width, height);
            Raylib.DrawLineEx(ChartPoint(from, left, top, width, height), end, pixels, ToColor(colour));
            // Round joints, so that a wide line bends without notches: only where it bends or
            // ends. A run's map is a thousand short pieces that mostly go on straight, and a
            // round joint on each (36 triangles) made an end card's every frame 90 to 130 ms
            // long in a 1080x1920 window on the software renderer.
            if (pixels >= 3f && Bends(lines, i)) Dot(end, pixels / 2f, ToColor(colour));
        }
        foreach (var (at, colour, r) in chart.dots) Dot(ChartPoint(at, left, top, width, height), MathF.Max(1.5f, r * fit.scale), ToColor(colour));
    }

    static V2 ChartPoint(Vector2 v, float left, float top, float width, float height) => new(left + v.X * width, top + (1f - v.Y) * height);

    // Where the next piece does not start at this one's end, or turns by more than about 25 degrees.
    static bool Bends(List<(Vector2 from, Vector2 to, Colour colour, float width)> lines, int i)
    {
        if (i + 1 >= lines.Count) return true;
        var (from, to, _, _) = lines[i];
        var next = lines[i + 1];
        if (next.from != to) return true;
        var a = to - from;
        var b = next.to - next.from;
        float lengths = a.Length() * b.Length();
        return lengths > 0f && Vector2.Dot(a, b) < 0.9f * lengths;
    }

    // A dot as round as its size needs: a few pixels across need no 36 sides.
    static void Dot(V2 centre, float radius, Color colour) =>
        Raylib.DrawCircleSector(centre, radius, 0f, 360f, Math.Clamp((int)(radius * 2f), 8, 36), colour);

    static void DrawSlider(Slider slider, float left, float top, float width, float height)
    {
        var back = new Rectangle(left, top, width, height);
        Raylib.DrawRectangleRounded(back, 1f, 12, ToColor(slider.backColour));
        if (slider.value <= 0f) return;
        var fill = new Rectangle(left, top, MathF.Max(height, width * slider.value), height);
        Raylib.DrawRectangleRounded(fill, 1f, 12, ToColor(slider.fillColour));
    }

    void DrawLabel(Label label, float left, float top, float width, float height)
    {
        if (string.IsNullOrEmpty(label.text)) return;
        int pixels = TextLayout.WantedPixels(label, fit.scale);
        var lines = LinesOf(label, ref pixels, width, height);
        // On a HiDPI screen the font is made at the screen's real pixel size and drawn at the logical one.
        var font = FontAt((int)MathF.Round(pixels * dpiScale));
        float spacing = TextLayout.Spacing(pixels);
        float lineHeight = TextLayout.LineHeight(pixels);
        float y = top + (height - lineHeight * lines.Count) / 2f + (lineHeight - pixels) / 2f;
        foreach (var line in lines)
        {
            var size = Raylib.MeasureTextEx(font, line, pixels, spacing);
            float x = label.align switch
            {
                TextAlign.Left => left,
                TextAlign.Right => left + width - size.X,
                _ => left + (width - size.X) / 2f,
            };
            Raylib.DrawTextEx(font, line, new V2(MathF.Round(x), MathF.Round(y)), pixels, spacing, ToColor(label.colour));
            y += lineHeight;
        }
    }

    // A burst of the interface: dots flying out from the element's centre and fading.
    void DrawBurst(ParticleEffect effect, float x, float y)
    {
        var b = effect.burst;
        float age = (float)(Time.time - effect.playedAt);
        float k = Math.Clamp(age / b.lifetime, 0f, 1f);
        var colour = ToColor(Colour.Lerp(b.colour, b.fadeTo, k).WithAlpha((byte)(255 * (1f - k))));
        float reach = b.speed * 120f * fit.scale * age;
        float size = MathF.Max(1f, b.size * 160f * fit.scale * (1f - k * 0.7f));
        for (int i = 0; i < b.count; i++)
        {
            float angle = i * (MathF.PI * 2f / b.count) + i * 0.37f;
            float spread = 0.6f + 0.4f * ((i * 7919) % 11) / 10f;
            Raylib.DrawCircleV(new V2(x + MathF.Cos(angle) * reach * spread, y + MathF.Sin(angle) * reach * spread), size, colour);
        }
    }

    // A label's lines are worked out again only when its text, size or box changes, not every frame.
    readonly Dictionary<Label, (string text, int pixels, float width, float height, int drawnAt, List<string> lines)> lineCache = new();

    // The layout is the engine's, with the font's own advances, so that the tests see these same lines.
    List<string> LinesOf(Label label, ref int pixels, float width, float height)
    {
        if (lineCache.TryGetValue(label, out var cached) && ReferenceEquals(cached.text, label.text) && cached.pixels == pixels && cached.width == width && cached.height == height)
        {
            pixels = cached.drawnAt;
            return cached.lines;
        }
        int wanted = pixels;
        var lines = TextLayout.Lines(label, ref pixels, width, height);
        if (lineCache.Count > 512) lineCache.Clear(); // labels of screens long gone
        lineCache[label] = (label.text, wanted, width, height, pixels, lines);
        return lines;
    }

    // The characters the fonts are made with: the printable ASCII ones, Latin-1's letters and signs
    // (a player's road name or a rival's file may hold them), and the few typographic ones the
    // game's own texts use (an ellipsis while waiting, a middle dot, dashes, a minus, quotes).
    // Anything else draws as the font's question mark.
    static readonly int[] drawnCharacters = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96))
        .Concat(new[] { 0x2026, 0x00B7, 0x2013, 0x2014, 0x2212, 0x2018, 0x2019, 0x201C, 0x201D, 0x00D7 }).Distinct().ToArray();

    Font FontAt(int pixels)
    {
        // Sizes are kept in steps of two pixels: enough fonts for crisp text, few enough to load.
        int key = pixels + (pixels & 1);
        if (fonts.TryGetValue(key, out var font)) return font;
        if (fontPath == null)
        {
            if (!reportedMissingFont) Log.Warning($"The font '{fontResource}' is missing from the resources; text uses the built-in font.");
            reportedMissingFont = true;
            font = Raylib.GetFontDefault();
        }
        else
        {
            font = Raylib.LoadFontEx(fontPath, key, drawnCharacters, drawnCharacters.Length);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            madeFontThisFrame = true;
        }
        fonts[key] = font;
        return font;
    }

    static void DrawIcon(IconShape shape, Colour colour, float left, float top, float width, float height, float angle = 0f)
    {
        var c = ToColor(colour);
        float s = MathF.Min(width, height);
        var centre = new V2(left + width / 2f, top + height / 2f);
        float u = s / 10f; // the icon's own unit: icons are drawn on a 10×10 grid
        V2 P(float x, float y) => new(centre.X + x * u, centre.Y + y * u);
        float line = MathF.Max(1.5f, u * 0.9f);
        switch (shape)
        {
            case IconShape.Play:
                Tri(P(-2.5f, -4f), P(-2.5f, 4f), P(4f, 0f), c);
                break;
            case IconShape.Pause:
                Raylib.DrawRectangleRounded(new Rectangle(P(-3.5f, -4f), 2.4f * u, 8f * u), 0.4f, 6, c);
                Raylib.DrawRectangleRounded(new Rectangle(P(1.1f, -4f), 2.4f * u, 8f * u), 0.4f, 6, c);
                break;
            case IconShape.Gear:
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4f;
                    var d = new V2(MathF.Cos(a), MathF.Sin(a));
                    Raylib.DrawLineEx(centre + d * 2.5f * u, centre + d * 4.4f * u, 1.8f * u, c);
                }
                Raylib.DrawCircleV(centre, 3.2f * u, c);
                break;
            case IconShape.Question:
                Raylib.DrawRing(P(0f, -1.6f), 1.4f * u, 1.4f * u + line, 180f, 450f, 16, c);
                Raylib.DrawLineEx(P(0f, 1.2f), P(0f, 2.3f), line, c);
                Raylib.DrawCircleV(P(0f, 3.8f), line * 0.75f, c);
                break;
            case IconShape.Close:
                Raylib.DrawLineEx(P(-3f, -3f), P(3f, 3f), line * 1.3f, c);
                Raylib.DrawLineEx(P(-3f, 3f), P(3f, -3f), line * 1.3f, c);
                break;
            case IconShape.Home:
                Tri(P(0f, -4.5f), P(-4.5f, -0.5f), P(4.5f, -0.5f), c);
                Raylib.DrawRectangleV(P(-3f, -0.6f), new V2(6f * u, 4.6f * u), c);
                break;
            case IconShape.Restart:
                Raylib.DrawRing(centre, 2.8f * u, 2.8f * u + line, 40f, 330f, 24, c);
                Tri(P(2.2f, -4.6f), P(1.2f, -0.8f), P(5.0f, -1.6f), c);
                break;
            case IconShape.Note:
                Raylib.DrawCircleV(P(-1.6f, 2.8f), 1.6f * u, c);
                Raylib.DrawLineEx(P(-0.2f, 2.8f), P(-0.2f, -3.8f), line, c);
                Raylib.DrawLineEx(P(-0.2f, -3.8f), P(2.8f, -2.6f), line * 1.2f, c);
                break;
            case IconShape.Speaker:
                Raylib.DrawRectangleV(P(-4f, -1.4f), new V2(2.4f * u, 2.8f * u), c);
                Tri(P(-1.8f, -1.4f), P(-1.8f, 1.4f), P(1.2f, 3.8f), c);
                Tri(P(-1.8f, -1.4f), P(1.2f, 3.8f), P(1.2f, -3.8f), c);
                Raylib.DrawRing(P(1.2f, 0f), 2f * u, 2f * u + line * 0.7f, -50f, 50f, 10, c);
                break;
            case IconShape.Star:
                DrawStar(centre, 4.6f * u, 1.9f * u, c);
                break;
            case IconShape.Trophy:
                Raylib.DrawRectangleRounded(new Rectangle(P(-3f, -4f), 6f * u, 4.4f * u), 0.5f, 8, c);
                Raylib.DrawRing(P(-3f, -2.2f), 1.1f * u, 1.1f * u + line * 0.7f, 90f, 270f, 10, c);
                Raylib.DrawRing(P(3f, -2.2f), 1.1f * u, 1.1f * u + line * 0.7f, -90f, 90f, 10, c);
                Raylib.DrawRectangleV(P(-0.6f, 0.2f), new V2(1.2f * u, 2.4f * u), c);
                Raylib.DrawRectangleRounded(new Rectangle(P(-2.6f, 2.6f), 5.2f * u, 1.4f * u), 0.4f, 6, c);
                break;
            case IconShape.Bird:
                Raylib.DrawCircleV(P(0.6f, 0.2f), 2.8f * u, c);
                Raylib.DrawCircleV(P(2.8f, -2.2f), 1.5f * u, c);
                Tri(P(3.8f, -2.8f), P(3.6f, -1.6f), P(5.2f, -2.4f), c);
                Tri(P(-2.4f, -0.6f), P(-4.8f, -3.4f), P(-1.0f, -2.2f), c);
                Tri(P(-1.4f, 2.2f), P(-4.8f, 3.2f), P(-1.6f, 0.6f), c);
                break;
            case IconShape.Camera:
                Raylib.DrawRectangleRoundedLinesEx(new Rectangle(P(-4.2f, -4.2f), 8.4f * u, 8.4f * u), 0.5f, 10, line, c);
                Raylib.DrawRing(centre, 1.8f * u, 1.8f * u + line, 0f, 360f, 24, c);
                Raylib.DrawCircleV(P(2.5f, -2.5f), line * 0.7f, c);
                break;
            case IconShape.ArrowLeft:
                Tri(P(-4f, 0f), P(2.5f, 4.5f), P(2.5f, -4.5f), c);
                break;
            case IconShape.ArrowRight:
                Tri(P(4f, 0f), P(-2.5f, -4.5f), P(-2.5f, 4.5f), c);
                break;
            case IconShape.Shirt:
                Raylib.DrawRectangleV(P(-2.6f, -3f), new V2(5.2f * u, 7f * u), c);
                Tri(P(-2.6f, -3.6f), P(-5f, -1f), P(-2.6f, 0.4f), c);
                Tri(P(2.6f, -3.6f), P(2.6f, 0.4f), P(5f, -1f), c);
                Raylib.DrawRectangleV(P(-2.6f, -3.8f), new V2(5.2f * u, 1.2f * u), c);
                break;
            case IconShape.Coin:
                Raylib.DrawCircleV(centre, 4.5f * u, c);
                Raylib.DrawRing(centre, 3.0f * u, 3.0f * u + line * 0.6f, 0f, 360f, 24, new Color(0, 0, 0, 60));
                break;
            case IconShape.Lock:
                Raylib.DrawRing(P(0f, -1.2f), 2f * u, 2f * u + line, 180f, 360f, 12, c);
                Raylib.DrawRectangleRounded(new Rectangle(P(-3.2f, -1.2f), 6.4f * u, 5.2f * u), 0.3f, 6, c);
                break;
            case IconShape.Balloon:
                Raylib.DrawEllipse((int)centre.X, (int)(centre.Y - 1f * u), 3.2f * u, 3.9f * u, c);
                Tri(P(0f, 2.8f), P(-0.8f, 3.8f), P(0.8f, 3.8f), c);
                Raylib.DrawLineEx(P(0f, 3.8f), P(0.6f, 5f), MathF.Max(1f, line * 0.4f), c);
                break;
            case IconShape.Hand:
                Raylib.DrawRectangleRounded(new Rectangle(P(-2.6f, -0.5f), 5.4f * u, 5f * u), 0.5f, 8, c);
                Raylib.DrawRectangleRounded(new Rectangle(P(-0.9f, -4.8f), 1.8f * u, 5f * u), 1f, 8, c);
                Raylib.DrawRectangleRounded(new Rectangle(P(1.1f, -2.4f), 1.6f * u, 3f * u), 1f, 8, c);
                break;
            case IconShape.Check:
                Raylib.DrawLineEx(P(-3.8f, 0.2f), P(-1f, 3f), line * 1.4f, c);
                Raylib.DrawLineEx(P(-1f, 3f), P(4f, -3f), line * 1.4f, c);
                break;
            case IconShape.Flag:
                Raylib.DrawLineEx(P(-3f, -4.6f), P(-3f, 4.6f), line, c);
                Raylib.DrawRectangleV(P(-3f, -4.4f), new V2(6.4f * u, 4.2f * u), c);
                break;
            // The marks fill the same outlines as their solids in the scene: a circle, a triangle
            // whose tip points up, a square, a five-pointed star.
            case IconShape.MarkCircle:
                Raylib.DrawCircleV(centre, 5f * u, c);
                break;
            case IconShape.MarkTriangle:
                Tri(P(0f, -4.5f), P(-4.76f, 3.75f), P(4.76f, 3.75f), c);
                break;
            case IconShape.MarkSquare:
                Raylib.DrawRectangleV(P(-4.5f, -4.5f), new V2(9f * u, 9f * u), c);
                break;
            case IconShape.MarkStar:
                DrawStar(centre, 5f * u, 5f * u * 1.9f / 4.6f, c);
                break;
            case IconShape.Pointer:
                DrawPointer(centre, u, angle, c);
                break;
        }
    }

    // The library fills a triangle only when its corners run one way round; the icons are drawn
    // from either winding, so both are handed over and the wrong one is culled.
    static void Tri(V2 a, V2 b, V2 c, Color colour)
    {
        Raylib.DrawTriangle(a, b, c, colour);
        Raylib.DrawTriangle(a, c, b, colour);
    }

    // An arrowhead turned to the angle (the window's y points down, so up is a negative y), on a
    // dark rim of its own shape: it reads over the pale road, the lava and the sky alike.
    static void DrawPointer(V2 centre, float u, float degrees, Color c)
    {
        float a = degrees * MathF.PI / 180f;
        var along = new V2(MathF.Cos(a), -MathF.Sin(a));
        var across = new V2(-along.Y, along.X);
        V2 At(float forward, float side) => centre + along * (forward * u) + across * (side * u);
        var rim = new Color(20, 24, 48, 220);
        Tri(At(5f, 0f), At(-4f, 4.6f), At(-4f, -4.6f), rim);
        Tri(At(3.6f, 0f), At(-3f, 3.3f), At(-3f, -3.3f), c);
    }

    static void DrawStar(V2 centre, float outer, float inner, Color c)
    {
        for (int i = 0; i < 5; i++)
        {
            float a0 = -MathF.PI / 2f + i * 2f * MathF.PI / 5f;
            float a1 = a0 + MathF.PI / 5f;
            float a2 = a0 - MathF.PI / 5f;
            var tip = centre + new V2(MathF.Cos(a0), MathF.Sin(a0)) * outer;
            var right = centre + new V2(MathF.Cos(a1), MathF.Sin(a1)) * inner;
            var left = centre + new V2(MathF.Cos(a2), MathF.Sin(a2)) * inner;
            Tri(tip, left, centre, c);
            Tri(tip, centre, right, c);
        }
    }

    public void Unload()
    {
        foreach (var font in fonts.Values)
            if (fontPath != null) Raylib.UnloadFont(font);
        fonts.Clear();
    }
}
