/// <summary>
/// A run is its road and its inputs, tick by tick: the same inputs give the same run (every tick's
/// fingerprint) at any frame rate and with uneven frames, a kept run's inputs played again give it
/// back, and a pause or a lost focus at any tick of the start or of the second after an outcome
/// still ends the run once, paid and kept.
/// </summary>
public class TickRunTests
{
    static GameControl Flow => HeadlessGame.current.GameControl;
    static PlayerControl Player => HeadlessGame.current.PlayerControl;

    // A hand that works by the run's own ticks, not by frames: left a while, a long pull right off
    // the road and back in the air, left again. The same ticks of input at any frame rate.
    internal static Func<InputFrame, InputFrame> ScriptedHand(GameControl flow) => frame =>
    {
        int t = flow.run.ticks;
        frame.keysHeld = t switch
        {
            >= 20 and < 40 => new[] { Key.Left },
            >= 90 and < 110 => new[] { Key.Right },
            >= 130 and < 150 => new[] { Key.Left },
            >= 200 and < 215 => new[] { Key.Right },
            _ => null,
        };
        return frame;
    };

    // Frame lengths for a rate, or a fixed spread of uneven ones (0 stands for that).
    static Func<int, float> FramesAt(int fps)
    {
        if (fps > 0) return _ => 1f / fps;
        var random = new Random(11);
        return _ => (float)(0.002 + random.NextDouble() * 0.06);
    }

    static (List<ulong> hashes, int ticks) PlayScripted(int fps, int ticks)
    {
        using var game = HeadlessGame.StartRun(seed: 4);
        game.Input.pilot = ScriptedHand(game.GameControl);
        var frame = FramesAt(fps);
        for (int i = 0; Flow.run.ticks < ticks && Flow.run.isTimed; i++)
        {
            game.host.frameDuration = frame(i);
            game.Frames(1);
        }
        game.Input.pilot = null;
        return (Flow.runHashes.GetRange(0, Math.Min(ticks, Flow.runHashes.Count)), Flow.run.ticks);
    }

    [Fact]
    public void The_same_ticks_of_input_give_the_same_run_at_every_frame_rate_and_with_uneven_frames()
    {
        var (expected, _) = PlayScripted(60, 360);
        Assert.True(expected.Count >= 300, "the scripted run ended before it had been compared");
        foreach (int fps in new[] { 10, 30, 144, 240, 1000, 0 })
        {
            var (hashes, _) = PlayScripted(fps, 360);
            Assert.Equal(expected.Count, hashes.Count);
            for (int t = 0; t < expected.Count; t++)
                Assert.True(expected[t] == hashes[t], $"at {(fps == 0 ? "uneven frames" : fps + " fps")} the run first differs at tick {t}");
        }
    }

    // A mouse hand by the run's ticks, in shares of the window's width: a drag right off the road,
    // a turn in the air, then a slow drag of a few pixels a tick back and forth.
    static InputFrame DraggingHand(InputFrame frame)
    {
        int t = Flow.run.ticks;
        float share = t switch
        {
            < 10 => 0f,
            < 40 => (t - 10) * 0.015f,
            < 70 => 0.45f - (t - 40) * 0.01f,
            < 200 => 0.15f + (t - 70) * 0.0021f,
            _ => 0.42f - (t - 200) * 0.0017f,
        };
        frame.mouseHeld = t >= 5;
        frame.mousePosition = new Vector2(HeadlessGame.current.Screen.width * (0.3f + share), HeadlessGame.current.Screen.height / 2f);
        return frame;
    }

    static (List<short> inputs, List<ulong> hashes, bool flew) PlayDragged(int width, int height, IReadOnlyList<short>? follow = null)
    {
        using var game = HeadlessGame.Start(seed: 4, frames: 3, options: new EngineOptions { screenWidth = width, screenHeight = height });
        if (follow != null) Player.inputsToFollow = follow;
        else game.Input.pilot = DraggingHand;
        game.Click("startButton");
        game.Frames(1);
        bool flew = false;
        while (Flow.run.ticks < 300 && Flow.run.isTimed)
        {
            game.Frames(1);
            flew |= Player.isFlying;
        }
        game.Input.pilot = null;
        return (new List<short>(Flow.runInputs.AsSpan().ToArray()), new List<ulong>(Flow.runHashes), flew);
    }

    [Fact]
    public void The_same_drags_across_the_window_give_the_same_run_in_a_small_and_a_large_window_and_replay_alike_in_either()
    {
        var (inputs, hashes, flew) = PlayDragged(540, 960);
        Assert.True(hashes.Count >= 250, "the dragged run ended before it had been compared");
        Assert.True(flew, "the drag never took the runner off the road");
        // The same hand across a window of another size and shape keeps the same steering, tick for tick.
        var (wide, wideHashes, _) = PlayDragged(1920, 1080);
        Assert.Equal(inputs, wide);
        Assert.Equal(hashes, wideHashes);
        // And the small window's kept steering, followed in the large window, is the same run.
        var (_, followed, _) = PlayDragged(1920, 1080, inputs);
        Assert.Equal(hashes, followed.GetRange(0, Math.Min(hashes.Count, followed.Count)));
    }

