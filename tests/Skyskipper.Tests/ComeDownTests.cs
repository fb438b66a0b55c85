/// <summary>Coming down on purpose: the come-down key lets one balloon go in a glide, and its lift with it.</summary>
public class ComeDownTests
{
    static PlayerControl Player => PlayerControl.Instance;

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
        return (Player.transform.position.Y, held, letGo, new List<ulong>(GameControl.Instance.runHashes), GameControl.Instance.runInputs.Copy());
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
}
