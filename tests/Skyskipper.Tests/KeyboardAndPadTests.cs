/// <summary>
/// Every screen and window without a mouse: the focus, moved and pressed with the keys or with a
/// gamepad, through the headless host as a player's hands would.
/// </summary>
public class KeyboardAndPadTests
{
    /// <summary>One set of hands: how each of them moves the focus, presses, goes back, pauses and steers.</summary>
    public sealed record Hands(string name, Action<HeadlessGame> up, Action<HeadlessGame> down, Action<HeadlessGame> left, Action<HeadlessGame> right,
        Action<HeadlessGame> press, Action<HeadlessGame> back, Action<HeadlessGame> pause, Action<HeadlessGame, float> steer)
    {
        public override string ToString() => name;
    }

    static Action<HeadlessGame> Tap(Key key) => g => { g.host.PressKey(key); g.Frames(1); };
    static Action<HeadlessGame> Tap(PadButton button) => g => { g.host.PressButton(button); g.Frames(1); };

    static readonly Hands keys = new("keys", Tap(Key.Up), Tap(Key.Down), Tap(Key.Left), Tap(Key.Right), Tap(Key.Enter), Tap(Key.Escape), Tap(Key.Escape),
        (g, side) => g.host.input.keysHeld = side < 0 ? new[] { Key.Left } : side > 0 ? new[] { Key.Right } : null);

    // The pad's up is the stick, held for a frame, so that both the D-pad and the stick are driven.
    static readonly Hands pad = new("gamepad", g => { g.host.input.gamepadStickY = 1f; g.Frames(1); g.host.input.gamepadStickY = 0f; g.Frames(1); },
        Tap(PadButton.DpadDown), Tap(PadButton.DpadLeft), Tap(PadButton.DpadRight), Tap(PadButton.A), Tap(PadButton.B), Tap(PadButton.Start),
        (g, side) => g.host.input.gamepadStickX = side);

    public static TheoryData<Hands> BothHands => new() { keys, pad };

    static GameControl Flow => HeadlessGame.current.GameControl;

    static string? Focused => HeadlessGame.current.UiFocus.focused is { } c && Component.Exists(c) ? c.name : null;

    static void Settle(HeadlessGame game) => game.Frames(3);

    static bool WindowOpen(string name) => HeadlessGame.current.GameControl.UIParent.Children.Any(c => c.gameObject.name == name && !c.gameObject.isGoing);

