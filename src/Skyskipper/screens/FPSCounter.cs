using System.Globalization;

/// <summary>Pins the frame rate to 60 and shows the average rate of the last 60 frames.</summary>
public sealed class FPSCounter : GameComponent
{
    const int samples = 60;

    public SceneObject? Counter;
    public List<int> fps = new();

    protected internal override void OnCreate()
    {
        Time.targetFrameRate = 60;
        Time.vSyncCount = 0;
        fps = new List<int>(samples);
        for (int i = 0; i < samples; i++) fps.Add(60);
    }

    long lastFrame = -1;

    // Steps come in ticks, the frames it counts come as they come: each frame is counted once, by
    // the first tick it runs (a frame that runs none is met again by the next that does).
    protected internal override void OnUpdate()
    {
        if (Time.frameCount == lastFrame) return;
        lastFrame = Time.frameCount;
        float duration = Time.frameSeconds;
        fps.RemoveAt(0);
        // A frame that took no time has no rate; it repeats the last one instead of dividing by zero.
        fps.Add(duration > 0f ? (int)Math.Min(int.MaxValue, 1f / duration) : fps[^1]);
        int sum = 0;
        for (int i = 0; i < fps.Count; i++) sum += fps[i];
        int average = sum / fps.Count;
        if (Counter != null && Counter.GetComponent<Label>() is { } label && label.text != Shown(average)) label.text = Shown(average);
    }

    // The label's text only changes when the average does, so steady frames build no strings.
    int lastShown = int.MinValue;
    string lastText = "";
    string Shown(int average)
    {
        if (average != lastShown)
        {
            lastShown = average;
            lastText = average.ToString(CultureInfo.InvariantCulture);
        }
        return lastText;
    }
}

/// <summary>
/// F3 turns the frame-rate counter on and off (kept in the preferences). It shows on every screen,
/// so that the key is answered at once wherever it is pressed.
/// </summary>
public sealed class FrameRateToggle : GameComponent
{
    public SceneObject counter = null!;

    protected internal override void OnUpdate()
    {
        var preferences = Preferences;
        if (Input.GetShortcutDown(Key.F3))
        {
            preferences.showFrameRate = !preferences.showFrameRate;
            preferences.Save();
        }
        counter.SetActive(preferences.showFrameRate && !Covered());
    }

    // A menu, a window or an end card fills the middle of the window: the counter would only
    // show through its dimming, so it waits until the run or the main menu is back.
    bool Covered()
    {
        var flow = GameControl;
        if (flow == null || flow.currentScreen is not { } screen) return false;
        if (screen.GetComponent<PauseMenuScreen>() != null || screen.GetComponent<EndGameScreen>() != null) return true;
        var shown = flow.UIParent.Children;
        for (int i = 0; i < shown.Count; i++)
            if (shown[i].gameObject != gameObject && shown[i].gameObject != screen && !shown[i].gameObject.isGoing) return true;
        return false;
    }
}
