/// <summary>Coming down on purpose: the come-down key lets one balloon go in a glide, and its lift with it.</summary>
public class ComeDownTests
{
    static PlayerControl Player => HeadlessGame.current.PlayerControl;

    // A glide from high over the road (or the runner on it), with this many balloons; the come-down
    // key pressed once, or not; where the runner is two seconds on, and what it holds.
    static (float height, int balloons, int letGo, List<ulong> hashes, RunInputs inputs) Glide(bool inTheAir, int balloons, bool press)
    {
        using var game = HeadlessGame.StartRun(seed: 4);
        if (inTheAir)
        {
            Player.transform.position += new Vector3(0f, 10f, 0f);
            Player.playerPositionBetweenLines = 0.03f;
            game.Ticks(3);
            Assert.True(Player.isFlying);
        }
        Player.currentBalloonCount = balloons;
        game.Ticks(1);
        if (press) game.host.PressKey(Key.S);
        game.Ticks(1);
        int held = Player.currentBalloonCount, letGo = Player.balloonsLetGo;
        game.Seconds(2f);
        return (Player.transform.position.Y, held, letGo, new List<ulong>(game.GameControl.runHashes), game.GameControl.runInputs.Copy());
    }

    [Theory]
    [InlineData(true, 6, 5, 1)]   // in a glide: one balloon goes at once, and the glide sinks faster
    [InlineData(true, 11, 10, 1)]
    [InlineData(true, 0, 0, 0)]   // none left to let go: nothing happens
    [InlineData(false, 6, 6, 0)]  // on the road: nothing happens
    public void A_press_lets_one_balloon_go_in_a_glide_and_nothing_elsewhere(bool inTheAir, int balloons, int heldAfter, int letGo)
    {
        var pressed = Glide(inTheAir, balloons, press: true);
        var left = Glide(inTheAir, balloons, press: false);
        Assert.Equal((heldAfter, letGo), (pressed.balloons, pressed.letGo));
        if (letGo > 0) Assert.True(pressed.height < left.height - 1f, $"pressed {pressed.height}, left alone {left.height}");
        else Assert.Equal(left.hashes, pressed.hashes);
        // The press is part of the run's inputs, in the tick it came.
        Assert.Equal(1, pressed.inputs.pressCount);
    }

    // The expert of road 2 comes down on purpose when its glide would float past the road and a
    // press would land it there: just when the hint is meant to say how.
    [Theory]
    [Trait("Category", "Slow")]
    [InlineData(true)]
    [InlineData(false)]
    public void The_hint_names_the_come_down_key_when_a_press_would_land_on_the_road_until_the_player_has_used_it(bool hints)
    {
        using var game = HeadlessGame.Start(seed: 2, frames: 1);
        game.Preferences.hints = hints;
        var pilot = game.Scene.Add(new SceneObject("Autopilot")).AddComponent(new Autopilot(PilotStyle.Expert) { runsWanted = 1 });
        bool shownBeforePress = false, shownAfterPress = false;
        string text = "";
        for (int i = 0; i < 200 * 60 && pilot.runsEnded == 0; i++)
        {
            game.Frames(1);
            var view = game.Scene.FindActive<GlideAdviceView>();
            if (view is not { showing: true }) continue;
            // Whatever it says, the mark is red: it says why, or how to come down.
            Assert.True(game.PlayerControl.forecast.deadly);
            if (!view.sayingComeDown) continue;
            text = view.label.text;
            if (game.GameControl.comeDownUsed) shownAfterPress = true;
            else shownBeforePress = true;
        }
        Assert.True(game.GameControl.comeDownUsed, "the expert came down on purpose");
        Assert.Equal(hints, shownBeforePress);
        Assert.False(shownAfterPress);
        if (hints) Assert.Equal("S: come down", text);
    }

    // Steered hard off the road with one balloon: the mark goes red, and the line under the run says why.
    [Fact]
    public void A_glide_bound_to_end_the_run_says_why_its_mark_is_red()
    {
        using var game = HeadlessGame.StartRun(seed: 4);
        Player.transform.position += new Vector3(0f, 10f, 0f);
        game.Ticks(3);
        Player.currentBalloonCount = 1;
        game.host.input.keysHeld = new[] { Key.Right };
        var said = new HashSet<string>();
        for (int t = 0; t < 120 && game.GameControl.run.phase == RunPhase.Running; t++)
        {
            game.Ticks(1);
            var view = game.Scene.FindActive<GlideAdviceView>()!;
            var landing = Player.forecast;
            bool red = Player.isFlying && Player.landingForecast && landing.deadly;
            Assert.Equal(red, view.showing);
            if (!red || view.sayingComeDown) continue;
            Assert.Equal(landing.onLava ? GlideAdviceView.toTheLava : landing.inTheAir ? GlideAdviceView.balloonsRunOut : GlideAdviceView.landingTooLate, view.label.text);
            said.Add(view.label.text);
        }
        Assert.NotEmpty(said);
    }
}
