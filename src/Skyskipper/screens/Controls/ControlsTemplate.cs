/// <summary>The Controls window: a key and a gamepad button for each action, and the steering sensitivity.</summary>
public static class ControlsTemplate
{
    /// <summary>
    /// The ControlsWindow is made before the widgets so that the listeners can capture it and each
    /// part can be stored on it as it is built; it joins the root last, once its arrays and slider
    /// are set.
    /// </summary>
    public static SceneObject Build(Game game)
    {
        var root = Widgets.Window("Controls", 920f, 1890f, "CONTROLS", out var panel, out var close);
        var window = new ControlsWindow();
        Widgets.Label(panel, "KeyHeading", RectTransform.At(0f, 1f, 360f, 60f, x: 270f, y: -255f), "Keyboard", 42f, UiPalette.inkSoft);
        Widgets.Label(panel, "PadHeading", RectTransform.At(1f, 1f, 360f, 60f, x: -270f, y: -255f), "Gamepad", 42f, UiPalette.inkSoft);
        // Picked by the action's number, so the order here must follow the values of BoundAction;
        // an action numbered past the end of this list would throw in the loop below.
        var names = new[] { "Steer left", "Steer right", "Pause", "Try again", "Come down" };
        window.keyCaptions = new Label[names.Length];
        window.padCaptions = new Label[names.Length];
        window.keyCaps = new Image[names.Length];
        window.padCaps = new Image[names.Length];
        foreach (var action in Bindings.actions)
        {
            int k = (int)action;
            // Cards 205 high at a step of 220 leave 15 between them: k = 0 sits at -400 and k = 4
            // at -1280. A sixth would come at -1500, past the hint at -1445, so everything below
            // would have to move down.
            var card = Widgets.Panel("Action" + action, RectTransform.At(0.5f, 1f, 800f, 205f, y: -400f - k * 220f), UiPalette.secondary.WithAlpha(28), radius: 40f, blocksPointer: false);
            Widgets.Label(card, "Name", RectTransform.At(0f, 1f, 560f, 70f, x: 320f, y: -50f), names[k], 52f, UiPalette.ink, TextAlign.Left);
            // The card is 800 wide in a window of 920, so its left edge is 60 in, and 60 + 210 =
            // 270 puts the key under its heading; the gamepad button mirrors this from the right.
            var key = BindingButton(card, "key" + action, 0f, 210f);
            var pad = BindingButton(card, "pad" + action, 1f, -210f);
            window.keyCaptions[k] = key.gameObject.GetComponentInChildren<Label>()!;
            window.padCaptions[k] = pad.gameObject.GetComponentInChildren<Label>()!;
            window.keyCaps[k] = key.gameObject.GetComponent<Image>()!;
            window.padCaps[k] = pad.gameObject.GetComponent<Image>()!;
            // The loop variable is new in each pass, so each listener keeps its own action.
            key.AddListener(() => window.Listen(action, pad: false));
            pad.AddListener(() => window.Listen(action, pad: true));
            panel.Child(card);
        }
        var hint = Widgets.Label(panel, "ControlsHint", RectTransform.At(0.5f, 1f, 800f, 110f, y: -1445f),
            "A and D steer too while no action has them. Esc always goes back.", 40f, UiPalette.inkSoft);
        hint.wrap = true;
        Widgets.Label(panel, "SensitivityLabel", RectTransform.At(0f, 1f, 560f, 80f, x: 340f, y: -1555f), "Steering sensitivity", 52f, UiPalette.ink, TextAlign.Left);
        window.sensitivityText = Widgets.Label(panel, "sensitivityText", RectTransform.At(1f, 1f, 200f, 80f, x: -160f, y: -1555f), "100%", 52f, UiPalette.ink, TextAlign.Right);
        window.sensitivity = new Slider { interactive = true, fillColour = UiPalette.secondary, backColour = new Colour(0, 0, 0, 30), onValueChanged = window.SensitivityChanged, onRest = window.SensitivityRested };
        // The knob lies over the slider and lets the pointer through to it.
        var knob = Widgets.Panel("Knob", RectTransform.At(0f, 0.5f, 72f, 72f), UiPalette.white, radius: 36f, shadow: 6f, blocksPointer: false);
        panel.Child(Widgets.Element("sensitivitySlider", RectTransform.At(0.5f, 1f, 800f, 50f, y: -1640f)).With(window.sensitivity)
            .Child(knob).With(new SliderKnob { slider = window.sensitivity, knob = knob.GetComponent<RectTransform>()! }));
        // Anchored to the bottom edge, unlike the rows above, so a change of the window's height
        // moves it against them.
        var reset = Widgets.WideButton(panel, "resetControlsButton", RectTransform.At(0.5f, 0f, 620f, 120f, y: 130f), "RESET TO DEFAULTS", UiPalette.quiet, textSize: 46f);
        reset.AddListener(window.ResetToDefaults);
        close.AddListener(() => game.GameControl.CloseWindow(root));
        return root.With(window);
    }

    // A key or a gamepad button of one action, drawn as a key cap on the action's card.
    static Button BindingButton(SceneObject card, string name, float anchorX, float x)
    {
        var button = Widgets.WideButton(card, name, RectTransform.At(anchorX, 0f, 360f, 100f, x: x, y: 70f), "", UiPalette.white, textSize: 44f);
        var caption = button.gameObject.GetComponentInChildren<Label>()!;
        caption.colour = UiPalette.ink;
        // Names of keys and buttons differ in length, and the cap stays 360 wide.
        caption.shrinkToFit = true;
        return button;
    }
}
