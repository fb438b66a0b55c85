namespace Skyskipper.Platform;

/// <summary>
/// Runs the frame loop with no window and no native library: a fixed frame duration and input
/// that the caller scripts. Tests drive the game through it frame by frame, as a player would.
/// </summary>
public sealed class HeadlessHost
{
    public const float defaultFrameDuration = 1f / 60f;

    public Engine engine { get; }
    public float frameDuration = defaultFrameDuration;

    /// <summary>What each frame's update and drawing take in real time, as a window would measure it (none by default).</summary>
    public float frameWork;

    /// <summary>No sound is mixed at all (a verification has no one to hear it).</summary>
    public bool silent;

    /// <summary>The input of the next frame; kept from frame to frame until changed.</summary>
    public InputFrame input;

    readonly List<Key> keysOnce = new();
    readonly List<PadButton> buttonsOnce = new();
    readonly List<string> dropsOnce = new();

    public HeadlessHost(EngineOptions options, Action<Engine> buildStartupScene)
    {
        engine = new Engine(options with { headless = true });
        buildStartupScene(engine);
    }

    /// <summary>Runs one whole frame.</summary>
    public void Frame()
    {
        var frame = input;
        if (keysOnce.Count > 0) frame.keysDown = keysOnce.ToArray();
        keysOnce.Clear();
        if (buttonsOnce.Count > 0) frame.buttonsDown = buttonsOnce.ToArray();
        buttonsOnce.Clear();
        if (dropsOnce.Count > 0) frame.droppedFiles = dropsOnce.ToArray();
        dropsOnce.Clear();
        engine.Update(frameDuration, frame);
        engine.EndOfFrame(frameWork);
        if (!silent) engine.Mixer.AdvanceBy(frameDuration);
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count && !engine.quitting; i++) Frame();
    }

    /// <summary>A key that goes down in the next frame only.</summary>
    public void PressKey(Key key) => keysOnce.Add(key);

    /// <summary>A file dropped onto the window in the next frame, as a file manager would.</summary>
    public void DropFile(string path) => dropsOnce.Add(path);

    /// <summary>A gamepad button that goes down in the next frame only.</summary>
    public void PressButton(PadButton button) => buttonsOnce.Add(button);

    /// <summary>
    /// Clicks the shown button of that name that lies on top (the one made last); it reaches the
    /// button in the next frame's event pass. False when no such button is shown.
    /// </summary>
    public bool Click(string buttonName)
    {
        var button = FindShownButton(buttonName);
        if (button == null) return false;
        engine.UiEvents.QueueClick(button);
        return true;
    }

    /// <summary>
    /// Clicks whatever lies on top at <paramref name="referencePoint"/> of the 1080×1920 layout, as
    /// the pointer would; false when no button is there (or something covers it).
    /// </summary>
    public bool ClickAt(Vector2 referencePoint)
    {
        var button = engine.Ui.HitTest(referencePoint);
        if (button == null) return false;
        engine.UiEvents.QueueClick(button);
        return true;
    }

    /// <summary>
    /// Drags the shown slider of that name as the pointer would: pressed where its value is now,
    /// moved to where <paramref name="toValue"/> lies along it, let go. False when no such
    /// slider is shown or something covers it.
    /// </summary>
    public bool DragSlider(string sliderName, float toValue)
    {
        var slider = engine.Ui.FindShownSlider(sliderName);
        if (slider == null) return false;
        if (!PressAt(engine.Ui.PointOf(slider, slider.value))) return false;
        MoveTo(engine.Ui.PointOf(slider, toValue));
        Release();
        return true;
    }

    /// <summary>The pointer goes down at a reference point: a slider there takes the value under it.</summary>
    public bool PressAt(Vector2 referencePoint) => engine.Ui.PressSlider(referencePoint);

    /// <summary>The held pointer moves to a reference point: a slider it pressed follows.</summary>
    public void MoveTo(Vector2 referencePoint) => engine.Ui.DragSlider(referencePoint);

    public void Release() => engine.Ui.ReleaseSlider();

    public Button? FindShownButton(string buttonName) => engine.Ui.FindShownButton(buttonName);
}
