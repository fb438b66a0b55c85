/// <summary>The Controls window: keys and gamepad buttons given to the run's actions, and the steering sensitivity.</summary>
public class ControlsTests
{
    static PlayerControl Player => HeadlessGame.current.PlayerControl;

    /// <summary>
    /// Returns with the Controls window open, as Rebind and Caption need it. The caller disposes
    /// the game. Pass a folder to share kept preferences between two launches.
    /// </summary>
    static HeadlessGame OpenControls(string? folder = null)
    {
        var game = HeadlessGame.Start(seed: 4, frames: 3, dataDirectory: folder);
        game.GameControl.OpenControls();
        game.Frames(2);
        return game;
    }

    /// <summary>
    /// Reads from HeadlessGame.current, and only from a button that is on show: with the window
    /// closed, the lookup fails with an exception instead of giving an empty text.
    /// </summary>
    static string Caption(string buttonName) => HeadlessGame.current.host.FindShownButton(buttonName)!.gameObject.GetComponentInChildren<Label>()!.text;

    // Presses a key cap, then the key (or button) the player wants there.
    static void Rebind(HeadlessGame game, BoundAction action, Key key)
    {
        // Cap names are "key" or "pad" followed by the action's enum name, as in keySteerLeft, so
        // renaming a BoundAction member changes which button is looked for. The caption check
        // proves the game is waiting before the key is pressed.
        game.Click("key" + action);
        Assert.Equal("Press a key...", Caption("key" + action));
        game.host.PressKey(key);
        game.Frames(1);
    }

    /// <summary>
    /// The same steps for the gamepad column; the type of the last argument picks the overload.
    /// </summary>
    static void Rebind(HeadlessGame game, BoundAction action, PadButton button)
    {
        game.Click("pad" + action);
        Assert.Equal("Press a button...", Caption("pad" + action));
        game.host.PressButton(button);
        game.Frames(1);
    }

    /// <summary>
    /// The Controls window has to be closed first, since the start button belongs to the menu
    /// behind it.
    /// </summary>
    static void StartRunFromControls(HeadlessGame game)
    {
        game.Click("closeButton");
        game.Click("startButton");
        game.Frames(2);
    }

    /// <summary>
    /// Each row binds either a key or a button and leaves the other as None. The last number is the
    /// sign expected of playerPositionBetweenLines: positive to the left, negative to the right.
    /// </summary>
    public static TheoryData<BoundAction, Key, PadButton, float> Rebound => new()
    {
        { BoundAction.SteerLeft, Key.J, PadButton.None, 1f },
        { BoundAction.SteerRight, Key.L, PadButton.None, -1f },
        { BoundAction.SteerLeft, Key.None, PadButton.LeftShoulder, 1f },
        { BoundAction.SteerRight, Key.None, PadButton.X, -1f },
    };

    [Theory]
    [MemberData(nameof(Rebound))]
    public void A_rebound_key_or_button_steers_the_runner_and_the_old_one_no_longer_does(BoundAction action, Key key, PadButton button, float side)
    {
        using var game = OpenControls();
        // Read before rebinding, because afterwards the old key and button can no longer be asked
        // for.
        var old = game.Bindings.Of(action);
        if (key != Key.None) Rebind(game, action, key);
        else Rebind(game, action, button);
        Assert.Equal(key != Key.None ? Bindings.NameOf(key) : Bindings.NameOf(button), key != Key.None ? Caption("key" + action) : Caption("pad" + action));
        StartRunFromControls(game);

        // The old control is held first, while the runner is still at exactly 0, so even a trace
        // of steering from it would show.
        if (key != Key.None) game.host.input.keysHeld = new[] { old.key };
        else game.host.input.buttonsHeld = new[] { old.pad };
        game.Frames(20);
        Assert.Equal(0f, Player.playerPositionBetweenLines);

        // Both devices are set, one of them to null, so that the new control is the only one held.
        game.host.input.keysHeld = key != Key.None ? new[] { key } : null;
        game.host.input.buttonsHeld = key != Key.None ? null : new[] { button };
        // Thirty frames at 1/60 s give 0.5 × 0.0018 × 9 = 0.0081 to the expected side. One frame
        // is worth 0.00027, more than the tolerance of 0.0002, so a single frame lost or gained
        // fails the test.
        game.Frames(30);
        // Half a second of steady steering, as the arrows have always steered.
        Assert.Equal(side * 30 * (1f / 60f) * 0.0018f * 9f, Player.playerPositionBetweenLines, 0.0002f);
    }

