/// <summary>
/// The desktop's conventions: Esc (and a gamepad's B) pauses a run, closes the top window or goes
/// back, and on the main menu asks whether to quit, never quitting by itself; the pause binding (Esc
/// and a gamepad's Start unless rebound) pauses a run and continues it; the try-again binding (R and
/// a gamepad's Y unless rebound) starts the run's road over; F11 and Alt+Enter switch full screen; a run pauses when the window
/// loses the keyboard. Each works by pressing the same buttons a player would.
/// </summary>
public sealed class DesktopKeys : GameComponent
{
    static readonly string[] windows = { "Settings", "HowToPlay", "Missions", "Roads", "Controls", "Quit", "DailyBoard", "TodaysBoard" };
    bool wasFocused = true;

    protected internal override void OnUpdate()
    {
        bool alt = Input.GetKey(Key.LeftAlt) || Input.GetKey(Key.RightAlt);
        if (Input.GetShortcutDown(Key.F11) || (alt && Input.GetShortcutDown(Key.Enter))) Screen.fullScreen = !Screen.fullScreen;

        // Esc and B always go back, and a run's way back is its pause menu; the pause binding (Start
        // on a pad unless rebound) pauses too. Both may come in one update (Esc is the pause binding
        // unless rebound): the event pass lets the pause act alone. While the Controls window waits,
        // the press is its.
        if (!Bindings.listening)
        {
            if (Input.GetShortcutDown(Key.Escape) || Input.GetButtonDown(PadButton.B)) Back();
            if (Bindings.PausePressed()) PauseOrContinue();
            if (Bindings.RetryPressed()) Retry();
        }

        bool focused = Application.isFocused;
        // The pilot's hands do not leave the keys when another window comes to the front.
        if (wasFocused && !focused && Input.pilot == null && IsShown<InGameScreen>()) Press(GameControl.currentScreen!, "pauseButton", ClickKind.Pause);
        wasFocused = focused;
    }

    void Back()
    {
        var ui = GameControl.UIParent;
        for (int i = ui.childCount - 1; i >= 0; i--)
        {
            var o = ui.GetChild(i).gameObject;
            if (o.isGoing || !o.activeSelf || Array.IndexOf(windows, o.name) < 0) continue;
            Press(o, "closeButton", ClickKind.Cancel);
            return;
        }
        var screen = GameControl.currentScreen;
        if (screen == null || screen.isGoing) return;
        if (screen.GetComponent<InGameScreen>() != null) Press(screen, "pauseButton", ClickKind.Cancel);
        else if (screen.GetComponent<PauseMenuScreen>() != null) Press(screen, "continueButton", ClickKind.Cancel);
        else if (screen.GetComponent<CostumesScreen>() != null) Press(screen, "closeButton", ClickKind.Cancel);
        else if (screen.GetComponent<EndGameScreen>() != null) Press(screen, "menuButton", ClickKind.Cancel);
        else if (screen.GetComponent<MainMenuScreen>() != null) Press(screen, "quitButton", ClickKind.Cancel);
        else if (screen.GetComponent<ReplayScreen>() != null) Press(screen, "backButton", ClickKind.Cancel);
    }

    // The pause binding is the run's own: it pauses, and from the pause menu (no window over it) continues.
    void PauseOrContinue()
    {
        if (AnyWindowOpen()) return;
        if (IsShown<InGameScreen>()) Press(GameControl.currentScreen!, "pauseButton", ClickKind.Pause);
        else if (IsShown<PauseMenuScreen>()) Press(GameControl.currentScreen!, "continueButton", ClickKind.Pause);
    }

    // The try-again binding starts the road over from the start line, against the same rival: from
    // the run (on the road, in a glide, dying, on the finish glide), its pause menu or its end screen.
    // It presses RESTART or RACE THIS ROAD AGAIN where the screen has one; the run's display has
    // none, so there it is a press of its own. Either way it is one of the update's flow moves:
    // Esc or the pause binding with it wins, and it wins over a confirm. A window over the screen
    // keeps it, as it keeps the pause binding (and a text field with the focus has its letter
    // before it gets here: Bindings ask Input.GetShortcutDown).
    void Retry()
    {
        if (AnyWindowOpen()) return;
        var screen = GameControl.currentScreen;
        if (screen == null || screen.isGoing) return;
        if (screen.GetComponent<InGameScreen>() != null) UiEvents.QueuePress("retry", GameControl.RaceAgain, ClickKind.Retry);
        else if (screen.GetComponent<PauseMenuScreen>() != null) Press(screen, "restartButton", ClickKind.Retry);
        else if (screen.GetComponent<EndGameScreen>() != null) Press(screen, "raceAgainButton", ClickKind.Retry);
    }

    bool AnyWindowOpen()
    {
        var ui = GameControl.UIParent;
        for (int i = 0; i < ui.childCount; i++)
            if (ui.GetChild(i).gameObject is { isGoing: false, activeSelf: true } o && Array.IndexOf(windows, o.name) >= 0) return true;
        return false;
    }

    bool IsShown<T>() where T : class
    {
        var screen = GameControl.currentScreen;
        return screen != null && !screen.isGoing && screen.GetComponent<T>() != null;
    }

    void Press(SceneObject within, string buttonName, ClickKind kind)
    {
        if (within.Find(buttonName)?.GetComponent<Button>() is { } button && button.gameObject.activeInHierarchy) UiEvents.QueueClick(button, focus: false, kind);
    }
}
