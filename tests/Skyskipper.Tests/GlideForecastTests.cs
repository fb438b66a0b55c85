/// <summary>The landing mark tells the truth: where it stands with the input held is where the glide comes down.</summary>
public class GlideForecastTests
{
    static PlayerControl Player => HeadlessGame.current.PlayerControl;

    // Fifty glides off roads of seven seeds, at all points of a run, with one balloon to a full
    // bunch, left to themselves or steered on a held key: each ends (on the road, in the lava, or
    // where the fall without balloons ends the run) within a runner's width of where the mark stood
    // one second before, the input unchanged over that second.
    [Fact]
    [Trait("Category", "Slow")]
    public void Fifty_glides_end_within_a_runners_width_of_where_the_mark_stood_a_second_before()
    {
        Slow.WaitsFor("50 glides flown to their ends, each from a run of its own (about 15 s)");
        float width = 2f * CharacterTemplate.colliderRadius;
        var ends = new Dictionary<string, int>();
        var misses = new List<string>();
        int flown = 0;
        for (int i = 0; flown < 50 && i < 120; i++)
        {
            int seed = 1 + i % 7, balloons = 1 + i * 5 % 11;
            var off = i % 2 == 0 ? Key.Right : Key.Left;
            var held = (i / 2 % 3) switch { 0 => (Key?)null, 1 => off, _ => off == Key.Right ? Key.Left : Key.Right };
            using var game = HeadlessGame.StartRun(seed);
            game.Seconds(1f + i * 0.77f % 9f);
            if (game.GameControl.run.phase != RunPhase.Running) continue;
            Player.currentBalloonCount = balloons;
            game.host.input.keysHeld = new[] { off };
            for (int t = 0; t < 600 && !Player.isFlying; t++) game.Ticks(1);
            game.Ticks(6);
            game.host.input.keysHeld = held is Key k ? new[] { k } : null;
            // From the next tick on the input is the same in every tick, to the end of the glide.
            game.Ticks(1);
            var marks = new List<(Landing landing, int pickups)>();
            while (Player.isFlying && game.GameControl.run.phase == RunPhase.Running && marks.Count < 60 * 60)
            {
                marks.Add((Player.landingForecast ? Player.forecast : default, Player.pickupsTaken));
                game.Ticks(1);
            }
            // A glide shorter than the second, or one that took a pickup in its last second (the
            // balloons changed), says nothing of the mark's truth.
            if (marks.Count <= 60 || marks[^60].pickups != Player.pickupsTaken) continue;
            flown++;
            var said = marks[^60].landing;
            var end = Player.transform.position;
            string how = game.GameControl.run.phase == RunPhase.Running ? "road" : game.GameControl.run.loss.ToString();
            ends[how] = ends.GetValueOrDefault(how) + 1;
            float distance = Vector3.Distance(said.point, end);
            // A road's edge met by the body above the feet stops the glide where the mark says, and
            // the contact then pushes the body out of the edge, sideways, by up to a runner's width more.
            if (said.byTheBody) distance -= 1.25f * width;
            if (!(distance < width) || said.deadly == (how == "road"))
                misses.Add($"glide {i} (road {seed}, {balloons} balloons, {held?.ToString() ?? "no key"}) ended ({how}) {distance:F2} from the mark {said}");
        }
        Assert.Equal(50, flown);
        Assert.True(misses.Count == 0, string.Join("\n", misses) + "\nends: " + string.Join(", ", ends));
    }
}
