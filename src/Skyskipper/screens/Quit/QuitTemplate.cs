/// <summary>The window that asks before the game closes.</summary>
public static class QuitTemplate
{
    // "Quit Skyskipper?" over the main menu, QUIT focused: Enter quits, Esc stays.
    public static SceneObject Build(Game game)
    {
        var root = Widgets.Window("Quit", 860f, 640f, "QUIT", out var panel, out var close);
        Widgets.Label(panel, "Question", RectTransform.At(0.5f, 1f, 760f, 100f, y: -250f), "Quit Skyskipper?", 60f, UiPalette.ink);
        var quit = Widgets.WideButton(panel, "quitButton", RectTransform.At(0.5f, 0f, 330f, 140f, x: -185f, y: 130f), "QUIT", UiPalette.primary, IconShape.None, 56f);
        var stay = Widgets.WideButton(panel, "stayButton", RectTransform.At(0.5f, 0f, 330f, 140f, x: 185f, y: 130f), "STAY", UiPalette.secondary, IconShape.None, 56f, sound: Widgets.Sounds.close);
        quit.focusAtOpen = FocusAtOpen.First;
        quit.AddListener(() => game.engine.Application.Quit());
        stay.AddListener(() => game.GameControl.CloseWindow(root));
        close.AddListener(() => game.GameControl.CloseWindow(root));
        return root;
    }
}
