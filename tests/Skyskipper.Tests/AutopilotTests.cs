/*
 * Starts whole headless games, adds an Autopilot component to the scene and steps frames until the
 * pilot asks the engine to quit or a frame budget runs out. The lines the pilot collected in its
 * reports are then matched against one anchored pattern. The last test needs no game: it hands bad
 * option lists to the command-line parser and compares the error text.
 */
using System.Text.RegularExpressions;

/// <summary>The built-in pilot plays whole runs through the real buttons and reports each one.</summary>
public class AutopilotTests
{
    /// <summary>
    /// Group 1 is the run's number, group 4 the ghosts destroyed. The pattern is anchored at both
    /// ends, so a new field in the pilot's line fails here until it is added.
    /// </summary>
    static readonly Regex report = new(@"^run (\d+): (won|lost \((ground|fall|landing)\)) in \d+\.\d\d s, balloons \d+, pickups \d+, index \d+, ghosts finished \d, destroyed (\d), balloons lost \d+, medal (gold|silver|bronze|none)(?:, splits(?: \d+\.\d\d)+)?$");

    [Fact]
    [Trait("Category", "Slow")]
    public void The_pilot_plays_runs_to_their_end_and_reports_each_in_one_line()
    {
        using var game = HeadlessGame.Start(seed: 2, frames: 1);
        var pilot = game.Scene.Add(new SceneObject("Autopilot")).AddComponent(new Autopilot() { runsWanted = 3 });
        // The budget is 3 * 150 * 60 = 27000 frames, so a pilot that never quits fails the next
        // assertion instead of hanging.
        for (int frame = 0; frame < 3 * 150 * 60 && !game.host.engine.quitting; frame++) game.Frames(1);

        Assert.True(game.host.engine.quitting, "the pilot asks the game to stop after its runs");
        Assert.Equal(3, pilot.reports.Count);
        for (int i = 0; i < 3; i++)
        {
            var match = report.Match(pilot.reports[i]);
            Assert.True(match.Success, pilot.reports[i]);
            Assert.Equal((i + 1).ToString(), match.Groups[1].Value);
        }
        Assert.Empty(game.Faults.Seen);
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void The_pilot_glides_after_ghosts_and_destroys_some_over_a_few_seeds()
    {
        int destroyed = 0;
        foreach (int seed in new[] { 1, 2 })
        {
            using var game = HeadlessGame.Start(seed: seed, frames: 1);
            var pilot = game.Scene.Add(new SceneObject("Autopilot")).AddComponent(new Autopilot() { runsWanted = 3 });
            for (int frame = 0; frame < 3 * 150 * 60 && !game.host.engine.quitting; frame++) game.Frames(1);
            // A line that does not match leaves group 4 empty, and int.Parse then throws, so a
            // malformed report fails this test too.
            foreach (var line in pilot.reports) destroyed += int.Parse(report.Match(line).Groups[4].Value);
        }
        Assert.True(destroyed >= 1, "no ghost destroyed in six runs");
    }

    [Theory]
    [InlineData(new[] { "--runs", "3" }, "--runs works with --autoplay only.")]
    [InlineData(new[] { "--autoplay", "--runs", "0" }, "--runs needs a whole number of at least 1.")]
    [InlineData(new[] { "--autoplay", "--pilot", "wild" }, "--pilot needs none, standard or expert.")]
    [InlineData(new[] { "--autoplay", "--pilot" }, "--pilot needs none, standard or expert.")]
    [InlineData(new[] { "--pilot", "expert" }, "--pilot works with --autoplay only.")]
    public void The_pilot_options_are_read_strictly(string[] args, string error)
    {
        Assert.False(CommandLine.TryParse(args, out _, out var message));
        Assert.Equal(error, message);
    }
}