    [Theory]
    [MemberData(nameof(BothHands))]
    public void Every_screen_and_window_can_be_used_without_a_mouse(Hands hands)
    {
        using var game = HeadlessGame.Start(seed: 4, frames: 3);
        game.SaveGame.gameValues.money = 5000;
        Assert.Equal("startButton", Focused);

        // The quit confirm, and staying.
        hands.back(game); Settle(game);
        Assert.True(WindowOpen("Quit"));
        Assert.Equal("quitButton", Focused);
        Assert.Equal("Quit", game.UiFocus.focused!.transform.parent!.parent!.gameObject.name);
        hands.back(game); Settle(game);
        Assert.False(WindowOpen("Quit"));
        Assert.Equal("startButton", Focused);

        // Settings: its first switch has the focus; pressing it swaps it for its other half, which keeps it.
        hands.down(game);
        Assert.Equal("roadOfTheDayButton", Focused);
        // The gold runner's button sits beside the road of the day.
        hands.right(game);
        Assert.Equal("goldRunnerButton", Focused);
        hands.left(game);
        Assert.Equal("roadOfTheDayButton", Focused);
        hands.down(game);
        Assert.Equal("costumesButton", Focused);
        hands.right(game); hands.right(game);
        Assert.Equal("settingsButton", Focused);
        hands.press(game); Settle(game);
        Assert.True(WindowOpen("Settings"));
        Assert.Equal("masterOn", Focused);
        hands.press(game); Settle(game);
        Assert.Equal("masterOff", Focused);
        hands.press(game); Settle(game);
        Assert.Equal("masterOn", Focused);
        hands.down(game);
        Assert.Equal("musicOn", Focused);
        // The music's volume moves by steps of five, and the switch above it stays as it was.
        hands.down(game);
        Assert.Equal("musicLevel", Focused);
        float level = game.Preferences.musicLevel;
        hands.right(game);
        Assert.Equal(level + 0.05f, game.Preferences.musicLevel, 3);
        hands.left(game); hands.left(game);
        Assert.Equal(level - 0.05f, game.Preferences.musicLevel, 3);
        Assert.True(game.SaveGame.gameValues.musicVolume);

        // The hints' switch, the last row before CONTROLS: pressed, the road's marks go and its other
        // half keeps the focus; pressed again, they are back.
        for (int i = 0; i < 20 && Focused != "hintsOn"; i++) hands.down(game);
        Assert.Equal("hintsOn", Focused);
        hands.press(game); Settle(game);
        Assert.Equal("hintsOff", Focused);
        Assert.False(game.AreaControl.currentRoad!.Find("CutMarks")!.activeInHierarchy);
        hands.press(game); Settle(game);
        Assert.Equal("hintsOn", Focused);
        Assert.True(game.AreaControl.currentRoad!.Find("CutMarks")!.activeInHierarchy);

        // Controls, from the bottom of the settings: steering left is given another key or button.
        for (int i = 0; i < 20 && Focused is not ("controlsButton" or "twitter" or "instagram"); i++) hands.down(game);
        for (int i = 0; i < 3 && Focused != "controlsButton"; i++) hands.left(game);
        Assert.Equal("controlsButton", Focused);
        hands.press(game); Settle(game);
        Assert.True(WindowOpen("Controls"));
        Assert.Equal("keySteerLeft", Focused);
        if (hands == pad) hands.right(game);
        hands.press(game); Settle(game);
        if (hands == keys) Tap(Key.J)(game); else Tap(PadButton.X)(game);
        Settle(game);
        Assert.Equal(hands == keys ? Key.J : Key.Left, game.Bindings.Of(BoundAction.SteerLeft).key);
        Assert.Equal(hands == pad ? PadButton.X : PadButton.DpadLeft, game.Bindings.Of(BoundAction.SteerLeft).pad);
        Assert.Equal(hands == keys ? "keySteerLeft" : "padSteerLeft", Focused);
        // Down through the sensitivity's slider to RESET TO DEFAULTS, which undoes it.
        for (int i = 0; i < 10 && Focused != "resetControlsButton"; i++) hands.down(game);
        Assert.Equal("resetControlsButton", Focused);
        hands.press(game); Settle(game);
        Assert.Equal(Bindings.Default(BoundAction.SteerLeft), game.Bindings.Of(BoundAction.SteerLeft));
        hands.back(game); Settle(game);
        Assert.False(WindowOpen("Controls"));
        Assert.Equal("controlsButton", Focused);
        hands.back(game); Settle(game);
        Assert.False(WindowOpen("Settings"));
        Assert.Equal("settingsButton", Focused);

        // Missions, and back to where the focus was.
        hands.left(game); hands.left(game); hands.left(game);
        Assert.Equal("missionsButton", Focused);
        hands.press(game); Settle(game);
        Assert.True(WindowOpen("Missions"));
        Assert.True(game.UiFocus.focused!.gameObject.activeInHierarchy && game.UiFocus.focused.transform.parent!.parent!.gameObject.name is "Panel" or "Mission0");
        hands.back(game); Settle(game);
        Assert.Equal("missionsButton", Focused);

        // Costumes: a tab, the arrows, equip, and back to the menu.
        hands.right(game);
        hands.press(game); Settle(game);
        Assert.Equal("Costumes", game.CurrentScreenName);
        var costumes = game.Scene.FindActive<CostumesScreen>()!;
        Assert.Equal("tab0", Focused);
        hands.right(game);
        hands.press(game); Settle(game);
        Assert.Equal(1, costumes.panelState);
        hands.down(game);
        Assert.Equal("leftArrow", Focused);
        hands.right(game);
        Assert.Equal("rightArrow", Focused);
        hands.press(game); Settle(game);
        Assert.Equal(1, costumes.currentItemIndex[1]);
        hands.down(game);
        Assert.Equal("equipButton", Focused);
        hands.press(game); Settle(game);
        hands.press(game); Settle(game);
        Assert.Equal(1, game.SaveGame.gameValues.equippedItemIndex[1]);
        hands.back(game); Settle(game);
        Assert.Equal("MainMenu", game.CurrentScreenName);
        Assert.Equal("startButton", Focused);

        // A run: started with a press, steered, paused and continued.
        hands.press(game); Settle(game);
        Assert.Equal("InGame", game.CurrentScreenName);
        Assert.Null(Focused);
        hands.steer(game, -1f);
        game.Frames(20);
        hands.steer(game, 0f);
        Assert.True(game.PlayerControl.playerPositionBetweenLines > 0.002f); // steering left moves the runner that way along the road
        Assert.Null(Focused);
        hands.pause(game); Settle(game);
        Assert.Equal("PauseMenu", game.CurrentScreenName);
        Assert.Equal("continueButton", Focused);
        hands.back(game); Settle(game);
        Assert.Equal("InGame", game.CurrentScreenName);
        Assert.Equal(1f, game.Time.timeScale);

        // The pause menu's settings and back, then MAIN MENU.
        hands.pause(game); Settle(game);
        hands.down(game); hands.down(game);
        Assert.Equal("menuButton", Focused);
        hands.press(game); Settle(game);
        Assert.Equal("MainMenu", game.CurrentScreenName);

        // An end screen: its first action has the focus, and back goes to the menu.
        hands.press(game); Settle(game);
        game.EndRun(won: false);
        game.Seconds(1.5f);
        Assert.Equal("EndGameLost", game.CurrentScreenName);
        Assert.Equal("restartButton", Focused);
        hands.back(game); Settle(game);
        Assert.Equal("MainMenu", game.CurrentScreenName);

        // The Roads window: the keys type a code and race it; the pad races a road of the list.
        hands.down(game); hands.down(game); hands.right(game);
        Assert.Equal("roadsButton", Focused);
        hands.press(game); Settle(game);
        Assert.True(WindowOpen("Roads"));
        Assert.Equal("CodeField", Focused);
        RoadCode raced;
        if (hands == keys)
        {
            game.host.input.typed = "k7qm2x";
            game.Frames(1);
            game.host.input.typed = null;
            Assert.True(RoadCode.TryParse("K7QM2X", out raced));
        }
        else
        {
            raced = game.RoadRecords.entries[0].code;
            // Past RACE, the road of the day and today's board.
            for (int i = 0; i < 4; i++) hands.down(game);
            Assert.Equal("roadRow0", Focused);
        }
        hands.press(game); Settle(game);
        Assert.Equal("InGame", game.CurrentScreenName);
        Assert.Equal(raced, game.GameControl.run.road);

        // Back to the menu and out: back on the menu asks, a press on QUIT quits.
        hands.pause(game); Settle(game);
        hands.down(game); hands.down(game);
        hands.press(game); Settle(game);
        Assert.Equal("MainMenu", game.CurrentScreenName);
        hands.back(game); Settle(game);
        Assert.False(game.host.engine.quitting);
        hands.press(game);
        Assert.True(game.host.engine.quitting);
    }

