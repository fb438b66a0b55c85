// Holds the references its template sets; it has no behaviour of its own.

public sealed class SettingsScreen : GameComponent
{
    public Button closeButton = null!;
    /// <summary>
    /// Both buttons of an on/off pair lie in one place: the on button shows while the sound is on,
    /// so a press on it turns the sound off.
    /// </summary>
    public Button masterOn = null!;
    public Button masterOff = null!;
    public Button musicOn = null!;
    public Button musicOff = null!;
    public Button soundFxOn = null!;
    public Button soundFxOff = null!;
    public Button graphicsLowButton = null!;
    public Button graphicsHighButton = null!;
    public Button twitter = null!;
    public Button instagram = null!;
    public Slider musicLevel = null!;
    public Slider effectsLevel = null!;
    /// <summary>
    /// In the order of Preferences.textSizes, one button each.
    /// </summary>
    public Button[] textSizeButtons = Array.Empty<Button>();
    public Button controlsButton = null!;
}
