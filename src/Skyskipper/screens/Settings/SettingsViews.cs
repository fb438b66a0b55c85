/// <summary>
/// Keeps one on/off pair of the settings window showing the state it stands for, however that
/// state changed (the window's own switch, F11, F3): the "on" button while it is on.
/// </summary>
public sealed class SwitchPair : GameComponent
{
    public Button on = null!;
    public Button off = null!;
    public Func<bool> state = null!;

    protected internal override void OnUpdate()
    {
        bool isOn = state();
        on.gameObject.SetActive(isOn);
        off.gameObject.SetActive(!isOn);
    }
}

/// <summary>
/// A volume slider of the settings window: it shows the level the preferences hold (unless the
/// player holds it) and the level as a percentage beside it; its knob follows the slider (<see cref="SliderKnob"/>).
/// </summary>
public sealed class LevelView : GameComponent
{
    public Slider slider = null!;
    public Text percent = null!;
    public Func<float> level = null!;
    float shown = -1f;

    // Made once: the text changes as the slider moves and must not build a string each time.
    static readonly string[] percents = Enumerable.Range(0, 21).Select(k => $"{k * 5}%").ToArray();

    protected internal override void OnUpdate()
    {
        float value = level();
        if (Ui.draggedSlider != slider) slider.value = value;
        if (value == shown) return;
        shown = value;
        percent.text = percents[Math.Clamp((int)MathF.Round(value * 20f), 0, 20)];
    }
}

/// <summary>A slider's knob, kept where the slider's value is, however the value got there.</summary>
public sealed class SliderKnob : GameComponent
{
    public Slider slider = null!;
    public RectTransform knob = null!;

    protected internal override void OnUpdate() => knob.anchorMin = knob.anchorMax = new Vector2(slider.value, 0.5f);
}

/// <summary>
/// The choices of one row (the graphics quality, the text size): the chosen one filled in the
/// accent colour with white text, the others a light grey with dark text, both easy to read.
/// </summary>
public sealed class ChoiceRow : GameComponent
{
    public Image[] fills = Array.Empty<Image>();
    public Text[] captions = Array.Empty<Text>();
    public Func<int> chosen = null!;

    public static readonly Colour chosenFill = UiPalette.secondary, otherFill = UiPalette.off;

    protected internal override void OnUpdate()
    {
        int k = chosen();
        for (int i = 0; i < fills.Length; i++)
        {
            fills[i].colour = i == k ? chosenFill : otherFill;
            captions[i].colour = i == k ? UiPalette.white : UiPalette.ink;
        }
    }
}

/// <summary>What the settings window's rows change, each kept in the preferences at once (a slider's once it rests).</summary>
public sealed class SettingsChoices
{
    readonly Game game;
    Preferences Preferences => game.Preferences;

    public SettingsChoices(Game game) => this.game = game;

    // A volume is heard at once at every step of its slider, and kept once the slider rests.
    public void MusicLevel(float level) => Preferences.musicLevel = level;

    public void EffectsLevel(float level) => Preferences.effectsLevel = level;

    /// <summary>A slider of the window came to rest: what it set is kept.</summary>
    public void LevelRested(float _) => Preferences.Save();

    public void TextSize(float size) => Keep(p => p.textSize = size, bringIntoForce: true);

    public int TextSizeIndex()
    {
        float size = Preferences.textSize;
        for (int i = 0; i < Preferences.textSizes.Length; i++)
            if (MathF.Abs(Preferences.textSizes[i] - size) < 0.01f) return i;
        return 0;
    }

    public void FrameRate(bool on) => Keep(p => p.showFrameRate = on);

    public void ColourMarks(bool on) => Keep(p => p.colourMarks = on, bringIntoForce: true);

    public void ReduceMotion(bool on) => Keep(p => p.reduceMotion = on, bringIntoForce: true);

    public void Hints(bool on) => CutHints.Choose(Preferences, on);

    // A choice is written at once, so that a crash or a closed window never loses it.
    void Keep(Action<Preferences> choose, bool bringIntoForce = false)
    {
        choose(Preferences);
        Preferences.Save();
        if (bringIntoForce) Preferences.Apply(game.engine);
    }
}
