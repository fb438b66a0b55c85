/// <summary>
/// A wide button's icon and caption, kept together in the middle of its pill at the player's text
/// size and in this window: the caption grows with the text size, or shrinks where it is too long
/// for the pill, so the pair is placed again whenever either, the window or the caption changes
/// (a larger caption would otherwise push the pair off to the right, a shrunk one leave it left).
/// </summary>
public sealed class IconCaption : GameComponent
{
    public RectTransform icon = null!;
    public Label caption = null!;
    public float iconWidth, gap, room;
    (float textScale, int width, int height) placedFor = (float.NaN, 0, 0);
    string? placedText;

    protected internal override void OnCreate() => Place();

    protected internal override void OnUpdate()
    {
        if (placedFor != (Screen.textScale, Screen.width, Screen.height) || !ReferenceEquals(caption.text, placedText)) Place();
    }

    void Place()
    {
        placedFor = (Screen.textScale, Screen.width, Screen.height);
        placedText = caption.text;
        var box = caption.gameObject.GetComponent<RectTransform>()!;
        // First the pair as wide as the caption asks, no wider than the pill allows; a caption
        // taller than its box is drawn smaller, and so narrower.
        float size = MathF.Min(caption.fontSize * Screen.textScale, box.sizeDelta.Y / TextLayout.lineSpacing);
        float asked = TextLayout.metricsOfFont.Measure(caption.text, size, size * TextLayout.letterSpacing);
        float groupLeft = -MathF.Min(iconWidth + gap + asked, 2f * room) / 2f;
        float captionLeft = groupLeft + iconWidth + gap;
        float boxWidth = room - captionLeft;
        // Then centred on the caption as this window draws it: shrunk to fit, in whole steps of
        // the font's pixels, it may come out narrower than its box.
        var fit = UiFit.For(Screen.width, Screen.height);
        int pixels = TextLayout.WantedPixels(caption, fit.scale);
        var lines = TextLayout.Lines(caption, ref pixels, boxWidth * fit.scale, box.sizeDelta.Y * fit.scale);
        float drawn = 0f;
        foreach (var line in lines) drawn = MathF.Max(drawn, TextLayout.Measure(line, pixels) / fit.scale);
        float shift = -(iconWidth + gap + drawn) / 2f - groupLeft;
        icon.anchoredPosition = new Vector2(groupLeft + shift + iconWidth / 2f, 0f);
        box.sizeDelta = new Vector2(boxWidth, box.sizeDelta.Y);
        box.anchoredPosition = new Vector2(captionLeft + shift + boxWidth / 2f, 0f);
    }
}