    [Theory]
    [Trait("Category", "Slow")]
    [InlineData(PilotStyle.Expert)]
    [InlineData(PilotStyle.Standard)]
    public void A_whole_run_played_again_from_its_kept_inputs_at_another_frame_rate_is_the_same_run(PilotStyle style)
    {
        List<short> inputs;
        List<ulong> hashes;
        int ticks;
        bool won;
        using (var played = HeadlessGame.Start(seed: 3, frames: 0, scene: engine =>
        {
            StartupScene.Build(engine);
            HeadlessGame.current.Scene.Add(new SceneObject("Autopilot")).AddComponent(new Autopilot(style) { runsWanted = 1 });
        }))
        {
            for (int i = 0; i < 150 * 60 && !played.host.engine.quitting; i++) played.Frames(1);
            Assert.Equal(RunPhase.Ended, Flow.run.phase);
            inputs = new List<short>(Flow.runInputs.AsSpan().ToArray());
            hashes = new List<ulong>(Flow.runHashes);
            ticks = Flow.run.ticks;
            won = Flow.run.won;
        }

        using var again = HeadlessGame.Start(seed: 3, frames: 3);
        Player.inputsToFollow = inputs;
        again.Click("startButton");
        again.host.frameDuration = 1f / 144f;
        for (int i = 0; i < 150 * 144 && Flow.run.phase != RunPhase.Ended; i++) again.Frames(1);
        Assert.Equal(ticks, Flow.run.ticks);
        Assert.Equal(won, Flow.run.won);
        Assert.Equal(hashes, Flow.runHashes);
    }

    // (where in the run the pause comes, and whether it is the window losing focus instead)
    public static TheoryData<string, bool> Waits => new()
    {
        { "start", false }, { "start", true },
        { "loss", false }, { "loss", true },
        { "finish", false }, { "finish", true },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_pause_at_any_tick_of_the_start_or_of_the_second_after_an_outcome_still_ends_the_run_once_paid_and_kept(string wait, bool byFocus)
    {
        using var game = HeadlessGame.Start(seed: 7, frames: 3);
        int span = wait == "start" ? 3 : Run.endingTicks + 2;
        for (int at = 0; at <= span; at++)
        {
            int coins = game.SaveGame.gameValues.money;
            int saves = game.SaveGame.saveCount;
            Assert.True(game.host.Click(at == 0 && wait != "start" ? "startButton" : Flow.run.phase == RunPhase.Menu ? "startButton" : "restartButton"));
            game.Ticks(1);
            if (wait != "start") game.Ticks(2);
            if (wait == "loss")
            {
                var p = Player.transform.position;
                Player.transform.position = new Vector3(p.X, LevelTemplates.groundTop + 0.05f, p.Z);
                while (Flow.run.phase == RunPhase.Running) game.Ticks(1);
                Assert.Equal(RunPhase.Dying, Flow.run.phase);
            }
            else if (wait == "finish")
            {
                var road = game.AreaControl.createdRoad;
                int near = road.Count - 12;
                Player.transform.position = road[near];
                Player.playerCurrentPosition = near;
                while (!Flow.run.atFinish && Flow.run.phase != RunPhase.Ended) game.Ticks(1);
                Assert.True(Flow.run.atFinish);
            }
            game.Ticks(at);
            if (Flow.run.phase == RunPhase.Ended) break; // past the wait: nothing left to pause
            if (byFocus)
            {
                game.host.input.unfocused = true;
                game.Ticks(2);
                game.host.input.unfocused = false;
            }
            else game.Click("pauseButton");
            game.Ticks(30);
            // A pause that comes on the very tick the wait is over finds the end screen instead.
            if (Flow.run.phase == RunPhase.Paused) game.Click("continueButton");
            else Assert.True(wait != "start" && at >= Run.endingTicks - 2, $"{at} ticks into the {wait}, the pause left the run {Flow.run.phase}");
            for (int i = 0; i < 600 && Flow.run.phase != RunPhase.Ended; i++)
            {
                if (wait == "start" && Flow.run.phase == RunPhase.Running) break;
                game.Ticks(1);
            }
            if (wait == "start")
            {
                Assert.Equal(RunPhase.Running, Flow.run.phase);
                game.EndRun(won: true);
                game.Ticks(2);
            }
            Assert.Equal(RunPhase.Ended, Flow.run.phase);
            Assert.Equal(saves + 1, game.SaveGame.saveCount);
            Assert.True(game.SaveGame.gameValues.money >= coins);
            if (wait != "loss")
            {
                Assert.True(game.RoadRecords.Raced(Flow.run.road).HasValue, $"a won run paused {at} ticks into the wait kept no best time");
                // Kept whole: its inputs one a tick of its clock, so its file is written and proves it.
                Assert.Equal(Flow.run.ticks, Flow.runInputs.Count);
                Assert.NotNull(RunFile.Encode(Flow.run.road, Flow.run.ticks, Flow.runMedal, Flow.runInputs, Flow.runSamples));
            }
            Assert.Equal(0, game.Log.Count("A run cannot end"));
            game.Ticks(10);
        }
    }
}
