using System.Globalization;

/// <summary>
/// The Controls window: each action's key and gamepad button, pressed to wait for a new one (Esc,
/// or the pad's Back, cancels the wait), the steering sensitivity, and a way back to the defaults.
/// </summary>
public sealed class ControlsWindow : GameComponent
{
    /// <summary>The slider's ends: half and twice the steering the game was tuned with, in steps of 5%.</summary>
    public const float minSensitivity = 0.5f, maxSensitivity = 2f, sensitivityStep = 0.05f;

    public Label[] keyCaptions = null!;
    public Label[] padCaptions = null!;
    public Image[] keyCaps = null!;
    public Image[] padCaps = null!;
    public Slider sensitivity = null!;
    public Label sensitivityText = null!;

    BoundAction waitingFor;
    bool waiting, waitingForPad;

    protected internal override void OnStart()
    {
        sensitivity.step = sensitivityStep / (maxSensitivity - minSensitivity);
        Show();
    }

    /// <summary>The next key (or gamepad button) goes to this action.</summary>
    public void Listen(BoundAction action, bool pad)
    {
        waitingFor = action;
        waitingForPad = pad;
        waiting = true;
        Bindings.listening = true;
        Show();
    }

    protected internal override void OnUpdate()
    {
        if (!waiting) return;
        // The press that binds is this window's: it neither moves the focus nor presses a button.
        UiFocus.Consume();
        var keys = Input.keysDown;
        for (int i = 0; i < keys.Count; i++)
        {
            if (keys[i] == Key.Escape)
            {
                StopListening();
                return;
            }
            // Reserved keys are passed over: the wait goes on for one that can be bound.
            if (!waitingForPad && Bindings.Bind(waitingFor, keys[i]))
            {
                StopListening();
                return;
            }
        }
        var buttons = Input.buttonsDown;
        for (int i = 0; i < buttons.Count; i++)
        {
            if (buttons[i] == Bindings.cancelButton || (waitingForPad && Bindings.Bind(waitingFor, buttons[i])))
            {
                StopListening();
                return;
            }
        }
    }

    protected internal override void OnDestroyed()
    {
        if (waiting) Bindings.listening = false;
    }

    void StopListening()
    {
        waiting = false;
        Bindings.listening = false;
        Show();
    }

    public void ResetToDefaults()
    {
        if (waiting) StopListening();
        Bindings.ResetToDefaults();
        var preferences = Preferences;
        preferences.steerSensitivity = 1f;
        preferences.Save();
        Show();
    }

    /// <summary>The slider moved: its place, 0 to 1, is a sensitivity from 50% to 200%, steering so at once.</summary>
    public void SensitivityChanged(float place)
    {
        float steps = MathF.Round(place * (maxSensitivity - minSensitivity) / sensitivityStep);
        var preferences = Preferences;
        preferences.steerSensitivity = Math.Clamp(minSensitivity + steps * sensitivityStep, minSensitivity, maxSensitivity);
        ShowSensitivity();
    }

    /// <summary>The slider came to rest: the sensitivity it set is kept (not every step on the way).</summary>
    public void SensitivityRested(float _) => Preferences.Save();

    void Show()
    {
        foreach (var action in Bindings.actions)
        {
            var binding = Bindings.Of(action);
            bool here = waiting && waitingFor == action;
            keyCaptions[(int)action].text = here && !waitingForPad ? "Press a key..." : Bindings.NameOf(binding.key);
            padCaptions[(int)action].text = here && waitingForPad ? "Press a button..." : Bindings.NameOf(binding.pad);
            // The cap that waits turns gold, so the player sees where the next key goes.
            keyCaps[(int)action].colour = here && !waitingForPad ? UiPalette.gold : UiPalette.white;
            padCaps[(int)action].colour = here && waitingForPad ? UiPalette.gold : UiPalette.white;
        }
        sensitivity.value = (Preferences.steerSensitivity - minSensitivity) / (maxSensitivity - minSensitivity);
        ShowSensitivity();
    }

    void ShowSensitivity() =>
        sensitivityText.text = MathF.Round(Preferences.steerSensitivity * 100f).ToString(CultureInfo.InvariantCulture) + "%";
}
