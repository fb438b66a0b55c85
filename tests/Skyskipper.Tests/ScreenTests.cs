/// <summary>The windows, the sound switches and the pointer, clicked as a player would.</summary>
public class ScreenTests
{
    /// <summary>
    /// Read from the current game on each use, so it needs a started HeadlessGame and follows
    /// whichever one the test started.
    /// </summary>
    static GameControl Flow => HeadlessGame.current.GameControl;
    /// <summary>
    /// The live settings. Assigning to them changes neither an open window nor the save count, so
    /// tests set them before they open the window.
    /// </summary>
    static SaveFile Values => HeadlessGame.current.SaveGame.gameValues;

    /// <summary>
    /// Windows are direct children of UIParent, listed in child order, so the newest is last. One
    /// that was closed but not yet removed is left out, since isGoing is already true for it.
    /// </summary>
    static List<SceneObject> OpenWindows(string name) =>
        Flow.UIParent.Children.Select(c => c.gameObject).Where(o => o.name == name && !o.isGoing).ToList();

    /// <summary>
    /// Asks for the button's own flag, not its parents'. Each switch is a pair of buttons, and the
    /// flag tells which of the two is showing.
    /// </summary>
    static bool Shown(Button b) => b.gameObject.activeSelf;

    static SettingsScreen OpenSettings(HeadlessGame game)
    {
        // Takes the last match, so with several settings windows open it gives the one just
        // opened.
        game.Click("settingsButton");
        return OpenWindows("Settings").Last().GetComponent<SettingsScreen>()!;
    }

    [Fact]
    public void The_main_menu_opens_each_window_over_itself_and_close_takes_only_that_window_away()
    {
        using var game = HeadlessGame.Start();
        // The windows are opened in turn in one game, so each close must leave the menu fit to
        // open the next. The current screen stays MainMenu throughout, because a window is not a
        // screen.
        foreach (var (button, window) in new[] { ("settingsButton", "Settings"), ("howToPlayButton", "HowToPlay"), ("missionsButton", "Missions") })
        {
            game.Click(button);
            Assert.Single(OpenWindows(window));
            Assert.Equal("MainMenu", game.CurrentScreenName);
            game.Click("closeButton");
            Assert.Empty(OpenWindows(window));
            Assert.Equal("MainMenu", game.CurrentScreenName);
        }
    }

    [Fact]
    public void Two_settings_windows_close_one_at_a_time_and_the_screen_below_keeps_working()
    {
        using var game = HeadlessGame.Start();
        game.Click("startButton");
        game.Click("pauseButton");
        // Opened through the flow and not by clicks, which stacks two windows of the same kind.
        Flow.OpenScreen(global::Windows.Settings);
        Flow.OpenScreen(global::Windows.Settings);
        game.Frames(1);
        // Index 0 is the lower of the two. The object itself is kept, so the check after the first
        // close shows which window survived and not just how many.
        var first = OpenWindows("Settings")[0];
        Assert.Equal(2, OpenWindows("Settings").Count);
        game.Click("closeButton"); // the one on top
        Assert.Equal(new[] { first }, OpenWindows("Settings"));
        game.Click("closeButton");
        Assert.Empty(OpenWindows("Settings"));
        game.Click("continueButton");
        Assert.Equal("InGame", game.CurrentScreenName);
    }

    [Fact]
    public void A_window_over_the_pause_menu_outlives_the_change_of_screen()
    {
        using var game = HeadlessGame.Start();
        game.Click("startButton");
        game.Click("pauseButton");
        game.Click("settingsButton");
        var window = OpenWindows("Settings").Single();
        // Changes the screen from the pause menu to the game while the window is open. The object
        // found before the change must still not be going afterwards, so a window closed and
        // opened anew would not pass.
        Flow.StartGame();
        game.Frames(2);
        Assert.Equal("InGame", game.CurrentScreenName);
        Assert.False(window.isGoing);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(-1)]
    [InlineData(99)]
    public void Opening_a_window_that_does_not_exist_does_nothing(int id)
    {
        using var game = HeadlessGame.Start(frames: 2);
        // Counted after the start's two frames and again two frames after the call, so a window
        // that appears late would show as well.
        int children = Flow.UIParent.childCount;
        Flow.OpenScreen((global::Windows)id);
        game.Frames(2);
        Assert.Equal(children, Flow.UIParent.childCount);
        Assert.Equal("MainMenu", game.CurrentScreenName);
    }

