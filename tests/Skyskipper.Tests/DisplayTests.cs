/// <summary>The mission banner's slides, the score stars and the frame-rate counter.</summary>
public class DisplayTests
{
    /// <summary>
    /// Builds a banner in the current scene from two parts at chosen starting places. The width
    /// matters because the slide out is measured in widths; a start at zero means a part is already
    /// home.
    /// </summary>
    static (SceneObject banner, TaskText text, RectTransform top, RectTransform bottom) Banner(Vector2 topStart, Vector2 bottomStart, float width = 400f)
    {
        RectTransform Part(Vector2 start) => new() { anchoredPosition = start, sizeDelta = new Vector2(width, 80f) };
        var top = Part(topStart);
        var bottom = Part(bottomStart);
        var text = new TaskText();
        var banner = HeadlessGame.current.Scene.Add(new SceneObject("Banner").With(new RectTransform())
            .Child(new SceneObject("Top").With(top))
            .Child(new SceneObject("Bottom").With(bottom))
            .With(text));
        return (banner, text, top, bottom);
    }

    [Fact]
    public void A_task_slides_home_within_two_seconds_and_goes()
    {
        // An empty scene, so the only objects that move are those the test adds.
        using var game = HeadlessGame.Start(scene: engine => { });
        // Eight frames of a quarter second make up the two seconds the slide is allowed.
        game.host.frameDuration = 0.25f;
        var task = new InGameTask();
        var rect = new RectTransform { anchoredPosition = new Vector2(-500f, 300f) };
        game.Scene.Add(new SceneObject("Task").With(rect).With(task));
        game.Frames(8);
        Assert.True(rect.anchoredPosition.Length() < 1f, $"still at {rect.anchoredPosition}");
        Assert.True(task.isDestroyed);
    }

    [Fact]
    public void The_banner_slides_in_rests_and_slides_its_parts_out_by_2_1_times_their_width()
    {
        using var game = HeadlessGame.Start(scene: engine => { });
        game.host.frameDuration = 0.25f;
        var (banner, text, top, bottom) = Banner(new Vector2(-900f, 0f), new Vector2(900f, 0f));
        game.Frames(8);
        Assert.True(text.IsCentered);
        Assert.True(top.anchoredPosition.Length() < 1f);
        text.CloseText();
        game.Frames(8);
        // The top part came in from the left and leaves to the left; the bottom part mirrors it on
        // the right.
        Assert.Equal(-840f, top.anchoredPosition.X, 1f); // 2.1 × 400
        Assert.Equal(840f, bottom.anchoredPosition.X, 1f);
        Assert.True(banner.isDestroyed);
    }

    [Fact]
    public void Closing_while_sliding_in_slides_out_from_where_the_parts_are()
    {
        using var game = HeadlessGame.Start(scene: engine => { });
        // Short frames here, so that five of them, a twelfth of a second, leave the banner still
        // on its way in.
        game.host.frameDuration = 1f / 60f;
        var (banner, text, top, _) = Banner(new Vector2(-900f, 0f), new Vector2(900f, 0f));
        game.Frames(5);
        Assert.False(text.IsCentered);
        float before = top.anchoredPosition.X;
        text.CloseText();
        game.Frames(1);
        // Closing counts the banner as centred at once, although its parts never reached home.
        Assert.True(text.IsCentered);
        // A limit on how far right the part may go in this one frame: a snap from far off to the
        // home position before sliding out would exceed it.
        Assert.True(top.anchoredPosition.X < before + 200f);
        game.Seconds(3f);
        Assert.True(banner.isDestroyed);

        var (second, secondText, _, _) = Banner(Vector2.Zero, Vector2.Zero);
        game.Frames(1);
        Assert.True(secondText.IsCentered); // a part that starts at home has arrived
    }