    [Fact]
    public void The_default_keys_and_buttons_steer_and_a_and_d_steer_until_an_action_takes_them()
    {
        using var game = OpenControls();
        Assert.Equal(("Left arrow", "D-pad left"), (Caption("keySteerLeft"), Caption("padSteerLeft")));
        Assert.Equal(("Right arrow", "D-pad right"), (Caption("keySteerRight"), Caption("padSteerRight")));
        Assert.Equal(("Esc", "Start"), (Caption("keyPause"), Caption("padPause")));
        // A steers left while no action owns it, so giving it to steer right shows that a binding
        // outranks that built-in use.
        Rebind(game, BoundAction.SteerRight, Key.A);
        StartRunFromControls(game);

        game.host.input.buttonsHeld = new[] { PadButton.DpadLeft };
        game.Frames(10);
        Assert.True(Player.playerPositionBetweenLines > 0.002f, "the D-pad steers left");
        game.host.input.buttonsHeld = null;
        // The runner is already left of the middle, so from here on direction is judged by the
        // change from this value and not by its sign.
        float before = Player.playerPositionBetweenLines;
        game.host.input.keysHeld = new[] { Key.A }; // now steer right's own key
        game.Frames(10);
        Assert.True(Player.playerPositionBetweenLines < before - 0.002f, "A steers right");
        game.host.input.keysHeld = new[] { Key.D }; // still unbound: it steers right as it always has
        before = Player.playerPositionBetweenLines;
        game.Frames(5);
        Assert.True(Player.playerPositionBetweenLines < before - 0.001f, "D steers right");
    }

    /// <summary>
    /// Each row reads: this action is given this key, and the other action must end up with that
    /// one. In the last row retry takes the left arrow, and steer left gets R, which retry held by
    /// default.
    /// </summary>
    public static TheoryData<BoundAction, Key, BoundAction, Key> KeySwaps => new()
    {
        // Steer left takes steer right's key; steer right takes the one steer left gave up.
        { BoundAction.SteerLeft, Key.Right, BoundAction.SteerRight, Key.Left },
        { BoundAction.SteerRight, Key.Left, BoundAction.SteerLeft, Key.Right },
        // Esc cannot steer: steer left, whose key pause took, falls back on A.
        { BoundAction.Pause, Key.Left, BoundAction.SteerLeft, Key.A },
        { BoundAction.Retry, Key.Left, BoundAction.SteerLeft, Key.R },
    };

    [Theory]
    [MemberData(nameof(KeySwaps))]
    public void A_key_already_in_use_is_swapped_not_doubled(BoundAction action, Key key, BoundAction other, Key othersKey)
    {
        using var game = OpenControls();
        Rebind(game, action, key);
        Assert.Equal(key, game.Bindings.Of(action).key);
        Assert.Equal(othersKey, game.Bindings.Of(other).key);
        Assert.Equal(Bindings.NameOf(othersKey), Caption("key" + other));
        // Counts the different keys over all the actions: if two shared one, the count would fall
        // below the number of actions.
        Assert.Equal(Bindings.actions.Length, Bindings.actions.Select(a => game.Bindings.Of(a).key).Distinct().Count());
    }

