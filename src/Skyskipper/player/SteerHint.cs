/// <summary>What the player last steered or pressed with: the hints name it.</summary>
public enum Hands { Mouse, Keys, Pad }

/// <summary>
/// How to steer, in the words of the hands the player is using: the mouse (or a finger), the keys
/// as they are bound, or the gamepad. The same words come back as the same text while nothing
/// changes, so a view that asks every frame writes only a change. Each view keeps its own.
/// </summary>
public sealed class SteerHint
{
    public const string drag = "Drag left and right to steer";

    // What the words were last made for: the same hands and bindings give back the same text.
    Hands lastHands;
    Key lastLeftKey, lastRightKey;
    PadButton lastLeftPad, lastRightPad;
    string last = drag;

    public string For(Hands hands, Bindings bindings)
    {
        var left = bindings.Of(BoundAction.SteerLeft);
        var right = bindings.Of(BoundAction.SteerRight);
        Key leftKey = bindings.SteeringKey(BoundAction.SteerLeft), rightKey = bindings.SteeringKey(BoundAction.SteerRight);
        if (hands == lastHands && leftKey == lastLeftKey && rightKey == lastRightKey && left.pad == lastLeftPad && right.pad == lastRightPad) return last;
        (lastHands, lastLeftKey, lastRightKey, lastLeftPad, lastRightPad) = (hands, leftKey, rightKey, left.pad, right.pad);
        return last = hands switch
        {
            Hands.Keys => Keys(Named(leftKey), Named(rightKey)),
            Hands.Pad => Pad(Named(left.pad), Named(right.pad)),
            _ => drag,
        };
    }

    /// <summary>The keys' words: both keys, the one there is, or the mouse's words without any.</summary>
    public static string Keys(string? left, string? right) => (left, right) switch
    {
        (not null, not null) => $"Hold {left} or {right} to steer",
        (not null, null) => $"Hold {left} to steer left",
        (null, not null) => $"Hold {right} to steer right",
        _ => drag,
    };

    /// <summary>The gamepad's words: the stick always steers, and the buttons bound to steering.</summary>
    public static string Pad(string? left, string? right) => (left, right) switch
    {
        (not null, not null) => $"Stick or {left} / {right} to steer",
        (not null, null) => $"Stick or {left} to steer",
        (null, not null) => $"Stick or {right} to steer",
        _ => "Tilt the left stick to steer",
    };

    static string? Named(Key key) => key == Key.None ? null : Bindings.NameOf(key);

    static string? Named(PadButton button) => button == PadButton.None ? null : Bindings.NameOf(button);
}
