/// <summary>
/// Two presses that move the game on, arriving in the same engine update: only one acts, by a fixed
/// precedence (pause, then back, then trying again, then a confirm: Enter, the pad's A or a click; the first of equals),
/// and the other leaves no trace. Each row is a player's hands on one screen and the one outcome.
/// </summary>
public class FlowPressTests
{
    [Theory]
    // Back wins over a confirm: the quit question opens and no run starts behind it.
    [InlineData("main menu", "Enter Esc", "MainMenu+Quit Menu")]
    [InlineData("main menu", "A B", "MainMenu+Quit Menu")]
    [InlineData("main menu", "click:startButton Esc", "MainMenu+Quit Menu")]
    // Back on the question stays, whatever Enter had the focus on.
    [InlineData("quit dialog", "Enter Esc", "MainMenu Menu")]
    // Esc and Start both pause: one pause, not a pause and a continue.
    [InlineData("run", "Esc Start", "PauseMenu Paused")]
    [InlineData("run", "B Start", "PauseMenu Paused")]
    // On the pause menu back is continue: once, and the run goes on (the press does not pause it again).
    [InlineData("pause menu", "Enter Esc", "InGame Running")]
    [InlineData("pause menu", "A B", "InGame Running")]
    // The pause binding goes before a confirm: MAIN MENU with the focus is not pressed.
    [InlineData("pause menu, focus on main menu", "Enter Start", "InGame Running")]
    // The end screen's back is the main menu, alone: no new run under it.
    [InlineData("end screen", "Enter Esc", "MainMenu Menu")]
    // Back wins over trying again: in a run it pauses, on an end screen it leaves for the main menu.
    [InlineData("run", "R Esc", "PauseMenu Paused")]
    [InlineData("run", "Y B", "PauseMenu Paused")]
    [InlineData("end screen", "R Esc", "MainMenu Menu")]
    // A click and Enter are both confirms: the click, which came first, acts alone.
    [InlineData("main menu", "click:settingsButton Enter", "MainMenu+Settings Menu")]
    [InlineData("end screen", "click:menuButton Enter", "MainMenu Menu")]
    // Enter in the roads window's code field races the code, unless Esc came with it.
    [InlineData("roads window, a code typed", "Enter Esc", "MainMenu Menu")]
    [InlineData("roads window, a code typed", "Enter", "InGame Running")]
    public void Presses_of_one_update_that_move_the_game_on_act_once(string where, string presses, string outcome)
    {
        using var game = On(where);
        foreach (var press in presses.Split(' ')) Press(game, press);
        game.Frames(1);
        game.Seconds(0.5f);
        Assert.Equal(outcome, Outcome(game));
    }

    static HeadlessGame On(string where)
    {
        var game = HeadlessGame.Start(seed: 4, frames: 3);
        switch (where)
        {
            case "main menu":
                Assert.Equal("startButton", Focused);
                break;
            case "quit dialog":
                Tap(game, "Esc");
                Assert.Equal("MainMenu+Quit Menu", Outcome(game));
                Assert.Equal("quitButton", Focused);
                break;
            case "run":
                Tap(game, "click:startButton");
                Assert.Equal("InGame Running", Outcome(game));
                break;
            case "pause menu":
            case "pause menu, focus on main menu":
                Tap(game, "click:startButton");
                Tap(game, "Esc");
                Assert.Equal("PauseMenu Paused", Outcome(game));
                Assert.Equal("continueButton", Focused);
                if (where.EndsWith("main menu", StringComparison.Ordinal))
                {
                    Tap(game, "Down");
                    Tap(game, "Down");
                    Assert.Equal("menuButton", Focused);
                }
                break;
            case "end screen":
                Tap(game, "click:startButton");
                game.EndRun(won: false);
                game.Seconds(1.5f);
                Assert.Equal("EndGameLost Ended", Outcome(game));
                Assert.Equal("restartButton", Focused);
                break;
            case "roads window, a code typed":
                Tap(game, "click:roadsButton");
                Assert.Equal("CodeField", Focused);
                game.host.input.typed = "k7qm2x";
                game.Frames(1);
                game.host.input.typed = null;
                break;
            default:
                throw new ArgumentException(where);
        }
        return game;
    }

    // One press, its update, and the frames a screen takes to replace another.
    static void Tap(HeadlessGame game, string press)
    {
        Press(game, press);
        game.Frames(4);
    }

    static void Press(HeadlessGame game, string press)
    {
        if (press.StartsWith("click:", StringComparison.Ordinal))
        {
            Assert.True(game.host.Click(press["click:".Length..]), press);
            return;
        }
        switch (press)
        {
            case "Enter": game.host.PressKey(Key.Enter); break;
            case "Esc": game.host.PressKey(Key.Escape); break;
            case "Down": game.host.PressKey(Key.Down); break;
            case "A": game.host.PressButton(PadButton.A); break;
            case "B": game.host.PressButton(PadButton.B); break;
            case "Start": game.host.PressButton(PadButton.Start); break;
            case "R": game.host.PressKey(Key.R); break;
            case "Y": game.host.PressButton(PadButton.Y); break;
            default: throw new ArgumentException(press);
        }
    }

    static string? Focused => HeadlessGame.current.UiFocus.focused is { } c && Component.Exists(c) ? c.name : null;

    static readonly string[] windows = { "Settings", "HowToPlay", "Missions", "Roads", "Controls", "Quit" };

    // The screen shown, the windows over it, the run's phase, and whether the game is quitting.
    static string Outcome(HeadlessGame game)
    {
        var shown = game.CurrentScreenName ?? "no screen";
        foreach (var child in game.GameControl.UIParent.Children)
        {
            var o = child.gameObject;
            if (!o.isGoing && o.activeSelf && Array.IndexOf(windows, o.name) >= 0) shown += "+" + o.name;
        }
        return shown + " " + game.GameControl.run.phase + (game.host.engine.quitting ? " quitting" : "");
    }

    // A click queued in a tick whose steps then take its screen away (a race that began, found by a
    // search that ended meanwhile) presses nothing: its listener never runs on a screen that is gone.
    [Fact]
    public void A_click_on_a_button_taken_away_in_the_same_tick_presses_nothing()
    {
        using var game = HeadlessGame.Start(seed: 5, frames: 3);
        game.Click("costumesButton");
        game.Frames(3);
        var tab = game.host.FindShownButton("tab1")!;
        game.UiEvents.QueueClick(tab);
        game.GameControl.RaceRoad(game.GameControl.run.road);
        game.Frames(2);
        Assert.Equal("InGame", game.CurrentScreenName);
        Assert.True(game.GameControl.isGame);
    }
}
