/// <summary>
/// Two games in one process share nothing: side by side on two threads, the same road and the
/// same inputs give the same run, tick for tick, as one game alone, while a third game beside them
/// pauses and resumes its own.
/// </summary>
public class SideBySideTests
{
    const int ticksCompared = 360;

    static List<ulong> Play(HeadlessGame game, Action afterEachFrame)
    {
        var flow = game.GameControl;
        game.Input.pilot = TickRunTests.ScriptedHand(flow);
        while (flow.run.ticks < ticksCompared && flow.run.isTimed)
        {
            game.Frames(1);
            afterEachFrame();
        }
        return flow.runHashes.GetRange(0, Math.Min(ticksCompared, flow.runHashes.Count));
    }

    [Fact]
    public void Two_games_on_two_threads_play_the_same_road_with_the_same_inputs_as_one_game_alone()
    {
        List<ulong> alone;
        using (var game = HeadlessGame.StartRun(seed: 4)) alone = Play(game, () => { });
        Assert.True(alone.Count >= 300, "the scripted run ended before it had been compared");

        // The two keep in step, frame by frame, so that each one's ticks fall between the other's.
        using var inStep = new Barrier(2);
        var played = new List<ulong>?[2];
        var failed = new Exception?[2];
        var threads = new Thread[2];
        for (int k = 0; k < 2; k++)
        {
            int which = k;
            threads[k] = new Thread(() =>
            {
                try
                {
                    using var game = HeadlessGame.StartRun(seed: 4);
                    played[which] = Play(game, () => inStep.SignalAndWait(TimeSpan.FromSeconds(30)));
                }
                catch (Exception e) { failed[which] = e; }
                finally { inStep.RemoveParticipant(); }
            }) { IsBackground = true, Name = "side by side " + k };
            threads[k].Start();
        }
        // A third game meanwhile, on another road, pausing and resuming its run: its game time
        // standing still must stop no one else's.
        using (var beside = HeadlessGame.StartRun(seed: 9))
        {
            for (int frame = 1; threads.Any(t => t.IsAlive); frame++)
            {
                beside.Frames(1);
                if (frame % 20 == 0) beside.GameControl.OpenMenu();
                if (frame % 20 == 10) beside.GameControl.StartGame();
            }
            Assert.True(beside.GameControl.run.ticks > 0);
        }
        foreach (var t in threads) t.Join();

        for (int k = 0; k < 2; k++)
        {
            Assert.Null(failed[k]);
            var hashes = played[k]!;
            Assert.Equal(alone.Count, hashes.Count);
            for (int t = 0; t < alone.Count; t++)
                Assert.True(alone[t] == hashes[t], $"the game on thread {k} first differs from the one played alone at tick {t}");
        }
    }
}
