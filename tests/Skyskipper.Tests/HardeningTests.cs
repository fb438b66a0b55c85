/*
 * Puts the headless game under strain and checks that it keeps running and keeps its data. The
 * tests drive a game frame by frame through `HeadlessGame`, whose `Frames` throws at the first
 * fault, so many loops need no assertion for crashes. `Flow` and `Baseline` read the game the test
 * started last, so `HeadlessGame.Start` has to come before them. The kill test is the exception:
 * it runs the game as a separate process and judges it by the save file left on disk. The storage
 * tests put an obstacle in the way of saving, then check the log, the file and the values in
 * memory.
 */
using System.Diagnostics;

/// <summary>Long play, wild input, crashes in the middle of a save and hostile surroundings.</summary>
public class HardeningTests
{
    /// <summary>
    /// Looked up on each use, because `HeadlessGame.current` throws until the test has started a
    /// game.
    /// </summary>
    static GameControl Flow => HeadlessGame.current.GameControl;

    // What stands in the scene apart from the area of the moment (its ghosts, pickups and road) and
    // the interface of the moment (the screen, and a mission banner if this run has one).
    static (int objects, int bodies, int routines) Baseline()
    {
        var area = HeadlessGame.current.AreaControl;
        // Sums the children only, so the area's own object stays in the baseline.
        int areaObjects = area.transform.Children.Sum(c => Subtree(c));
        int road = area.currentRoad != null ? Subtree(area.currentRoad.transform) : 0;
        int ui = Subtree(Flow.UIParent);
        // Takes one body for each direct child of the area and one for a road with a mesh
        // collider. If that ratio changes, the baseline varies with the number of pickups and
        // ghosts although nothing has leaked.
        int areaBodies = area.transform.childCount + (area.currentRoad?.GetComponent<MeshCollider>() != null ? 1 : 0);
        // Routines are counted whole, with nothing taken off, so one that outlives its run shows
        // up in the next baseline.
        return (HeadlessGame.current.Scene.ObjectCount - areaObjects - road - ui, HeadlessGame.current.Physics.BodyCount - areaBodies, HeadlessGame.current.Routines.Count);
    }

    /// <summary>
    /// Counts the node itself too: a leaf gives 1, a parent of two leaves gives 3.
    /// </summary>
    static int Subtree(Transform t) => 1 + t.Children.Sum(Subtree);

    /// <summary>Plays <paramref name="runs"/> autoplayed runs and checks, at the start of each, that nothing piles up.</summary>
    static void Soak(int runs, int seed)
    {
        Slow.WaitsFor($"{runs} autoplayed runs, each reset checked for leftovers (about 0.8 s a run)");
        using var game = HeadlessGame.Start(seed: seed, frames: 1);
        var pilot = game.Scene.Add(new SceneObject("Autopilot")).AddComponent(new Autopilot() { runsWanted = runs });
        var baselines = new List<(int objects, int bodies, int routines)>();
        var memory = new List<long>();
        // Measured two frames into every run, once its reset has made it afresh (play again goes
        // from the end screen straight into the next run).
        int sinceStart = -1;
        string? last = null;
        // Allows 9,000 frames a run, 450,000 for 50 runs, so a stalled pilot ends the loop and
        // fails the count of ended runs below. The cast to long keeps the product from overflowing
        // above 238,609 runs.
        for (long frame = 0; frame < (long)runs * 150 * 60 && !game.host.engine.quitting; frame++)
        {
            game.Frames(1);
            var screen = game.CurrentScreenName;
            // The frame that enters the game screen sets 0 and the next two make it 2, when the
            // sample is taken. Going back to -1 then stops the count until the screen is entered
            // again, so one entry gives at most one sample.
            if (screen == "InGame" && last != "InGame") sinceStart = 0;
            else if (sinceStart >= 0) sinceStart++;
            if (sinceStart == 2 && screen == "InGame")
            {
                baselines.Add(Baseline());
                // Up to 100 runs, every sample forces a full collection. Longer soaks do so at
                // every tenth sample only, to save time, and the samples between may include
                // garbage not yet collected.
                memory.Add(GC.GetTotalMemory(forceFullCollection: runs <= 100 || baselines.Count % 10 == 0));
                sinceStart = -1;
            }
            last = screen;
        }
        Assert.Equal(runs, pilot.runsEnded);
        // The tuples compare by value against the first run, so a single object, body or routine
        // too many in a later run fails.
        Assert.All(baselines, b => Assert.Equal(baselines[0], b));
        // Memory after the first few runs (everything loaded once) stays where it settled.
        int warm = Math.Min(5, memory.Count / 2);
        double early = memory.Skip(warm).Take(5).Average();
        double late = memory.TakeLast(5).Average();
        // The fixed part leaves room for noise when the heap is small: 40,000,000 bytes early
        // allows just under 54,000,000 late.
        Assert.True(late < early * 1.25 + 4_000_000, $"managed memory grew from {early:N0} to {late:N0} bytes");
    }

