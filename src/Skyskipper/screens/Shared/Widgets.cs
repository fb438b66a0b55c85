/// <summary>The interface's building blocks, so that every screen and window is made the same way.</summary>
public static class Widgets
{
    /// <summary>An element of the layout with a rectangle and nothing else yet.</summary>
    public static SceneObject Element(string name, RectTransform rect) => new SceneObject(name).With(rect);

    public static SceneObject Panel(string name, RectTransform rect, Colour colour, float radius = 0f, float shadow = 0f, bool blocksPointer = true) =>
        Element(name, rect).With(new Image { colour = colour, cornerRadius = radius, shadow = shadow, raycastTarget = blocksPointer });

    /// <summary>A dim layer over everything below, that also keeps the pointer from reaching it.</summary>
    public static SceneObject Backdrop() => Panel("Backdrop", RectTransform.Fill(), UiPalette.dim);

    public static T Label<T>(SceneObject parent, string name, RectTransform rect, string text, float size, Colour colour, TextAlign align = TextAlign.Centre)
        where T : Label, new()
    {
        var label = new T { text = text, fontSize = size, colour = colour, align = align };
        parent.Child(Element(name, rect).With(label));
        return label;
    }

    public static Text Label(SceneObject parent, string name, RectTransform rect, string text, float size, Colour colour, TextAlign align = TextAlign.Centre) =>
        Label<Text>(parent, name, rect, text, size, colour, align);

    /// <summary>An element that fills its parent, less <paramref name="x"/> on the left and right and <paramref name="y"/> at the top and bottom.</summary>
    public static RectTransform Inset(float x, float y) => new()
    {
        anchorMin = Vector2.Zero,
        anchorMax = Vector2.One,
        sizeDelta = new Vector2(-2f * x, -2f * y),
    };

    /// <summary>A title with a soft shadow under it.</summary>
    public static Text Title(SceneObject parent, RectTransform rect, string text, float size, Colour colour)
    {
        var shadow = new RectTransform { anchorMin = rect.anchorMin, anchorMax = rect.anchorMax, pivot = rect.pivot, sizeDelta = rect.sizeDelta, anchoredPosition = rect.anchoredPosition + new Vector2(0f, -8f) };
        Label(parent, "TitleShadow", shadow, text, size, UiPalette.titleShadow);
        return Label(parent, "Title", rect, text, size, colour);
    }

    /// <summary>A wide pill-shaped button with a caption and, if given, an icon before it.</summary>
    public static Button WideButton(SceneObject parent, string name, RectTransform rect, string caption, Colour colour, IconShape icon = IconShape.None, float textSize = 64f, int sound = Sounds.menu)
    {
        var button = Clicking(sound);
        float width = rect.sizeDelta.X, height = rect.sizeDelta.Y;
        var root = Panel(name, rect, colour, radius: height / 2f, shadow: 12f).With(button);
        // The caption keeps clear of the pill's round ends, at any text size: it shrinks inside them.
        float end = height * 0.35f, room = width / 2f - end;
        if (icon == IconShape.None)
            Label(root, "Caption", RectTransform.At(0.5f, 0.5f, 2f * room, height), caption, textSize, UiPalette.white);
        else
        {
            // The icon and the caption as one group in the middle, placed for the text size; a
            // caption too long or too tall for the pill shrinks and never goes under the icon.
            float iconWidth = height * 0.5f;
            var iconBox = RectTransform.At(0.5f, 0.5f, iconWidth, iconWidth);
            root.Child(Element("Icon", iconBox).With(new Icon(icon, UiPalette.white)));
            var label = Label(root, "Caption", RectTransform.At(0.5f, 0.5f, 2f * room, height * 0.85f), caption, textSize, UiPalette.white, TextAlign.Left);
            root.With(new IconCaption { icon = iconBox, caption = label, iconWidth = iconWidth, gap = iconWidth * 0.3f, room = room });
        }
        parent.Child(root);
        return button;
    }