    /// <summary>
    /// The swap rule for buttons, with the same columns as the key rows. Pause takes D-pad left,
    /// for example, and steer left receives Start, which pause gave up.
    /// </summary>
    [Theory]
    [InlineData(BoundAction.SteerLeft, PadButton.DpadRight, BoundAction.SteerRight, PadButton.DpadLeft)]
    [InlineData(BoundAction.Pause, PadButton.DpadLeft, BoundAction.SteerLeft, PadButton.Start)]
    [InlineData(BoundAction.Retry, PadButton.Start, BoundAction.Pause, PadButton.Y)]
    public void A_gamepad_button_already_in_use_is_swapped_not_doubled(BoundAction action, PadButton button, BoundAction other, PadButton othersButton)
    {
        using var game = OpenControls();
        Rebind(game, action, button);
        Assert.Equal(button, game.Bindings.Of(action).pad);
        Assert.Equal(othersButton, game.Bindings.Of(other).pad);
        Assert.Equal(Bindings.NameOf(othersButton), Caption("pad" + other));
    }

    /// <summary>
    /// With Escape the wait for a key is cancelled before the gamepad cap is clicked. With None it
    /// is still open at that click, so this case covers going straight from one wait to another.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.None)]
    public void Esc_cancels_the_wait_and_reserved_keys_are_passed_over(Key first)
    {
        using var game = OpenControls();
        game.Click("keySteerLeft");
        // None of these keys may be bound or end the wait, so the caption has to stay the same
        // after each press.
        foreach (var reserved in new[] { Key.Space, Key.Enter, Key.Tab, Key.F11, Key.F3 })
        {
            game.host.PressKey(reserved);
            game.Frames(1);
            Assert.Equal("Press a key...", Caption("keySteerLeft"));
        }
        // Sets a known screen mode for the rest of the test, whatever the keys pressed above have
        // done to it.
        game.Screen.fullScreen = false;
        if (first == Key.Escape)
        {
            game.host.PressKey(Key.Escape);
            game.Frames(2);
            Assert.Equal("Left arrow", Caption("keySteerLeft")); // the wait is over, the window still open
            Assert.False(game.Bindings.listening);
        }
        // A gamepad button does not answer a wait for a key; the pad's Back cancels it.
        game.Click("padSteerLeft");
        game.host.PressKey(Key.J);
        game.Frames(1);
        Assert.Equal("Press a button...", Caption("padSteerLeft"));
        game.host.PressButton(PadButton.Back);
        game.Frames(1);
        Assert.Equal("D-pad left", Caption("padSteerLeft"));
        // Neither J nor Back was stored, and in the None case the abandoned wait for a key took
        // nothing either.
        Assert.Equal(Bindings.Default(BoundAction.SteerLeft), game.Bindings.Of(BoundAction.SteerLeft));
        game.host.PressKey(Key.Escape);
        game.Frames(2);
        Assert.False(game.IsShown("keySteerLeft"), "Esc closes the window once nothing waits");
    }

    [Fact]
    public void The_pause_binding_pauses_a_run_and_continues_it_and_esc_still_pauses()
    {
        using var game = OpenControls();
        Rebind(game, BoundAction.Pause, Key.P);
        Rebind(game, BoundAction.Pause, PadButton.Y);
        StartRunFromControls(game);
        // Each control is pressed twice, once to pause and once to continue. Esc is among them
        // although P has replaced it as the bound key: it must keep working whatever the binding
        // says.
        foreach (var press in new Action[] { () => game.host.PressKey(Key.P), () => game.host.PressButton(PadButton.Y), () => game.host.PressKey(Key.Escape) })
        {
            press();
            game.Frames(2);
            Assert.Equal("PauseMenu", game.CurrentScreenName);
            press();
            game.Frames(2);
            Assert.Equal("InGame", game.CurrentScreenName);
        }
        // Y was retry's button, so the swap has handed Start to retry. Pressing it must leave the
        // game screen up and not open the pause menu.
        game.host.PressButton(PadButton.Start); // no longer pause's
        game.Frames(2);
        Assert.Equal("InGame", game.CurrentScreenName);
    }