    /// <summary>
    /// Builds three hidden stars, each with its burst on a child object, and hands them to the
    /// control in order. The same arrays are returned so that a test can see which stars are lit
    /// and how often each burst played.
    /// </summary>
    static (ScoreStarsControl control, SceneObject[] stars, ParticleEffect[] bursts) Stars()
    {
        var stars = new SceneObject[3];
        var bursts = new ParticleEffect[3];
        var root = new SceneObject("Stars");
        for (int k = 0; k < 3; k++)
        {
            bursts[k] = new ParticleEffect(LevelTemplates.popBurst);
            stars[k] = new SceneObject("Star" + k).Child(new SceneObject("Burst").With(bursts[k])).Hidden();
            root.Child(stars[k]);
        }
        var control = new ScoreStarsControl { stars = stars };
        HeadlessGame.current.Scene.Add(root.With(control));
        return (control, stars, bursts);
    }

    static bool[] Lit(SceneObject[] stars) => stars.Select(s => s.activeSelf).ToArray();

    [Fact]
    public void Raising_the_stars_lights_them_one_by_one_and_lowering_is_at_once()
    {
        using var game = HeadlessGame.Start(scene: engine => { });
        var (control, stars, bursts) = Stars();
        // Lets the control take its first steps before its state is changed.
        game.Frames(1);
        control.ChangeState(3);
        Assert.Equal(1, game.Log.Count("cur state : 0 state to go : 3"));
        // Each 0.35 second step may light one star more and no more than that, so the checks at
        // 0.35, 0.7 and 1.05 seconds pin the stars' spacing as well as their order.
        game.Seconds(0.35f);
        Assert.Equal(new[] { true, false, false }, Lit(stars));
        game.Seconds(0.35f);
        Assert.Equal(new[] { true, true, false }, Lit(stars));
        game.Seconds(0.35f);
        Assert.Equal(new[] { true, true, true }, Lit(stars));
        Assert.Equal(new[] { 1, 1, 1 }, bursts.Select(b => b.playCount));
        Assert.Equal(1, game.Log.Count("increased state to 3"));

        control.ChangeState(1);
        // No frame has run since the call: lowering does not go through the timed lighting.
        Assert.Equal(new[] { true, false, false }, Lit(stars));
        Assert.Equal(new[] { 1, 1, 1 }, bursts.Select(b => b.playCount));

        // A state past the three stars puts out even the one that was lit, but it is remembered,
        // so going to 3 afterwards counts as lowering.
        control.SetState(5);
        Assert.Equal(new[] { false, false, false }, Lit(stars));
        control.ChangeState(3); // lowers from 5: all three at once, no bursts
        Assert.Equal(new[] { true, true, true }, Lit(stars));
        Assert.Equal(new[] { 1, 1, 1 }, bursts.Select(b => b.playCount));
    }

    [Fact]
    public void The_frame_rate_averages_the_last_sixty_frames_and_survives_a_frame_of_no_time()
    {
        using var game = HeadlessGame.Start(scene: engine => { });
        var label = new Text();
        var counterObject = game.Scene.Add(new SceneObject("Counter").With(label));
        var counter = new FPSCounter { Counter = counterObject };
        game.Scene.Add(new SceneObject("FPS").With(counter));
        Assert.Equal(60, game.Time.targetFrameRate);
        // The samples begin filled with 60, so an average taken before sixty real frames have
        // passed is not pulled towards zero.
        Assert.Equal(60 * 60, counter.fps.Sum());

        // One over the duration, as a whole number: 1 / 0.02 = 50, 1 / 0.025 = 40, and 1 / 0.016 =
        // 62.5, which is shown as 62.
        foreach (var (duration, rate) in new[] { (0.02f, 50), (0.025f, 40), (0.016f, 62) })
        {
            game.host.frameDuration = duration;
            game.Frames(70); // frames quicker than a tick are counted by the next tick: sixty of them in seventy
            Assert.All(counter.fps, f => Assert.Equal(rate, f));
            Assert.Equal(rate.ToString(), label.text);
        }
        // A frame of no time has no rate, so the label must keep the last figure instead of
        // showing the result of a division by zero.
        game.host.frameDuration = 0f;
        game.Frames(3);
        Assert.Equal("62", label.text);
    }

