namespace Skyskipper.Platform;

/// <summary>
/// What the host reported between two ticks. What is held (keys, buttons, the mouse, the stick) is
/// the latest frame's; what happened (keys and buttons that went down, typing, the wheel, files
/// dropped) is gathered over every frame since the last tick and handed to the next one alone.
/// </summary>
sealed class TickInputs
{
    InputFrame latest;
    readonly List<Key> keysDown = new();
    readonly List<PadButton> buttonsDown = new();
    readonly List<string> dropped = new();
    readonly System.Text.StringBuilder typed = new();
    float wheel;

    // A host that stops ticking (a long stall is cut short, but a frame may come far sooner than a
    // tick) still reports a bounded amount: a stuck key or a flood is cut short here.
    const int most = 64;

    public void Take(in InputFrame frame)
    {
        latest = frame;
        if (frame.keysDown != null)
            foreach (var k in frame.keysDown)
                if (keysDown.Count < most) keysDown.Add(k);
        if (frame.buttonsDown != null)
            foreach (var b in frame.buttonsDown)
                if (buttonsDown.Count < most) buttonsDown.Add(b);
        if (frame.droppedFiles != null)
            foreach (var path in frame.droppedFiles)
                if (dropped.Count < most) dropped.Add(path);
        if (frame.typed is { Length: > 0 } t && typed.Length < most) typed.Append(t, 0, Math.Min(t.Length, most - typed.Length));
        if (float.IsFinite(frame.mouseWheel)) wheel += frame.mouseWheel;
    }

    /// <summary>The next tick's input: the latest held state, with what happened since the last tick.</summary>
    public InputFrame Next()
    {
        var frame = latest;
        frame.keysDown = keysDown.Count > 0 ? keysDown.ToArray() : null;
        frame.buttonsDown = buttonsDown.Count > 0 ? buttonsDown.ToArray() : null;
        frame.droppedFiles = dropped.Count > 0 ? dropped.ToArray() : null;
        frame.typed = typed.Length > 0 ? typed.ToString() : null;
        frame.mouseWheel = wheel;
        keysDown.Clear();
        buttonsDown.Clear();
        dropped.Clear();
        typed.Clear();
        wheel = 0f;
        return frame;
    }
}