    [Fact]
    public void The_try_again_binding_is_rebound_and_kept_and_only_the_new_key_starts_the_road_over()
    {
        // Two launches share this folder, the second reading what the first has kept.
        var folder = Path.Combine(Path.GetTempPath(), "skyskipper-test-" + Guid.NewGuid().ToString("N"));
        var game = OpenControls(folder);
        Assert.Equal(("R", "Y button"), (Caption("keyRetry"), Caption("padRetry")));
        Rebind(game, BoundAction.Retry, Key.T);
        Rebind(game, BoundAction.Retry, PadButton.RightShoulder);
        Assert.Equal(("T", "Right bumper"), (Caption("keyRetry"), Caption("padRetry")));
        // The first game is stopped before the second starts on the same folder.
        game.host.engine.Stop();

        using var again = HeadlessGame.Start(seed: 4, frames: 3, dataDirectory: folder);
        Assert.Equal(new Binding(Key.T, PadButton.RightShoulder), again.Bindings.Of(BoundAction.Retry));
        again.Click("startButton");
        again.Seconds(1f);
        again.host.PressKey(Key.R);
        again.host.PressButton(PadButton.Y);
        again.Frames(30);
        // About a second has been played before the presses and half a second after them. A
        // restart would have set the count back to some 30 ticks, so more than 60 means that
        // neither old control did anything.
        Assert.True(again.GameControl.run.ticks > 60, "R and Y no longer start the road over");
        foreach (var press in new Action[] { () => again.host.PressKey(Key.T), () => again.host.PressButton(PadButton.RightShoulder) })
        {
            again.Seconds(1f);
            press();
            again.Ticks(30);
            // A second of play comes before the press, so without a restart the count would be
            // well over 60. Fewer than 30 ticks after a wait of 30 shows that the road began again
            // within that wait.
            Assert.InRange(again.GameControl.run.ticks, 1, 29);
        }
    }