    /// <summary>A round button with an icon, and a caption under it when one is given.</summary>
    public static Button RoundButton(SceneObject parent, string name, RectTransform rect, IconShape icon, Colour colour, Colour iconColour, string? caption = null, Colour? captionColour = null, int sound = Sounds.menu, LabelRow? row = null)
    {
        var button = Clicking(sound);
        var root = Panel(name, rect, colour, radius: rect.sizeDelta.X / 2f, shadow: 10f).With(button);
        root.Child(Element("Icon", RectTransform.Fill(rect.sizeDelta.X * 0.24f)).With(new Icon(icon, iconColour)));
        if (caption != null)
        {
            // Two lines where one would be too wide: the buttons stand a caption's width apart.
            var label = Label(root, "Caption", new RectTransform { anchorMin = new Vector2(0.5f, 0f), anchorMax = new Vector2(0.5f, 0f), sizeDelta = new Vector2(196f, 90f), anchoredPosition = new Vector2(0f, -55f) },
                caption, 38f, captionColour ?? UiPalette.white);
            label.wrap = true;
            row?.Add(label);
        }
        parent.Child(root);
        return button;
    }

    /// <summary>A small pill that toggles between two buttons of one setting.</summary>
    public static Button Switch(SceneObject parent, string name, RectTransform rect, bool on)
    {
        var button = Clicking(Sounds.menu);
        var root = Panel(name, rect, on ? UiPalette.good : UiPalette.off, radius: rect.sizeDelta.Y / 2f, shadow: 6f).With(button);
        float knob = rect.sizeDelta.Y - 20f;
        root.Child(Panel("Knob", RectTransform.At(on ? 1f : 0f, 0.5f, knob, knob, x: on ? -knob / 2f - 10f : knob / 2f + 10f), UiPalette.white, radius: knob / 2f, blocksPointer: false));
        Label(root, "Caption", RectTransform.At(on ? 0f : 1f, 0.5f, rect.sizeDelta.X - knob - 10f, rect.sizeDelta.Y, x: on ? (rect.sizeDelta.X - knob) / 2f : -(rect.sizeDelta.X - knob) / 2f),
            on ? "ON" : "OFF", 42f, on ? UiPalette.white : UiPalette.ink);
        parent.Child(root);
        return button;
    }

    /// <summary>The button sounds, by their index in the audio controller's table.</summary>
    public static class Sounds
    {
        public const int menu = 0, open = 1, close = 2, equip = 3, purchase = 4, stars = 5, leftRight = 6;
        /// <summary>For a button whose sound depends on what its press does, and is played by that.</summary>
        public const int none = -1;
    }

    // Every button answers with its sound first, before whatever else the click does.
    static Button Clicking(int sound)
    {
        var button = new Button();
        if (sound != Sounds.none) button.AddListener(engine => Game.Of(engine).AudioControl.PlayButtonSound(sound));
        return button;
    }

    /// <summary>The window frame shared by every window: a backdrop, a panel, a title and a close button.</summary>
    public static SceneObject Window(string name, float width, float height, string title, out SceneObject panel, out Button closeButton)
    {
        var root = Element(name, RectTransform.Fill()).Child(Backdrop());
        panel = Panel("Panel", RectTransform.At(0.5f, 0.5f, width, height), UiPalette.panel, radius: 56f, shadow: 18f);
        // Narrow enough to stay clear of the close button when a larger text size fills it.
        Label(panel, "Title", RectTransform.At(0.5f, 1f, width - 360f, 140f, y: -110f), title, 78f, UiPalette.ink);
        closeButton = RoundButton(panel, "closeButton", RectTransform.At(1f, 1f, 120f, 120f, x: -90f, y: -90f), IconShape.Close, UiPalette.quiet, UiPalette.white, sound: Sounds.close);
        // A window opens on its first choice below the title, not on its close button in the corner.
        closeButton.focusAtOpen = FocusAtOpen.Never;
        root.Child(panel);
        return root;
    }
}
