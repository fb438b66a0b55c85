namespace Skyskipper.Platform;

/// <summary>
/// Where a label's text goes: the size it is drawn at in the window, and its lines. The window and
/// the tests lay text out with this same code and the packaged font's own advances, so what the
/// tests check is what the window draws.
/// </summary>
public static class TextLayout
{
    public const string fontResource = "Fonts/DejaVuSans-Bold.ttf";

    /// <summary>
    /// No text is drawn smaller than this, in window pixels, whatever the window or the label asks:
    /// a font's size is its height from the highest ascender to the lowest descender, so every line
    /// of text is at least 12 pixels high (and 14.4 from one line to the next).
    /// </summary>
    public const int smallestPixels = 12;

    public const float lineSpacing = 1.2f;
    public const float letterSpacing = 0.02f;

    static FontMetrics? metrics;

    /// <summary>The packaged font's metrics, read once.</summary>
    public static FontMetrics metricsOfFont => metrics ??= FontMetrics.Load(Resources.PathOf(fontResource));

    /// <summary>The size a label asks for at a layout scale, before it is fitted into its box.</summary>
    public static int WantedPixels(Label label, float layoutScale) =>
        Math.Max(smallestPixels, (int)MathF.Round(label.fontSize * layoutScale * label.engine.Screen.textScale));

    public static float LineHeight(int pixels) => pixels * lineSpacing;

    public static float Spacing(int pixels) => pixels * letterSpacing;

    public static float Measure(string line, int pixels) => metricsOfFont.Measure(line, pixels, Spacing(pixels));

    /// <summary>
    /// The lines of <paramref name="label"/> in a box of <paramref name="width"/> × <paramref name="height"/>
    /// window pixels, at <paramref name="pixels"/>, or, for one that shrinks to fit, at the largest size
    /// (in steps of two pixels, never below the smallest) at which they fit; that size comes back in pixels.
    /// A label in a row is drawn no larger than the others of its row fit a box of its size.
    /// </summary>
    public static List<string> Lines(Label label, ref int pixels, float width, float height)
    {
        if (label.row != null && label.shrinkToFit)
        {
            int shared = pixels;
            foreach (var other in label.row.labels)
            {
                if (other == label) continue;
                int fitted = pixels;
                Fitted(other, ref fitted, width, height);
                shared = Math.Min(shared, fitted);
            }
            pixels = shared;
        }
        return Fitted(label, ref pixels, width, height);
    }

    static List<string> Fitted(Label label, ref int pixels, float width, float height)
    {
        List<string> lines;
        while (true)
        {
            lines = label.wrap ? Wrap(label.text, pixels, width) : new List<string>(label.text.Split('\n'));
            if (!label.shrinkToFit || pixels <= smallestPixels || Fits(lines, pixels, width, height)) break;
            pixels = Math.Max(smallestPixels, pixels - 2);
        }
        return lines;
    }

    /// <summary>Whether every line at <paramref name="pixels"/> fits a box of the given window pixels.</summary>
    public static bool Fits(List<string> lines, int pixels, float width, float height)
    {
        if (lines.Count * LineHeight(pixels) > height + 0.5f) return false;
        foreach (var line in lines)
            if (Measure(line, pixels) > width + 0.5f) return false;
        return true;
    }

    static List<string> Wrap(string text, int pixels, float width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in Words(paragraph))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Measure(candidate, pixels) > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = candidate;
                // A word longer than the line (a folder's path) is broken after a slash, or anywhere.
                while (Measure(line, pixels) > width && line.Length > 1)
                {
                    int cut = line.Length - 1;
                    while (cut > 1 && Measure(line.AsSpan(0, cut).ToString(), pixels) > width) cut--;
                    int slash = line.LastIndexOf('/', cut - 1);
                    if (slash > 0) cut = slash + 1;
                    lines.Add(line[..cut]);
                    line = line[cut..];
                }
            }
            lines.Add(line);
        }
        return lines;
    }

    // The words a line may break between; a unit stays with its number ("99.1 s", "3.2 s:").
    static IEnumerable<string> Words(string paragraph)
    {
        var words = paragraph.Split(' ');
        for (int i = 0; i < words.Length; i++)
        {
            var word = words[i];
            while (i + 1 < words.Length && IsUnit(words[i + 1]) && word.Length > 0 && char.IsDigit(word[^1])) word += " " + words[++i];
            yield return word;
        }
    }

    static bool IsUnit(string word) => word.Length > 0 && word[0] == 's' && (word.Length == 1 || !char.IsLetter(word[1]));
}