    [Fact]
    public void The_costumes_button_opens_a_costumes_screen_and_its_close_returns_to_the_menu()
    {
        using var game = HeadlessGame.Start();
        game.Click("costumesButton");
        Assert.Equal("Costumes", game.CurrentScreenName);
        Assert.NotNull(Flow.currentScreen!.GetComponent<CostumesScreen>());
        game.Click("closeButton");
        Assert.Equal("MainMenu", game.CurrentScreenName);
        // Pins the place of the lost run's screen in the prefab list, which the costumes screen
        // must not take.
        Assert.Equal("EndGameLost", Flow.screenPrefabs[4].name);
    }

    [Fact]
    public void The_settings_window_opens_showing_the_sound_settings_as_they_are()
    {
        using var game = HeadlessGame.Start();
        // Set before the window opens, because the window shows what it finds then. The two differ
        // on purpose: with music off and effects on the master shows as on, so one sound is enough
        // for it.
        Values.musicVolume = false;
        Values.soundFxVolume = true;
        var screen = OpenSettings(game);
        Assert.False(Shown(screen.musicOn));
        Assert.True(Shown(screen.musicOff));
        Assert.True(Shown(screen.soundFxOn));
        Assert.False(Shown(screen.soundFxOff));
        Assert.True(Shown(screen.masterOn));
        Assert.False(Shown(screen.masterOff));
    }

    [Fact]
    public void The_master_switch_turns_both_sounds_off_and_saves_three_times()
    {
        using var game = HeadlessGame.Start();
        Values.musicVolume = true;
        Values.soundFxVolume = true;
        var screen = OpenSettings(game);
        // The count so far is the base, so saves made during the start do not matter.
        int saves = game.SaveGame.saveCount;
        // A button is named for the state it shows, so clicking masterOn turns the sound off, and
        // masterOff turns it back on.
        game.Click("masterOn");
        Assert.False(Values.musicVolume);
        Assert.False(Values.soundFxVolume);
        Assert.True(Shown(screen.musicOff) && Shown(screen.soundFxOff) && Shown(screen.masterOff));
        Assert.False(Shown(screen.musicOn) || Shown(screen.soundFxOn) || Shown(screen.masterOn));
        // One click of the master costs three saves, and the click back three more, which makes
        // six in all. A change to how the switches call each other shows up here.
        Assert.Equal(saves + 3, game.SaveGame.saveCount);
        // Read from the disk and not from memory, so the new value must have reached the file.
        Assert.False(SaveFileFormat.Read(File.OpenRead(Path.Combine(game.dataDirectory, "gamesave.dat"))).musicVolume);

        game.Click("masterOff");
        Assert.True(Values.musicVolume && Values.soundFxVolume);
        Assert.True(Shown(screen.masterOn));
        Assert.Equal(saves + 6, game.SaveGame.saveCount);
    }

    /// <summary>
    /// The master is on while either sound is. With effects false, turning music off leaves nothing
    /// on and masterOff shows; with effects true, masterOn stays.
    /// </summary>
    [Theory]
    [InlineData(false, "masterOff")] // music off with effects off: nothing left on
    [InlineData(true, "masterOn")]   // effects still on: the master stays on
    public void Turning_music_off_leaves_the_master_pair_following_the_effects(bool effects, string shownMaster)
    {
        using var game = HeadlessGame.Start();
        Values.musicVolume = true;
        Values.soundFxVolume = effects;
        var screen = OpenSettings(game);
        game.Click("musicOn");
        Assert.False(Values.musicVolume);
        // Both halves of the pair are checked, so showing both buttons or neither fails too.
        Assert.Equal(shownMaster == "masterOn", Shown(screen.masterOn));
        Assert.Equal(shownMaster == "masterOff", Shown(screen.masterOff));
    }

    [Fact]
    public void Switching_effects_on_twice_changes_nothing_more_but_saves_again()
    {
        using var game = HeadlessGame.Start();
        Values.soundFxVolume = false;
        var screen = OpenSettings(game);
        var settings = OpenWindows("Settings").Single();
        int saves = game.SaveGame.saveCount;
        // Called directly, because the window no longer offers the off button once effects are on.
        // The window object is passed so that its buttons can be updated.
        game.SaveGame.SoundFxOn(settings);
        var once = (Shown(screen.soundFxOn), Shown(screen.soundFxOff), Shown(screen.masterOn), Values.soundFxVolume);
        game.SaveGame.SoundFxOn(settings);
        Assert.Equal(once, (Shown(screen.soundFxOn), Shown(screen.soundFxOff), Shown(screen.masterOn), Values.soundFxVolume));
        // The second call saves although no value changed: two calls, two saves.
        Assert.Equal(saves + 2, game.SaveGame.saveCount);
    }