    // 50 runs in every test run; the soak script asks for more through SKYSKIPPER_SOAK_RUNS.
    [Fact]
    [Trait("Category", "Slow")]
    public void Autoplayed_runs_end_and_leave_nothing_behind() =>
        Soak(int.TryParse(Environment.GetEnvironmentVariable("SKYSKIPPER_SOAK_RUNS"), out int runs) && runs > 0 ? runs : 50, seed: 9);

    [Fact]
    [Trait("Category", "Slow")]
    public void A_hundred_thousand_frames_of_wild_input_break_nothing()
    {
        Slow.WaitsFor("100,000 headless frames of random clicks, drags, touches and keys (about 25 s)");
        using var game = HeadlessGame.Start(seed: 13, frames: 2);
        // A fixed seed makes the same choices in each test run, so a failure can be replayed.
        var random = new Random(13);
        var keys = new[] { Key.Escape, Key.F11, Key.F3, Key.Left, Key.Right, Key.A, Key.D, Key.Enter, Key.Space, Key.LeftAlt };
        var buttons = new List<Button>();
        string save = Path.Combine(game.dataDirectory, SaveGame.fileName);
        for (int frame = 0; frame < 100_000; frame++)
        {
            var input = game.host.input;
            // One roll picks at most one action a frame: 8% click a button, 4% click a point, 3%
            // press a key, and the other 85% do none of these.
            double roll = random.NextDouble();
            if (roll < 0.08)
            {
                buttons.Clear();
                game.Scene.FindAll(buttons);
                buttons.RemoveAll(b => !b.gameObject.activeInHierarchy);
                // `random.Next(0)` returns 0, which would index into an empty list, hence the
                // check.
                if (buttons.Count > 0) game.UiEvents.QueueClick(buttons[random.Next(buttons.Count)]);
            }
            else if (roll < 0.12) game.host.ClickAt(new Vector2(random.Next(-100, 1200), random.Next(-100, 2050)));
            else if (roll < 0.15) game.host.PressKey(keys[random.Next(keys.Length)]);
            // A 40% chance to flip each frame makes a hold last 2.5 frames on average, long enough
            // for drags to form.
            input.mouseHeld = random.NextDouble() < 0.6 ? input.mouseHeld : !input.mouseHeld;
            input.mousePosition += new Vector2(random.Next(-80, 81), random.Next(-40, 41));
            // A drawn key stays held until the next draw, about 20 frames later on average.
            input.keysHeld = random.NextDouble() < 0.05 ? new[] { keys[random.Next(keys.Length)] } : input.keysHeld;
            // `Next(3)` gives 0, 1 or 2 fingers, so about a third of the draws lift them all.
            // `ToArray` fixes the positions, which stay until the next draw.
            input.touches = random.NextDouble() < 0.02
                ? Enumerable.Range(0, random.Next(3)).Select(i => new Touch { fingerId = i, position = new Vector2(random.Next(1080), random.Next(1920)) }).ToArray()
                : input.touches;
            input.gamepadStickX = random.NextDouble() < 0.01 ? (float)(random.NextDouble() * 2 - 1) : input.gamepadStickX;
            input.unfocused = random.NextDouble() < 0.001 ? !input.unfocused : input.unfocused;
            game.host.input = input;
            game.Frames(1);

            // Whatever happened, the flow is in one of its modes.
            var screen = game.CurrentScreenName;
            if (screen == "MainMenu") Assert.False(Flow.isGame);
            if (screen is "InGame" or "PauseMenu") Assert.True(Flow.isGame);
            // Reads the save at frames 9,999, 19,999 and so on, ten times in all, if one has been
            // written by then.
            if (frame % 10_000 == 9_999 && File.Exists(save))
            {
                using var file = File.OpenRead(save);
                SaveFileFormat.Read(file);
            }
        }
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void A_game_killed_in_the_middle_of_saving_always_leaves_a_save_that_loads()
    {
        Slow.WaitsFor("100 games started with --save-loop and killed at a random moment, each save loaded after (about 40 s)");
        var folder = Path.Combine(Path.GetTempPath(), "skyskipper-crash-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var random = new Random(3);
        var save = Path.Combine(folder, SaveGame.fileName);
        // Below any real amount, so a first save of 0 coins passes.
        int lastMoney = -1;
        try
        {
            for (int round = 0; round < 100; round++)
            {
                var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                foreach (var a in new[] { WindowRun.GameAssembly(), "--headless", "--save-loop" }) start.ArgumentList.Add(a);
                // All rounds share this folder, so each process starts from the file the last one
                // left when it was killed.
                start.Environment[Storage.overrideVariable] = folder;
                using var process = Process.Start(start)!;
                process.StandardOutput.ReadLine(); // saving has begun
                // 0 to 59 ms, so that the kills fall at different points of a save.
                Thread.Sleep(random.Next(0, 60));
                process.Kill();
                // `Kill` does not wait for the process to end; without this the file could still
                // be in use when it is read.
                process.WaitForExit();

                using var file = File.OpenRead(save);
                var record = SaveFileFormat.Read(file);
                Assert.True(record.money >= lastMoney, $"round {round}: {record.money} coins after {lastMoney}");
                lastMoney = record.money;
            }
            // The check in the loop also passes if the amount never moves, so this one proves that
            // saving made progress.
            Assert.True(lastMoney > 100, "the saves went on from round to round");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_save_file_that_is_a_folder_costs_a_log_line_is_left_alone_and_the_game_plays_on()
    {
        var folder = Path.Combine(Path.GetTempPath(), "skyskipper-test-" + Guid.NewGuid().ToString("N"));
        // A folder takes the save file's name before the game starts, so it can be neither read
        // nor replaced as a file.
        Directory.CreateDirectory(Path.Combine(folder, SaveGame.fileName));
        using var game = HeadlessGame.Start(dataDirectory: folder);
        game.SaveGame.gameValues.money = 7;
        game.SaveGame.GameSave();
        // Counted after an explicit save, so start-up and saving together may log the problem only
        // once.
        Assert.Equal(1, game.Log.CountContaining("cannot be used (it is a folder)"));
        Assert.True(Directory.Exists(Path.Combine(folder, SaveGame.fileName)));
        Assert.Equal(7, game.SaveGame.gameValues.money);
        game.Click("startButton");
        game.Seconds(2f);
        Assert.True(Flow.isGameStarted);
    }

    [Fact]
    public void A_data_folder_that_cannot_exist_costs_a_log_line_and_loses_nothing_in_memory()
    {
        var blocker = Path.GetTempFileName(); // a file where the folder would have to be
        try
        {
            // Passing `folder` makes `Start` skip creating a directory and hand the path to the
            // engine as it is. No directory can exist beneath a file, so the engine meets the
            // failure itself.
            using var game = HeadlessGame.Start(dataDirectory: null, beforeScene: null, seed: 1, frames: 1, options: null, folder: Path.Combine(blocker, "Skyskipper"));
            Assert.Equal(1, game.Log.CountContaining("cannot be created"));
            game.SaveGame.gameValues.money = 3;
            game.SaveGame.GameSave();
            game.Preferences.showFrameRate = true;
            game.Preferences.Save();
            Assert.Equal(3, game.SaveGame.gameValues.money);
            game.Click("startButton");
            game.Seconds(1f);
            Assert.True(Flow.isGameStarted);
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    /// <summary>A stream that fills up after a few bytes, as a full disk does.</summary>
    internal sealed class FullDisk : Stream
    {
        readonly Stream inner;
        long room;
        public FullDisk(Stream inner, long room) { this.inner = inner; this.room = room; }
        public override void Write(byte[] buffer, int offset, int count)
        {
            // Refuses a write as a whole, but keeps earlier ones: with room for 40, a write of 30
            // goes through and a following 20 throws, leaving a partial file of 30 bytes.
            if (count > room) throw new IOException("No space left on device");
            room -= count;
            inner.Write(buffer, offset, count);
        }
        /// <summary>
        /// Both overloads count against the same room and write straight to `inner`, so no byte is
        /// counted twice.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (buffer.Length > room) throw new IOException("No space left on device");
            room -= buffer.Length;
            inner.Write(buffer);
        }
        public override void Flush() => inner.Flush();
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    [Fact]
    public void A_full_disk_fails_the_save_with_a_log_line_and_keeps_the_last_good_file()
    {
        using var game = HeadlessGame.Start();
        var save = Path.Combine(game.dataDirectory, SaveGame.fileName);
        game.SaveGame.gameValues.money = 5;
        game.SaveGame.GameSave();
        try
        {
            // Each wrapped stream gets its own 40 bytes, so the preferences fail by themselves and
            // not because the save used up the room.
            game.Storage.wrapWrites = stream => new FullDisk(stream, room: 40);
            game.SaveGame.gameValues.money = 6;
            game.SaveGame.GameSave();
            game.Preferences.Save();
        }
        finally
        {
            game.Storage.wrapWrites = null;
        }
        Assert.Equal(1, game.Log.CountContaining("The game could not be saved"));
        Assert.Equal(1, game.Log.CountContaining("Preferences could not be saved"));
        Assert.False(File.Exists(save + ".tmp"));
        // The braceless `using` closes the file at once; a declaration would hold it open during
        // the save below.
        using (var file = File.OpenRead(save)) Assert.Equal(5, SaveFileFormat.Read(file).money);
        Assert.Equal(6, game.SaveGame.gameValues.money); // kept in memory

        game.SaveGame.GameSave(); // room again: the next save goes through
        using (var file = File.OpenRead(save)) Assert.Equal(6, SaveFileFormat.Read(file).money);
    }

    [Fact]
    public void A_window_of_one_pixel_keeps_the_layout_and_the_pointer_working()
    {
        foreach (var (w, h) in new[] { (1, 1), (540, 960), (3000, 200) })
        {
            var fit = UiFit.For(w, h);
            Assert.True(fit.scale > 0f && float.IsFinite(fit.offsetX) && float.IsFinite(fit.offsetY));
            // Takes the reference point (540, 960) to window pixels by hand, and `ToReference` has
            // to bring it back.
            var back = fit.ToReference(new Vector2(fit.offsetX + 540f * fit.scale, fit.offsetY + 960f * fit.scale));
            // Half a unit of tolerance, because dividing by the tiny scale of a very small window
            // magnifies float rounding.
            Assert.Equal(540f, back.X, 0.5f);
            Assert.Equal(960f, back.Y, 0.5f);
        }
    }
}