    [Fact]
    public void The_menus_quit_button_asks_first_and_stay_keeps_the_game()
    {
        using var game = HeadlessGame.Start(frames: 3);
        game.Click("quitButton");
        Settle(game);
        Assert.Equal("quitButton", Focused);
        game.host.PressKey(Key.Right);
        game.Frames(1);
        Assert.Equal("stayButton", Focused);
        game.host.PressKey(Key.Enter);
        Settle(game);
        Assert.False(WindowOpen("Quit"));
        Assert.False(game.host.engine.quitting);
        Assert.Equal("quitButton", Focused); // the one that opened it
    }

    // A fixture layout: a grid of three rows of three, made out of order, and a panel covering one corner.
    static Button[,] Grid(bool coverLast)
    {
        var grid = new Button[3, 3];
        var canvas = HeadlessGame.current.Scene.Add(new SceneObject("Fixture").With(new Canvas()).With(RectTransform.Fill()));
        int[] madeIn = { 7, 2, 5, 0, 8, 3, 1, 6, 4 };
        foreach (int k in madeIn)
        {
            int row = k / 3, column = k % 3;
            var button = new Button();
            canvas.Child(new SceneObject($"b{row}{column}").With(RectTransform.At(0.5f, 0.5f, 200f, 120f, x: (column - 1) * 260f, y: (1 - row) * 200f + column * 12f)).With(new Image()).With(button));
            grid[row, column] = button;
        }
        if (coverLast) canvas.Child(new SceneObject("Cover").With(RectTransform.At(0.5f, 0.5f, 300f, 200f, x: 260f, y: -200f)).With(new Image()));
        return grid;
    }