    [Fact]
    public void The_links_of_the_settings_window_open_the_makers_profiles()
    {
        using var game = HeadlessGame.Start();
        OpenSettings(game);
        game.Click("twitter");
        game.Click("instagram");
        // The list must hold just these two, in the order of the clicks.
        Assert.Equal(new[] { GameControl.twitterProfile, GameControl.instagramProfile }, game.Application.openedLinks);
    }

    [Fact]
    public void A_window_covers_the_buttons_below_it_from_the_pointer()
    {
        using var game = HeadlessGame.Start();
        // Measured while the menu is uncovered, and the same point is used again after the window
        // has closed.
        var start = game.Ui.FindShownButton("startButton")!.GetComponent<RectTransform>()!.rect;
        var centre = new Vector2(start.x + start.width / 2f, start.y + start.height / 2f);
        game.Click("settingsButton");
        Assert.False(game.host.ClickAt(centre)); // the window's backdrop is in the way
        game.Frames(1);
        // ClickAt returning false says that nothing was hit. This checks that the start button did
        // not act either.
        Assert.False(Flow.isGame);

        var close = game.Ui.FindShownButton("closeButton")!.GetComponent<RectTransform>()!.rect;
        // Closed through its position on the screen, so the window's own button must be reachable
        // above its backdrop.
        Assert.True(game.host.ClickAt(new Vector2(close.x + close.width / 2f, close.y + close.height / 2f)));
        game.Frames(1);
        // The frame before let the window go, so the same point now reaches the start button.
        Assert.True(game.host.ClickAt(centre));
        game.Frames(1);
        Assert.True(Flow.isGame);
    }

    [Fact]
    public void The_end_screen_tells_the_run_and_keeps_the_best_winning_time()
    {
        // WinOnce plays one run from the menu and back to it, and gives the text of the best time.
        // It is used twice in one game, so the second run meets the record of the first.
        using var game = HeadlessGame.Start(seed: 7);
        string WinOnce(float runFirst)
        {
            game.Click("startButton");
            game.Seconds(runFirst);
            var road = game.AreaControl.createdRoad;
            // Position and road index are set together, so that the player's place and the
            // progress along the road agree. On a road of 200 points both would point at 184,
            // leaving 16 points to run within the next four seconds.
            game.PlayerControl.transform.position = road[road.Count - 16];
            game.PlayerControl.playerCurrentPosition = road.Count - 16;
            game.Seconds(4f);
            Assert.Equal("EndGameWon", game.CurrentScreenName);
            var screen = Flow.currentScreen!.GetComponent<EndGameScreen>()!;
            Assert.StartsWith("Time ", screen.scoreText.text);
            Assert.Contains("Pickups", screen.scoreText.text);
            // Read before the menu button takes the end screen away.
            string best = screen.highScoreText.text;
            game.Click("menuButton");
            return best;
        }
        // Put at the finish within seconds, both runs are far under the road's gold time.
        string first = WinOnce(runFirst: 1f);
        // Throws when the win left no best time. The seconds are turned into ticks before they are
        // formatted, so the expected text is worked out from the stored value.
        float best = game.Preferences.bestWinSeconds!.Value;
        Assert.Equal("Gold " + Numbers.Time(Clock.TicksOf(best)) + "!", first);
        Assert.Contains("bestWinSeconds", File.ReadAllText(Path.Combine(game.dataDirectory, Preferences.fileName)));
        game.Frames(2);
        // This run lasts about two seconds longer before the jump to the finish. It still earns
        // gold, but being slower it must leave the stored best as it was.
        Assert.StartsWith("Gold ", WinOnce(runFirst: 3f));
        Assert.Equal(best, game.Preferences.bestWinSeconds);
    }

    [Fact]
    public void A_damaged_preferences_file_is_kept_aside_and_the_game_starts_from_defaults()
    {
        // A folder of its own for each run of the test. The broken file has to be there before the
        // start, which is when preferences are read.
        var folder = Path.Combine(Path.GetTempPath(), "skyskipper-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, Preferences.fileName), "{ not json");
        using var game = HeadlessGame.Start(dataDirectory: folder);
        Assert.Null(game.Preferences.bestWinSeconds);
        Assert.True(File.Exists(Path.Combine(folder, Preferences.fileName + ".bak")));
        // One line in the log, no more: the damage is reported once and not at each later use.
        Assert.Equal(1, game.Log.CountContaining("Preferences"));
    }
}
