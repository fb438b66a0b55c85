/// <summary>
/// The steering input: only the movement of one held finger or of the held mouse between two ticks
/// counts, as a share of the window's width (in drag pixels, <see cref="SteerInput"/>); the keys, the
/// gamepad's buttons and its stick steer as a steady drag.
/// </summary>
public sealed partial class PlayerControl
{
    /// <summary>
    /// A run's ticks of input to play again instead of the hands' (a verification, a replay): the
    /// run steers by these, one a tick, and by nothing once they are used up.
    /// </summary>
    public IReadOnlyList<short>? inputsToFollow;
    int inputsFollowed;
    // Where the presses of the inputs followed (when they are a run's, with its presses) have got to.
    int pressesFollowed;

    /// <summary>The come-down control was pressed in this tick (the hands', or the inputs followed).</summary>
    bool comeDownThisTick;

    /// <summary>What the player last steered or pressed with (the mouse until anything else is used), for the hints that name it.</summary>
    public Hands handsInUse;

    // Once a tick, in a run or not: a key or a gamepad button pressed, the stick pushed, the mouse
    // button or a finger down each say which hands are in use. A mouse that only moves says nothing:
    // a knock of the desk is no change of hands.
    void NoticeHands()
    {
        if (Input.GetMouseButtonDown(0) || Input.touchCount > 0) handsInUse = Hands.Mouse;
        if (Input.buttonsDown.Count > 0 || MathF.Abs(Input.gamepadStickX) > UiFocus.stickThreshold || MathF.Abs(Input.gamepadStickY) > UiFocus.stickThreshold)
            handsInUse = Hands.Pad;
        if (Input.keysDown.Count > 0) handsInUse = Hands.Keys;
    }

    // What the rounding of the hands' steering to whole units has left over, owed to the next tick
    // of the same hold.
    float steerCarry;
    bool handsOn;

    // Once a tick of the run: the hands (or the inputs followed) give this tick's steering, which
    // the run keeps as a whole number, and that number is what steers.
    void ReadInput()
    {
        short steer;
        if (inputsToFollow != null)
        {
            steer = inputsFollowed < inputsToFollow.Count ? inputsToFollow[inputsFollowed] : (short)0;
            comeDownThisTick = inputsToFollow is RunInputs kept && kept.PressedAt(inputsFollowed, ref pressesFollowed);
            inputsFollowed++;
        }
        else
        {
            handsOn = false;
            ReadHands();
            if (!handsOn) steerCarry = 0f;
            steer = SteerInput.Quantise(changeInLinePosition.X, ref steerCarry);
            comeDownThisTick = Bindings.ComeDownPressed();
        }
        changeInLinePosition = new Vector2(SteerInput.Pixels(steer), 0f);
        GameControl.runInputs.Add(steer, comeDownThisTick);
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

    /// <summary>Steering speed of the arrow keys and a full stick in a glide, in drag pixels per tick: it turns the glide 45 degrees a second.</summary>
    public const float keySteerPixels = 9f;

    /// <summary>
    /// How fast the arrow keys and a full stick move the runner across the road, in its lateral
    /// units a second: from the middle to the edge in a little over a second, as they always have.
    /// </summary>
    public const float keyRoadSpeed = 0.0162f;

    /// <summary>The keys' steady drag on the road, in drag pixels per tick, that moves the runner at <see cref="keyRoadSpeed"/>.</summary>
    public const float keyRoadPixels = keyRoadSpeed / -steeringRate;

    /// <summary>
    /// How far the player's hands steer, as the Controls window sets it (1 is the steering the game
    /// was tuned with). The autopilot's hand is its own: its drags are worked out for the plain rate.
    /// </summary>
    float Sensitivity => Input.pilot != null ? 1f : Preferences.steerSensitivity;

    // The bound keys (the arrows, and A and D while unbound), the bound gamepad buttons and the stick
    // steer through the same input as a drag, as if the pointer moved at a steady pace: on the road
    // at the pace that keeps the keys' feel, in the air 9 drag pixels every tick.
    void KeyboardAndPadInput()
    {
        float direction = Input.gamepadStickX;
        if (Bindings.Held(BoundAction.SteerLeft)) direction -= 1f;
        if (Bindings.Held(BoundAction.SteerRight)) direction += 1f;
        direction = Math.Clamp(direction, -1f, 1f);
        if (MathF.Abs(direction) < 0.15f) return; // a resting stick drifts a little
        handsOn = true;
        changeInLinePosition = new Vector2(direction * (isFlying ? keySteerPixels : keyRoadPixels) * Sensitivity, 0f);
    }

    void MobileInputControl()
    {
        if (Input.touchCount == 1)
        {
            var touch = Input.GetTouch(0);
            if (lastFrameTouchExists) changeInLinePosition = DragOf(touch.position - lastFrameTouch.position);
            lastFrameTouch = touch;
            lastFrameTouchExists = true;
            handsOn = true;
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
            if (lastFrameTouchExists) changeInLinePosition = DragOf(m - lastFrameClick);
            lastFrameClick = m;
            lastFrameTouchExists = true;
            handsOn = true;
        }
        else
        {
            changeInLinePosition = Vector2.Zero;
            lastFrameTouchExists = false;
        }
    }

    // A finger's or the mouse's movement in window pixels, as drag pixels: a share of the window's
    // width steers alike in any window.
    Vector2 DragOf(Vector2 moved) =>
        new Vector2(SteerInput.DragPixels(moved.X, Screen.width), SteerInput.DragPixels(moved.Y, Screen.width)) * Sensitivity;
}