    // A file from before trying again could be bound keeps its keys: the new action takes its
    // defaults only where they are free, and waits for a key of its own where they are not.
    [Theory]
    [InlineData("""{"Pause": {"key": "R", "pad": "Y"}}""", Key.R, PadButton.Y, Key.None, PadButton.None)]
    [InlineData("""{"Pause": {"key": "P", "pad": "Start"}}""", Key.P, PadButton.Start, Key.R, PadButton.Y)]
    public void Bindings_kept_before_trying_again_keep_their_keys_and_it_takes_only_free_ones(string bindings, Key pauseKey, PadButton pausePad, Key retryKey, PadButton retryPad)
    {
        var folder = Path.Combine(Path.GetTempPath(), "skyskipper-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // Written before the launch, with pause as the only action in it: retry and the steering
        // actions are missing, as they would be from an older file.
        File.WriteAllText(Path.Combine(folder, Preferences.fileName), "{\"bindings\": " + bindings + "}");
        using var game = HeadlessGame.Start(dataDirectory: folder);
        Assert.Equal(new Binding(pauseKey, pausePad), game.Bindings.Of(BoundAction.Pause));
        // Where pause holds R and Y, both of retry's defaults are taken and it gets None for each.
        // Where pause holds P and Start, R and Y are free and retry receives them.
        Assert.Equal(new Binding(retryKey, retryPad), game.Bindings.Of(BoundAction.Retry));
        Assert.Equal(Bindings.Default(BoundAction.SteerLeft), game.Bindings.Of(BoundAction.SteerLeft));
        // A missing action is no damage, so the log must not carry the message about defaults.
        Assert.Equal(0, game.Log.CountContaining("default keys and buttons stand"));
    }

    [Fact]
    public void Reset_to_defaults_brings_back_every_key_button_and_the_sensitivity()
    {
        using var game = OpenControls();
        // These changes reach further than the actions named, because of the swaps: steer right
        // now has the left arrow, and steer left has the Start button. The reset must therefore
        // restore the swap partners too.
        Rebind(game, BoundAction.SteerLeft, Key.Right);
        Rebind(game, BoundAction.Pause, PadButton.DpadLeft);
        game.Scene.FindActive<ControlsWindow>()!.sensitivity.SetByPlayer(1f);
        Assert.Equal(2f, game.Preferences.steerSensitivity);

        game.Click("resetControlsButton");
        // Goes through all the actions, so one added later is covered without a change here.
        foreach (var action in Bindings.actions) Assert.Equal(Bindings.Default(action), game.Bindings.Of(action));
        Assert.Equal(1f, game.Preferences.steerSensitivity);
        Assert.Equal(("Left arrow", "Right arrow", "Start", "D-pad left"), (Caption("keySteerLeft"), Caption("keySteerRight"), Caption("padPause"), Caption("padSteerLeft")));
        Assert.Equal("100%", game.Scene.FindActive<ControlsWindow>()!.sensitivityText.text);
    }

    [Fact]
    public void Bindings_and_sensitivity_are_kept_across_launches()
    {
        var folder = Path.Combine(Path.GetTempPath(), "skyskipper-test-" + Guid.NewGuid().ToString("N"));
        var game = OpenControls(folder);
        Rebind(game, BoundAction.SteerLeft, Key.J);
        Rebind(game, BoundAction.Pause, PadButton.Y);
        // The slider's left end stands for a sensitivity of 0.5, which the second launch must
        // bring back as 50%.
        game.Scene.FindActive<ControlsWindow>()!.sensitivity.SetByPlayer(0f);
        game.host.engine.Stop(); // the game closes; its folder stays for the next launch
        // The action is kept under its enum name, so renaming the member would orphan the bindings
        // players already have.
        Assert.Contains("\"SteerLeft\"", File.ReadAllText(Path.Combine(folder, Preferences.fileName)));

        using var again = OpenControls(folder);
        // Only the key was rebound, so the button half still has its default; for pause below it
        // is the other way round.
        Assert.Equal(new Binding(Key.J, PadButton.DpadLeft), again.Bindings.Of(BoundAction.SteerLeft));
        Assert.Equal(new Binding(Key.Escape, PadButton.Y), again.Bindings.Of(BoundAction.Pause));
        Assert.Equal(0.5f, again.Preferences.steerSensitivity);
        Assert.Equal(("J", "Y button", "50%"), (Caption("keySteerLeft"), Caption("padPause"), again.Scene.FindActive<ControlsWindow>()!.sensitivityText.text));
        // What the game itself wrote must read back without a word about bindings in the log.
        Assert.Equal(0, again.Log.CountContaining("bindings"));
    }

    /// <summary>
    /// Columns: the bindings entry, then what steer left and pause must end up with. Key and button
    /// are judged separately: in the first row the unknown key "Jump" falls back to the left arrow
    /// while DpadUp is kept. Numbers, lists of names, reserved keys and Escape for steering are
    /// refused. An unknown action or a malformed one does not stop P from reaching pause. When both
    /// actions claim P, both return to their defaults, and an array in place of the object leaves
    /// everything at default.
    /// </summary>
    public static TheoryData<string, Binding, Binding> Damaged => new()
    {
        { """{"SteerLeft": {"key": "Jump", "pad": "DpadUp"}}""", new(Key.Left, PadButton.DpadUp), new(Key.Escape, PadButton.Start) },
        { """{"SteerLeft": {"key": "7"}, "Pause": {"pad": 5}}""", new(Key.Left, PadButton.DpadLeft), new(Key.Escape, PadButton.Start) },
        { """{"SteerLeft": {"key": "Escape"}, "Pause": {"key": "Space"}}""", new(Key.Left, PadButton.DpadLeft), new(Key.Escape, PadButton.Start) },
        { """{"SteerLeft": {"key": "Left, Right"}, "Pause": {"pad": "Back"}}""", new(Key.Left, PadButton.DpadLeft), new(Key.Escape, PadButton.Start) },
        { """{"Jump": {"key": "J"}, "Pause": {"key": "P"}}""", new(Key.Left, PadButton.DpadLeft), new(Key.P, PadButton.Start) },
        { """{"SteerLeft": "J", "Pause": {"key": "P"}}""", new(Key.Left, PadButton.DpadLeft), new(Key.P, PadButton.Start) },
        { """{"SteerLeft": {"key": "P"}, "Pause": {"key": "P"}}""", new(Key.Left, PadButton.DpadLeft), new(Key.Escape, PadButton.Start) },
        { """["J"]""", new(Key.Left, PadButton.DpadLeft), new(Key.Escape, PadButton.Start) },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_bindings_entry_keeps_its_default_with_one_line_and_the_rest_is_read(string bindings, Binding steerLeft, Binding pause)
    {
        var folder = Path.Combine(Path.GetTempPath(), "skyskipper-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // The graphics setting stands beside the damaged entry to show that the damage stays
        // inside the bindings.
        File.WriteAllText(Path.Combine(folder, Preferences.fileName), "{\"graphics\": \"low\", \"bindings\": " + bindings + "}");
        using var game = HeadlessGame.Start(dataDirectory: folder);
        Assert.Equal(steerLeft, game.Bindings.Of(BoundAction.SteerLeft));
        Assert.Equal(pause, game.Bindings.Of(BoundAction.Pause));
        Assert.Equal(Bindings.Default(BoundAction.SteerRight), game.Bindings.Of(BoundAction.SteerRight));
        Assert.False(game.Preferences.highGraphics); // the rest of the file is read as it was
        // Exactly one line, even for rows with two bad entries such as "7" and 5: the faults are
        // reported together.
        Assert.Equal(1, game.Log.CountContaining("bindings"));
        // No .bak file may appear, since bad bindings are no reason to treat the whole preferences
        // file as broken.
        Assert.False(File.Exists(Path.Combine(folder, Preferences.fileName + ".bak")));
    }

    /// <summary>
    /// The slider's place from 0 to 1 maps evenly to 0.5 up to 2, that is 0.5 + 1.5 × place: a
    /// third gives 1, and a half gives 1.25. A third is also where an untouched slider stands.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, "50%")]
    [InlineData(1f / 3f, 1f, "100%")]
    [InlineData(1f, 2f, "200%")]
    [InlineData(0.5f, 1.25f, "125%")]
    public void The_sensitivity_slider_runs_from_half_to_twice_in_steps_of_five(float place, float sensitivity, string shown)
    {
        using var game = OpenControls();
        var window = game.Scene.FindActive<ControlsWindow>()!;
        Assert.Equal(1f / 3f, window.sensitivity.value, 0.001f);
        // Moved away first, so that the case of a third is a real change and not a repeat of the
        // starting value.
        window.sensitivity.SetByPlayer(0.9f);
        window.sensitivity.SetByPlayer(place);
        Assert.Equal(sensitivity, game.Preferences.steerSensitivity, 0.0001f);
        Assert.Equal(shown, window.sensitivityText.text);
    }

    /// <summary>
    /// Returns only the hint's first line, the one about steering. It needs the game screen to be
    /// active, so call it during a run.
    /// </summary>
    static string SteerHintShown()
    {
        var hint = HeadlessGame.current.Scene.FindActive<InGameScreen>()!.gameObject.Find("Hint")!.GetComponent<Label>()!;
        return hint.text.Split('\n')[0];
    }

    // The run's first hint says how to steer with what the player last used: the keys by the names
    // they are bound to, the gamepad, or the mouse; and it follows a change of hands while it shows.
    [Fact]
    public void The_steering_hint_names_the_hands_last_used_as_they_are_bound()
    {
        using var game = OpenControls();
        // One key and one button are rebound, on opposite sides, so each wording has to mix a new
        // name with a default one.
        Rebind(game, BoundAction.SteerLeft, Key.Q);
        Rebind(game, BoundAction.SteerRight, PadButton.RightShoulder);
        game.Click("closeButton");
        // Started with Enter on the main menu: the keys, as bound.
        game.host.PressKey(Key.Enter);
        game.Frames(3);
        Assert.True(game.GameControl.run.isTimed);
        Assert.Equal("Hold Q or Right arrow to steer", SteerHintShown());
        // The stick pushed: the gamepad's words, its bound buttons named.
        game.host.input.gamepadStickX = 1f;
        game.Frames(1);
        // The stick is let go before the hint is read: the words must stay with the device last
        // used, not only while it is being pushed.
        game.host.input.gamepadStickX = 0f;
        game.Frames(1);
        Assert.Equal("Stick or D-pad left / Right bumper to steer", SteerHintShown());
        // The mouse pressed and dragged.
        game.Drag(dxPerFrame: 4f, frames: 3);
        game.Release();
        game.Frames(1);
        Assert.Equal(SteerHint.drag, SteerHintShown());
        // A bound key again, and the next run opens with the keys' words.
        game.host.PressKey(Key.Q);
        game.Frames(2);
        Assert.Equal("Hold Q or Right arrow to steer", SteerHintShown());
        // The run is restarted through on-screen buttons, and the hint must still open with the
        // keys: those clicks do not count as steering by mouse.
        game.Click("pauseButton");
        game.Click("restartButton");
        game.Frames(3);
        Assert.Equal("Hold Q or Right arrow to steer", SteerHintShown());
    }

    /// <summary>
    /// Pairs of a way to steer and a sensitivity; at 0.5 the runner must move half as far as at 1,
    /// and at 2 twice as far.
    /// </summary>
    public static TheoryData<string, float> Hands => new() { { "drag", 0.5f }, { "drag", 2f }, { "keys", 0.5f }, { "keys", 2f }, { "stick", 2f } };

    [Theory]
    [MemberData(nameof(Hands))]
    public void The_sensitivity_scales_drags_keys_and_the_stick_in_proportion(string hand, float sensitivity)
    {
        // Plays the same short piece in a fresh game with the same seed, so that sensitivity is
        // the only difference between two calls. Returns how far the runner has moved from the
        // middle, with its sign.
        float Sideways(float s)
        {
            using var game = HeadlessGame.StartRun(seed: 4);
            game.Preferences.steerSensitivity = s;
            game.Frames(1);
            if (hand == "drag") game.Drag(dxPerFrame: 20f, frames: 5);
            else
            {
                if (hand == "keys") game.host.input.keysHeld = new[] { Key.Right };
                else game.host.input.gamepadStickX = 1f;
                game.Frames(10);
            }
            return Player.playerPositionBetweenLines;
        }
        float plain = Sideways(1f);
        // Guards the comparison below: if the hand did not steer at all, 0 times any sensitivity
        // would equal 0 and the test would pass for nothing.
        Assert.True(MathF.Abs(plain) > 0.001f, $"the {hand} steered {plain}");
        Assert.Equal(plain * sensitivity, Sideways(sensitivity), 0.00005f);
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void The_pilot_plays_the_same_run_whatever_the_sensitivity()
    {
        (string report, float steered) Pilot(float sensitivity)
        {
            // Each call starts the same road from seed 1 and differs only in the sensitivity set
            // before the pilot is added.
            using var game = HeadlessGame.Start(seed: 1, frames: 1);
            game.Preferences.steerSensitivity = sensitivity;
            // The expert leaves the road at every bend it safely can: its drags count the most.
            var pilot = game.Scene.Add(new SceneObject("Autopilot")).AddComponent(new Autopilot(PilotStyle.Expert) { runsWanted = 1 });
            float steered = 0f;
            // Ends when the game quits, or after 9000 frames (150 seconds at 60 a second), so that
            // a pilot that never finishes cannot hang the test.
            for (int frame = 0; frame < 150 * 60 && !game.host.engine.quitting; frame++)
            {
                game.Frames(1);
                // Sums the absolute sideways input of each frame; with signs kept, left and right
                // would cancel out.
                steered += MathF.Abs(Player.ChangeInLinePosition.X);
            }
            // Also fails if the frame limit was reached before the run gave its report.
            Assert.Single(pilot.reports);
            return (pilot.reports[0], steered);
        }
        var plain = Pilot(1f);
        // The pilot must really have steered, or equal results would say nothing about
        // sensitivity.
        Assert.True(plain.steered > 100f, $"the pilot steered {plain.steered} pixels: {plain.report}");
        // The report and the summed steering are compared exactly, without a tolerance: the
        // pilot's input must not be scaled at all, neither down here nor up below.
        Assert.Equal(plain, Pilot(0.5f));
        Assert.Equal(plain, Pilot(2f));
    }
}