    [Fact]
    public void F3_shows_the_frame_rate_at_once_on_any_screen_and_remembers_the_choice()
    {
        using var game = HeadlessGame.Start();
        // Found by name under the interface's root even while hidden, and the same object is
        // watched to the end.
        var counter = Flow().UIParent.gameObject.Find("Counter")!;
        Assert.False(counter.activeSelf);
        // Right after start-up, on the main menu: the counter shows there and then, not later in a run.
        game.host.PressKey(Key.F3);
        game.Frames(1);
        Assert.True(counter.activeSelf);
        Assert.True(game.Preferences.showFrameRate);
        Assert.Contains("\"showFrameRate\": true", File.ReadAllText(Path.Combine(game.dataDirectory, Preferences.fileName)));
        game.Click("startButton");
        game.Frames(1);
        Assert.True(counter.activeSelf);
        // A menu over the run hides it, and the run brings it back.
        game.Click("pauseButton");
        game.Frames(1);
        Assert.False(counter.activeSelf);
        game.Click("continueButton");
        game.Frames(1);
        Assert.True(counter.activeSelf);
        game.host.PressKey(Key.F3);
        game.Frames(1);
        Assert.False(counter.activeSelf);
    }

    static GameControl Flow() => HeadlessGame.current.GameControl;

    // The balloon counter slides in as a run begins; a pause's menu and the run shown again after it
    // leave it where it is, whole on the screen.
    [Fact]
    public void The_balloon_counter_slides_in_once_a_run_not_again_after_each_pause()
    {
        using var game = HeadlessGame.Start(seed: 3, frames: 3);
        game.Click("startButton");
        game.Frames(1);
        // Looked up again at each call, so the checks after the pause read whichever counter is
        // active then.
        RectTransform Counter() => game.Scene.FindActive<BalloonCounter>()!.pill!.gameObject.GetComponent<RectTransform>()!;
        Assert.True(Counter().anchoredPosition.X < -100f, "it starts off to the left");
        game.Seconds(2f);
        Assert.True(Counter().anchoredPosition.Length() < 1f, $"still at {Counter().anchoredPosition}");
        game.Click("pauseButton");
        game.Frames(2);
        game.Click("continueButton");
        game.Frames(1);
        // Exactly zero a single frame after resuming: a slide begun anew would still be off to the
        // left.
        Assert.Equal(Vector2.Zero, Counter().anchoredPosition);
    }


    [Fact]
    public void A_run_that_completes_a_mission_announces_it_on_its_end_screen_which_pays_coins_and_stars()
    {
        using var game = HeadlessGame.Start(seed: 3);
        game.SaveGame.gameValues.missionProgress[2].progress = 24f; // "Survive 25 Seconds": this run's second second does it
        game.Click("startButton");
        game.Seconds(1.5f);
        // The mission's 25th second has passed by now, but its announcement must wait for the end
        // of the run.
        Assert.Null(game.Scene.FindActive<TaskText>());
        var road = game.AreaControl.createdRoad;
        // Carries the player to 16 points before the end of the road. The place and the road index
        // have to change together, since both say how far the run has come.
        game.PlayerControl.transform.position = road[road.Count - 16];
        game.PlayerControl.playerCurrentPosition = road.Count - 16;
        game.Seconds(3.5f);
        Assert.Equal("EndGameWon", game.CurrentScreenName);
        Assert.NotNull(game.Scene.FindActive<TaskText>());
        Assert.Equal(Rewards.winBonus + game.PlayerControl.pickupsTaken, game.GameControl.lastRunCoins);
        // The save began with no coins, so the whole purse is what this run paid.
        Assert.Equal(game.GameControl.lastRunCoins, game.SaveGame.gameValues.money);
        Assert.True(game.SaveGame.gameValues.missionProgress[2].progress >= 25f);
        var stars = game.Scene.FindActive<ScoreStarsControl>()!;
        Assert.Equal(3, stars.State); // a win in seconds is far under the road's gold time
    }
}
