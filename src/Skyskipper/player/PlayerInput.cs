/// <summary>The steering input: only the movement of one held finger or of the held mouse between two frames counts.</summary>
public sealed partial class PlayerControl
{
    const float referenceWidth = 1080f;
    const float touchScale = 1.4f;

    /// <summary>
    /// A run's ticks of input to play again instead of the hands' (a verification, a replay): the
    /// run steers by these, one a tick, and by nothing once they are used up.
    /// </summary>
    public IReadOnlyList<short>? inputsToFollow;
    int inputsFollowed;

    // Once a tick of the run: the hands (or the inputs followed) give this tick's steering, which
    // the run keeps as a whole number, and that number is what steers.
    void ReadInput()
    {
        short steer;
        if (inputsToFollow != null)
        {
            steer = inputsFollowed < inputsToFollow.Count ? inputsToFollow[inputsFollowed] : (short)0;
            inputsFollowed++;
        }
        else
        {
            ReadHands();
            steer = SteerInput.Quantise(changeInLinePosition.X);
        }
        changeInLinePosition = new Vector2(SteerInput.Pixels(steer), 0f);
        GameControl.Instance.runInputs.Add(steer);
    }

    void ReadHands()
    {
        switch (Application.platform)
        {
            case RuntimePlatform.Android:
            case RuntimePlatform.IPhonePlayer:
                MobileInputControl();
                break;
            case RuntimePlatform.EditorWindows:
                EditorInputControl();
                break;
            default:
                // On the desktop the mouse steers, and a touch screen's fingers steer through the touch path.
                if (Input.touchCount > 0) MobileInputControl();
                else EditorInputControl();
                if (!lastFrameTouchExists) KeyboardAndPadInput();
                break;
        }
    }

    /// <summary>Steering speed of the arrow keys and a full stick, in drag pixels per tick.</summary>
    public const float keySteerPixels = 9f;

    /// <summary>
    /// How far the player's hands steer, as the Controls window sets it (1 is the steering the game
    /// was tuned with). The autopilot's hand is its own: its drags are worked out for the plain rate.
    /// </summary>
    static float Sensitivity => Input.pilot != null ? 1f : Preferences.Instance.steerSensitivity;

    // The bound keys (the arrows, and A and D while unbound), the bound gamepad buttons and the stick
    // steer through the same input as a drag, as if the pointer moved at a steady pace: 540 pixels a
    // second, 9 in every tick.
    void KeyboardAndPadInput()
    {
        float direction = Input.gamepadStickX;
        if (Bindings.Held(BoundAction.SteerLeft)) direction -= 1f;
        if (Bindings.Held(BoundAction.SteerRight)) direction += 1f;
        direction = Math.Clamp(direction, -1f, 1f);
        if (MathF.Abs(direction) < 0.15f) return; // a resting stick drifts a little
        changeInLinePosition = new Vector2(direction * keySteerPixels * Sensitivity, 0f);
    }

    void MobileInputControl()
    {
        if (Input.touchCount == 1)
        {
            var touch = Input.GetTouch(0);
            if (lastFrameTouchExists)
            {
                float s = Screen.width * touchScale / referenceWidth * Sensitivity;
                changeInLinePosition = new Vector2((touch.position.X - lastFrameTouch.position.X) * s, (touch.position.Y - lastFrameTouch.position.Y) * s);
            }
            lastFrameTouch = touch;
            lastFrameTouchExists = true;
        }
        else
        {
            changeInLinePosition = Vector2.Zero;
            lastFrameTouchExists = false;
        }
    }

    void EditorInputControl()
    {
        if (Input.GetMouseButton(0))
        {
            var m = Input.mousePosition;
            if (lastFrameTouchExists) changeInLinePosition = new Vector2(m.X - lastFrameClick.X, m.Y - lastFrameClick.Y) * Sensitivity;
            lastFrameClick = m;
            lastFrameTouchExists = true;
        }
        else
        {
            changeInLinePosition = Vector2.Zero;
            lastFrameTouchExists = false;
        }
    }
}