    [Fact]
    public void The_focus_reads_the_layout_in_rows_and_columns_not_in_the_order_things_were_made()
    {
        using var game = HeadlessGame.Start(scene: engine => Grid(coverLast: true), frames: 2);
        var steps = new List<string?>();
        void Press(Key key, bool shift = false)
        {
            game.host.input.keysHeld = shift ? new[] { Key.LeftShift } : null;
            game.host.PressKey(key);
            game.Frames(1);
            game.host.input.keysHeld = null;
            steps.Add(Focused);
        }
        Assert.Equal("b00", Focused);
        for (int i = 0; i < 8; i++) Press(Key.Tab);
        // The covered corner (b22) is skipped; Tab wraps round to the start.
        Assert.Equal(new string?[] { "b01", "b02", "b10", "b11", "b12", "b20", "b21", "b00" }, steps);
        steps.Clear();
        Press(Key.Tab, shift: true);
        Press(Key.Right); Press(Key.Up); Press(Key.Up); Press(Key.Up); Press(Key.Left); Press(Key.Left);
        Press(Key.Down); Press(Key.Right); Press(Key.Right); Press(Key.Down);
        // Up and Down keep to the column as near as the next row has one; Left and Right keep to the row.
        Assert.Equal(new string?[] { "b21", "b21", "b11", "b01", "b01", "b00", "b00", "b10", "b11", "b12", "b21" }, steps);
    }

    [Fact]
    public void Moving_the_mouse_hides_the_ring_and_a_key_brings_it_back_moving_the_focus_from_where_it_was()
    {
        using var game = HeadlessGame.Start(scene: engine => Grid(coverLast: false), frames: 3);
        game.host.PressKey(Key.Right);
        game.Frames(1);
        Assert.Equal("b01", game.UiFocus.ringOn?.name);
        game.host.input.mousePosition += new Vector2(40f, 10f);
        game.Frames(1);
        Assert.Null(game.UiFocus.ringOn);
        Assert.Equal("b01", Focused);
        game.Frames(5);
        Assert.Null(game.UiFocus.ringOn);
        // The press that shows the ring again moves it too, from where the focus was.
        game.host.PressButton(PadButton.DpadRight);
        game.Frames(1);
        Assert.Equal("b02", game.UiFocus.ringOn?.name);
    }

    // (the screen, the key, the control the screen opens on, where that first key takes the focus)
    public static TheoryData<string, Key, string, string> FirstPresses => new()
    {
        { "main menu", Key.Down, "startButton", "roadOfTheDayButton" },
        { "pause menu", Key.Down, "continueButton", "restartButton" },
        { "end screen", Key.Down, "restartButton", "raceAgainButton" },
        { "main menu", Key.Tab, "startButton", "roadOfTheDayButton" },
        { "pause menu", Key.Tab, "continueButton", "restartButton" },
        { "end screen", Key.Tab, "restartButton", "raceAgainButton" },
    };

