namespace Skyskipper.Platform;

/// <summary>A pressable element; each click calls every listener once, in the order they were added.</summary>
public sealed class Button : Component
{
    readonly List<Action> listeners = new();

    public bool interactable = true;

    /// <summary>Keys and a gamepad can give it the focus; false for what a run's display shows.</summary>
    public bool focusable = true;

    /// <summary>Whether it is where the focus starts when its screen or window opens.</summary>
    public FocusAtOpen focusAtOpen;

    /// <summary>A text field: the focus gives it the typing, and its owner answers Enter (a press would only focus it).</summary>
    public bool isTextField;

    /// <summary>The pointer rests on it (the window reports it; nothing in the game reads it).</summary>
    public bool isHovered { get; internal set; }

    /// <summary>The pointer went down on it and has not let go.</summary>
    public bool isPressed { get; internal set; }

    public int listenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    /// <summary>A listener handed the engine of the button's scene at the click: for a widget built where no game is at hand.</summary>
    public void AddListener(Action<Engine> listener) => listeners.Add(() => listener(engine));

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Runs the listeners; a listener added during the click waits for the next one.</summary>
    internal void Click()
    {
        if (!interactable || !Exists(this) || !gameObject.activeInHierarchy) return;
        int n = listeners.Count;
        for (int i = 0; i < n && i < listeners.Count; i++) listeners[i]();
    }
}
