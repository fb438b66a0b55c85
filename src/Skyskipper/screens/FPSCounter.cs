using System.Globalization;

/// <summary>Pins the frame rate to 60 and shows the average rate of the last 60 frames.</summary>
public sealed class FPSCounter : Component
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
