/*
 * Builds the pause menu's scene tree and hands back its root: the widgets are made on a panel, the
 * buttons are wired to the game, and a PauseMenuScreen holding those same buttons goes onto the
 * root. Each listener reads game.GameControl when its button is pressed, not while the menu is
 * built, so building changes nothing in the run. The texts are fixed here except for the targets
 * line, which a component fills when it starts.
 */
using static ScreenParts;

/// <summary>The pause menu over a run: CONTINUE, RESTART, MAIN MENU, the road's code and the help row.</summary>
public static class PauseMenuTemplate
{
    public static SceneObject Build(Game game)
    {
        var root = Screen("PauseMenu").Child(Widgets.Backdrop());
        var panel = Widgets.Panel("Panel", RectTransform.At(0.5f, 0.5f, 860f, 1160f), UiPalette.panel, radius: 56f, shadow: 18f);
        Widgets.Label(panel, "Title", RectTransform.At(0.5f, 1f, 800f, 140f, y: -120f), "PAUSED", 96f, UiPalette.ink);
        var resume = Widgets.WideButton(panel, "continueButton", RectTransform.At(0.5f, 1f, 640f, 170f, y: -355f), "CONTINUE", UiPalette.primary, IconShape.Play, 70f);
        var restart = Widgets.WideButton(panel, "restartButton", RectTransform.At(0.5f, 1f, 640f, 150f, y: -550f), "RESTART", UiPalette.secondary, IconShape.Restart, 60f);
        var menu = Widgets.WideButton(panel, "menuButton", RectTransform.At(0.5f, 1f, 640f, 150f, y: -725f), "MAIN MENU", UiPalette.quiet, IconShape.Home, 60f);
        ScreenParts.RoadCodeButton(panel, -865f);
        // Made empty: RoadTargetsView writes the text in its OnStart, so the line shows the
        // targets held at that moment and does not follow later changes.
        var targets = Widgets.Label(panel, "targetsText", RectTransform.At(0.5f, 1f, 760f, 50f, y: -205f), "", 40f, UiPalette.inkSoft);
        root.With(new RoadTargetsView { label = targets });
        var (settings, help, instagram, twitter) = HelpRow(panel, 150f);
        root.Child(panel);
        resume.AddListener(() => game.GameControl.StartGame());
        menu.AddListener(() => game.GameControl.ResetGame(false));
        // A player who presses restart asks to try this road again.
        restart.AddListener(() => game.GameControl.RaceAgain());
        WireHelpRow(game, settings, help, instagram, twitter);
        return root.With(new PauseMenuScreen
        {
            continueButton = resume, menuButton = menu, restartButton = restart, settingsButton = settings,
            howToPlayButton = help, instagramButton = instagram, twitterButton = twitter,
        });
    }
}