    // A player who played with the mouse, or whose mouse was knocked, sees no ring: the first Down
    // or Tab shows it and moves it at once, on every screen, so Down and Enter never press the
    // button the screen opened on.
    [Theory]
    [MemberData(nameof(FirstPresses))]
    public void After_the_mouse_moved_the_first_Down_or_Tab_shows_the_ring_and_moves_the_focus(string screen, Key key, string opensOn, string movesTo)
    {
        using var game = HeadlessGame.Start(seed: 4, frames: 3);
        if (screen != "main menu")
        {
            game.Click("startButton");
            game.Frames(3);
        }
        if (screen == "pause menu") game.Click("pauseButton");
        if (screen == "end screen") game.EndRun(won: false);
        game.Frames(3);
        Assert.Equal(opensOn, Focused);
        game.host.input.mousePosition += new Vector2(40f, 10f);
        game.Frames(1);
        Assert.Null(game.UiFocus.ringOn);

        game.host.PressKey(key);
        game.Frames(1);
        Assert.Equal(movesTo, game.UiFocus.ringOn?.name);
        if (screen != "end screen") return;
        // Enter now races the same road again: PLAY AGAIN would have made a new one.
        var road = Flow.run.road;
        game.host.PressKey(Key.Enter);
        game.Frames(3);
        Assert.True(Flow.isGame && !Flow.isGameEnded, $"the run is {Flow.run.phase}");
        Assert.Equal(road, Flow.run.road);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void A_held_direction_repeats_at_the_same_pace_at_any_frame_rate(int framesPerSecond)
    {
        // A column of twenty buttons; Down held for 1.05 s moves once, then after 0.4 s every 0.12 s.
        using var game = HeadlessGame.Start(scene: engine =>
        {
            var canvas = engine.Scene.Add(new SceneObject("Column").With(new Canvas()).With(RectTransform.Fill()));
            for (int k = 0; k < 20; k++)
                canvas.Child(new SceneObject("b" + k).With(RectTransform.At(0.5f, 1f, 300f, 80f, y: -60f - k * 90f)).With(new Image()).With(new Button()));
        }, frames: 2);
        game.host.frameDuration = 1f / framesPerSecond;
        game.host.input.keysHeld = new[] { Key.Down };
        game.Seconds(1.05f);
        game.host.input.keysHeld = null;
        game.Frames(1);
        Assert.Equal("b7", Focused);
        // And the stick, held the same way, counts alike.
        game.host.input.gamepadStickY = 0.9f;
        game.Seconds(1.05f);
        game.host.input.gamepadStickY = 0f;
        game.Frames(1);
        Assert.Equal("b0", Focused);
    }

    [Fact]
    public void A_focused_slider_is_nudged_by_left_and_right_and_left_by_up_and_down()
    {
        Slider? slider = null;
        using var game = HeadlessGame.Start(scene: engine =>
        {
            var canvas = engine.Scene.Add(new SceneObject("Window").With(new Canvas()).With(RectTransform.Fill()));
            slider = new Slider { interactive = true, value = 0.5f };
            canvas.Child(new SceneObject("volume").With(RectTransform.At(0.5f, 0.6f, 600f, 60f)).With(slider));
            canvas.Child(new SceneObject("shown").With(RectTransform.At(0.5f, 0.7f, 600f, 60f)).With(new Slider { value = 0.3f })); // shows progress, takes no focus
            canvas.Child(new SceneObject("ok").With(RectTransform.At(0.5f, 0.4f, 300f, 100f)).With(new Image()).With(new Button()));
        }, frames: 2);
        Assert.Equal("volume", Focused);
        foreach (var (key, want) in new[] { (Key.Right, 0.55f), (Key.Right, 0.6f), (Key.Left, 0.55f) })
        {
            game.host.PressKey(key);
            game.Frames(1);
            Assert.Equal(want, slider!.value, 0.001f);
        }
        game.host.PressButton(PadButton.DpadLeft);
        game.Frames(1);
        Assert.Equal(0.5f, slider!.value, 0.001f);
        game.host.PressKey(Key.Down);
        game.Frames(1);
        Assert.Equal("ok", Focused);
        game.host.PressKey(Key.Up);
        game.Frames(1);
        Assert.Equal("volume", Focused);
    }
}
