/// <summary>The desktop's keys, the gamepad, full screen and focus, through the headless host.</summary>
public class DesktopTests
{
    static PlayerControl Player => HeadlessGame.current.PlayerControl;

    static HeadlessGame StartRun()
    {
        // A fixed seed gives each test the same run, and the frames after the click let the run
        // begin before any steering.
        var game = HeadlessGame.Start(seed: 4, frames: 3);
        game.Click("startButton");
        game.Frames(2);
        return game;
    }

    [Theory]
    [InlineData(Key.Left, 1f)]
    [InlineData(Key.A, 1f)]
    [InlineData(Key.Right, -1f)]
    [InlineData(Key.D, -1f)]
    public void Arrow_keys_and_a_d_steer_like_a_steady_drag(Key key, float side)
    {
        using var game = StartRun();
        game.host.input.keysHeld = new[] { key };
        game.Frames(30);
        // Left is a drag to the left, as steady as the whole units a tick keep it.
        Assert.Equal(-side * PlayerControl.keyRoadPixels, Player.ChangeInLinePosition.X, 1f / SteerInput.unitsPerPixel);
        // Half a second at the keys' pace across the road: 0.0162 a second.
        Assert.Equal(side * 0.5f * 0.0162f, Player.playerPositionBetweenLines, 0.0002f);
        game.host.input.keysHeld = null;
        game.Frames(1);
        // The steering must fall to zero on the first frame without a key, not fade out.
        Assert.Equal(0f, Player.ChangeInLinePosition.X);
    }

    [Fact]
    public void A_gamepad_stick_steers_and_a_resting_one_does_not()
    {
        using var game = StartRun();
        game.host.input.gamepadStickX = 0.1f;
        game.Frames(10);
        // Exactly zero, not merely small: a stick at 0.1 counts as resting, so its drift must not
        // add up over the frames.
        Assert.Equal(0f, Player.playerPositionBetweenLines);
        game.host.input.gamepadStickX = 1f;
        game.Frames(10);
        Assert.True(Player.playerPositionBetweenLines < -0.002f);
    }

    [Fact]
    public void A_drag_wins_over_the_keys()
    {
        using var game = StartRun();
        game.host.input.keysHeld = new[] { Key.Left };
        game.Drag(dxPerFrame: 20, frames: 3);
        // The held key alone would give a negative value, so exactly 20 shows that it is ignored
        // during a drag and not added to it.
        Assert.Equal(20f, Player.ChangeInLinePosition.X);
    }

    [Theory]
    [InlineData(Key.F11, false)]
    [InlineData(Key.Enter, true)]
    public void F11_and_alt_enter_switch_full_screen_and_enter_alone_presses_the_focused_button_instead(Key key, bool withAlt)
    {
        using var game = HeadlessGame.Start();
        // Alt is held over several frames while the other key is a single press, so both presses
        // below come with Alt down.
        game.host.input.keysHeld = withAlt ? new[] { Key.LeftAlt } : null;
        game.host.PressKey(key);
        game.Frames(1);
        Assert.True(game.Screen.fullScreen);
        game.host.PressKey(key);
        game.Frames(2);
        Assert.False(game.Screen.fullScreen);
        Assert.Equal("MainMenu", game.CurrentScreenName); // Alt+Enter is full screen's, not PLAY's

        // With Alt let go, the same Enter must reach the focused button and start the run.
        game.host.input.keysHeld = null;
        game.host.PressKey(Key.Enter);
        game.Frames(2);
        Assert.False(game.Screen.fullScreen);
        Assert.Equal("InGame", game.CurrentScreenName);
    }

    [Fact]
    public void Losing_focus_pauses_the_run()
    {
        using var game = StartRun();
        game.host.input.unfocused = true;
        game.Frames(2);
        Assert.Equal("PauseMenu", game.CurrentScreenName);
        Assert.Equal(0f, game.Time.timeScale);
        game.host.input.unfocused = false;
        game.Frames(2);
        Assert.Equal("PauseMenu", game.CurrentScreenName); // coming back does not resume on its own
    }

    [Fact]
    public void Esc_pauses_closes_the_top_window_goes_back_and_never_quits()
    {
        using var game = StartRun();
        void Esc()
        {
            game.host.PressKey(Key.Escape);
            game.Frames(2);
        }
        Esc();
        Assert.Equal("PauseMenu", game.CurrentScreenName);
        game.Click("settingsButton");
        Esc();
        // A closed window can still be listed under its parent while it is on its way out, so
        // those marked isGoing are passed over.
        Assert.DoesNotContain(game.GameControl.UIParent.Children, c => c.gameObject.name == "Settings" && !c.gameObject.isGoing);
        Assert.Equal("PauseMenu", game.CurrentScreenName);
        Esc();
        Assert.Equal("InGame", game.CurrentScreenName);
        Assert.Equal(1f, game.Time.timeScale);

        // Leaves the run for the main menu, where the costumes button can be clicked.
        game.GameControl.ResetGame(false);
        game.Frames(2);
        game.Click("costumesButton");
        Esc();
        Assert.Equal("MainMenu", game.CurrentScreenName);
        // With nothing left to close or go back to, further presses must change nothing.
        for (int i = 0; i < 3; i++) Esc();
        Assert.Equal("MainMenu", game.CurrentScreenName);
        Assert.False(game.host.engine.quitting);
    }

    [Fact]
    public void The_graphics_choice_is_marked_kept_and_in_force()
    {
        using var game = HeadlessGame.Start();
        game.Click("settingsButton");
        game.Click("graphicsLowButton");
        game.Frames(1);
        Assert.False(game.Graphics.highQuality);
        Assert.False(game.Preferences.highGraphics);
        Assert.Equal(UiPalette.secondary, game.Ui.FindShownButton("graphicsLowButton")!.GetComponent<Image>()!.colour);
        // Read back from disk without the test asking for a save, so the click itself must have
        // written the choice.
        Assert.Contains("\"graphics\": \"low\"", File.ReadAllText(Path.Combine(game.dataDirectory, Preferences.fileName)));
    }
}
