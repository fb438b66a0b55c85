using System.Globalization;
using System.Runtime.InteropServices;

/// <summary>Starts the game in a window, or headless for tests, tools and bug reports.</summary>
public static class Program
{
    public const string usage = """
        Usage: Skyskipper [options]

          --headless          run without a window (no display or sound needed)
          --fps N             with --headless: frames of 1/N s each (default 60), to try another frame rate
          --size WxH          the window's size in pixels, for example 1920x1080 (default 540x960)
          --frames N          stop after N frames
          --seed N            seed the random generator, so the same roads come again
          --road CODE         start on the road of that code (six letters and digits), or --road today
          --race FILE         race the run in that file (a .run file a player shared) on its road; with
                              --road the codes must agree (a file that cannot be raced exits with 2)
          --race-gold         race the road's gold runner (the expert pilot's gold run on it), of --road
                              or else of the road of the day; a road where it earns no gold exits with 2
          --screenshot FILE   in the window (not with --headless): after --frames N frames save a PNG of it and exit
          --dump-area FILE    with --headless: write the first area as JSON and exit
          --autoplay          a built-in pilot plays run after run (one line per ended run on standard output)
          --runs N            with --autoplay: stop after N ended runs
          --pilot STYLE       with --autoplay: none (never steers), standard (the default) or expert
                              (cuts every bend it safely can)
          --screenshots DIR   in the window: visit every screen and window, save a PNG of each, exit
          --record-audio FILE write everything the game plays to a 16-bit WAV file, each sound's start
                              marked (a path that cannot be written is refused before the game starts)
          --no-music          play without music this time (the saved music switch stays as it is)
          --save-loop         with --headless: save again and again, one coin more each time (crash tests)
          --verify FILE...    play each run file's inputs again on its road and say, one line a file,
                              whether it is the run it claims (exit 0: all verified, 1: any not)
          --find-gold CODE    play the expert on road CODE and print its gold run as one line ("gold"
                              and the run file in base64, exit 0) or why there is none ("none …", exit 1)
          --board URL         send won runs of the road of the day to the daily board at URL (https, or
                              http on this machine), this time, over the address Settings keeps
          --player NAME       the player's name on the daily board, this time
          --submit FILE       send a kept run file to the daily board and print its answer (exit 0: listed,
                              1: refused, 3: the board cannot be reached and the run waits in the outbox)
          --help              show this text

        The save file and the log live in the per-user data folder (set SKYSKIPPER_DATA_DIR to move it).
        """;

    public static int Main(string[] args) => Play(args, _ => { });

    /// <summary>
    /// What <see cref="Main"/> does, with <paramref name="started"/> told of the game's engine once
    /// it is made: for a caller in this process (a test) that watches the game the command line starts.
    /// </summary>
    public static int Play(string[] args, Action<Engine> started)
    {
        Timings.Mark("main");
        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error + " (--help lists the options)");
            return 2;
        }
        if (options.help)
        {
            Console.WriteLine(usage);
            return 0;
        }
        if (options.verify is { } files) return Verify(files);
        if (options.findGold is RoadCode goldOf) return FindGold(goldOf);
        if (options.submit is string submitted)
            return BoardSubmit.Run(submitted, options.boardChoice, new EngineOptions { dataFolder = Storage.FolderFromEnvironment(), downloadsFolder = UserFolders.DownloadsFromEnvironment() });

        if (options.recordAudio is string wav && !CanWrite(wav, out string why))
        {
            Console.Error.WriteLine($"--record-audio: '{Log.Untrusted(wav, 200)}' cannot be written ({why}).");
            return 2;
        }
        if (options.screenshot is string shot && !CanWrite(shot, out string whyNot))
        {
            Console.Error.WriteLine($"--screenshot: '{Log.Untrusted(shot, 200)}' cannot be written ({whyNot}).");
            return 2;
        }
        if (options.dumpArea is string dump && !CanWrite(dump, out string whyNoDump))
        {
            Console.Error.WriteLine($"--dump-area: '{Log.Untrusted(dump, 200)}' cannot be written ({whyNoDump}).");
            return 2;
        }
        KeptRun? rival = null;
        if (options.race is string raced)
        {
            rival = RivalRecords.Read(raced, out var cannot, out _);
            if (rival == null)
            {
                Console.Error.WriteLine($"--race: '{Log.Untrusted(raced, 200)}' cannot be raced ({Log.Untrusted(cannot)}).");
                return 2;
            }
            if (options.road is RoadCode asked && asked != rival.code)
            {
                Console.Error.WriteLine($"--race: the run is of road {rival.code}, not of --road {asked}.");
                return 2;
            }
            // Proved before the game starts: its inputs played again in a game of their own.
            string? notTheRun = rival.hasInputs ? (RunVerifier.Verify(rival, out string differs) ? null : differs) : RivalCheck.Implausible(rival);
            if (notTheRun != null)
            {
                Console.Error.WriteLine($"--race: '{Log.Untrusted(raced, 200)}' cannot be raced ({notTheRun}).");
                return 2;
            }
        }
        if (options.raceGold)
        {
            // Found before the game starts, as a rival is proved: the expert plays the road in a game of its own.
            var road = options.road ?? RoadCode.OfTheDay(DateTime.UtcNow);
            rival = GoldRunner.Play(road, out string none);
            if (rival == null)
            {
                Console.Error.WriteLine($"--race-gold: road {road} has no gold runner ({none}).");
                return 2;
            }
        }
        // The tour presses the game's own buttons, which win runs and pay coins: unless a data
        // folder is given it plays in a fresh one of its own, so the player's save is never touched.
        // The environment names the data and downloads folders once, here; the engine is given them.
        string? dataFolder = Storage.FolderFromEnvironment();
        string? tourData = null;
        if (options.screenshots != null && dataFolder == null)
        {
            tourData = dataFolder = Path.Combine(Path.GetTempPath(), "skyskipper-tour-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(tourData);
        }
        try
        {
            // The game under way, once it has started: the one a signal stops.
            Engine? playing = null;
            using var stop = StopOnSignals(() => playing);
            var engineOptions = new EngineOptions { seed = options.seed, dataFolder = dataFolder, downloadsFolder = UserFolders.DownloadsFromEnvironment() };
            return Run(options, rival, engineOptions, engine =>
            {
                playing = engine;
                started(engine);
            });
        }
        finally
        {
            if (tourData != null)
                try { Directory.Delete(tourData, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// One line a file: "K7QM2X 95.27 s gold: verified", or the road and why it is not. A file that
    /// cannot be read, an older one that keeps no inputs and one whose inputs give another run are
    /// all not verified.
    /// </summary>
    static int FindGold(RoadCode road)
    {
        var (file, why) = GoldRunner.Find(road.ToString());
        Console.WriteLine(file == null ? GoldRunner.NoneLine(why) : GoldRunner.GoldLine(file));
        return file == null ? 1 : 0;
    }

    static int Verify(IReadOnlyList<string> files)
    {
        // Every file is read first, as a stranger's (bounded, never through a link); then all are
        // proved at once, each in a game of its own, on every core.
        var read = new List<(string name, byte[] bytes)>();
        var unreadable = new Dictionary<int, string>();
        foreach (string file in files)
        {
            string shown = Log.Untrusted(Path.GetFileName(file) is { Length: > 0 } name ? name : "'" + file + "'", 80);
            var outcome = Storage.ReadRegular(file, RunFile.maxReadBytes, out var bytes, out string why);
            if (outcome != Storage.ReadOutcome.Read)
            {
                unreadable[read.Count + unreadable.Count] = $"{shown}: not a run that can be verified: {RivalRecords.Unread(outcome)}";
                continue;
            }
            read.Add((shown, bytes));
        }
        var (_, lines) = RunProofs.Verify(read);
        int notVerified = unreadable.Count;
        for (int i = 0, r = 0; i < files.Count; i++)
        {
            string line = unreadable.TryGetValue(i, out var cannot) ? cannot : lines[r++];
            if (!line.EndsWith(": verified", StringComparison.Ordinal) && !unreadable.ContainsKey(i)) notVerified++;
            Console.WriteLine(line);
        }
        return notVerified == 0 ? 0 : 1;
    }

    static int Run(CommandLine options, KeptRun? rival, EngineOptions engineOptions, Action<Engine> started)
    {
        var road = rival?.code ?? options.road;
        bool gold = options.raceGold;
        bool noMusic = options.noMusic;
        var board = options.boardChoice;
        Action<Engine> build = engine =>
        {
            started(engine);
            StartupScene.Build(engine, road, rival, gold, noMusic, board);
        };
        if (options.dumpArea != null) return DumpArea(engineOptions, build, options.dumpArea);
        if (options.saveLoop) return SaveLoop(engineOptions, started);
        if (options.autoplay)
        {
            var plain = build;
            build = engine =>
            {
                plain(engine);
                engine.Scene.Add(new SceneObject("Autopilot").With(new Autopilot(options.pilot ?? PilotStyle.Standard) { runsWanted = options.runs ?? 0 }));
            };
        }
        if (options.recordAudio is string recording)
        {
            var before = build;
            build = engine =>
            {
                engine.Mixer.RecordTo(recording);
                before(engine);
            };
        }
        if (options.screenshots is string folder)
        {
            var inner = build;
            build = engine =>
            {
                inner(engine);
                engine.Scene.Add(new SceneObject("ScreenshotTour").With(new ScreenshotTour { folder = folder }));
            };
        }
        if (options.headless)
        {
            var host = new HeadlessHost(engineOptions, build) { frameDuration = 1f / (options.fps ?? 60) };
            Timings.Mark("engine and start-up scene built");
            // A run lasts a few minutes at the very most; this only guards against a pilot that never ends one.
            int fps = options.fps ?? 60;
            // Five minutes of game time a run; a frame of more than a quarter second hands no more to the rules.
            double gameSecondsPerFrame = Math.Min(1.0 / fps, Engine.maxCatchUp);
            int frames = options.frames ?? (options.runs is int runs ? (int)Math.Min(int.MaxValue, Math.Ceiling(runs * (double)CommandLine.secondsPerRun / gameSecondsPerFrame)) : 600);
            long first = Timings.Now();
            host.Frame();
            Timings.Took(first, "first frame");
            // Frames run much faster than real time here, and a board proves a run in real time: the
            // frames spent waiting on its answer are not the run's, or a real board's first answer
            // would come after the last frame. Each call has its timeout, so the wait is bounded.
            for (int left = frames - 1; left > 0 && !host.engine.quitting;)
            {
                host.Frame();
                if (host.engine.Scene.FindActive<BoardControl>()?.lastRun is { underWay: true }) Thread.Sleep(1);
                else left--;
            }
            if (options.runs is int wanted && host.engine.Scene.FindActive<Autopilot>() is { } pilot && pilot.runsEnded < wanted)
            {
                Console.Error.WriteLine($"Only {pilot.runsEnded} of {wanted} runs ended within {frames} frames.");
                host.engine.Stop();
                return 1;
            }
            host.engine.Stop();
            return host.engine.Faults.Seen.Count == 0 ? 0 : 1;
        }
        var desktop = new DesktopHost(engineOptions, new DesktopSettings
        {
            frameLimit = options.frames ?? 0,
            screenshotPath = options.screenshot,
            width = options.size?.width ?? 540,
            height = options.size?.height ?? 960,
        }, build);
        return desktop.Run();
    }

    // A signal to stop (Ctrl+C, a system shutting down, the terminal closed) ends the game as closing
    // its window would: after the frame under way, with the writes still pending done first. A
    // second one while that is under way no longer waits. A SIGINT or SIGHUP that was ignored when
    // the game was started (a background job's Ctrl+C, nohup's hang-up) stays ignored, as the
    // runtime leaves it: whoever started the game so meant it to outlive them. SIGTERM is always
    // heard, so a shutdown still ends a game started under nohup cleanly.
    static IDisposable StopOnSignals(Func<Engine?> playing)
    {
        int asked = 0;
        void Stop(PosixSignalContext context)
        {
            if (Interlocked.Increment(ref asked) > 1 || playing() is not { } engine) return;
            context.Cancel = true;
            engine.Log.Write($"Quit asked for by a signal ({context.Signal}).");
            engine.Quit();
        }
        var registrations = new List<PosixSignalRegistration>();
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try { registrations.Add(PosixSignalRegistration.Create(signal, Stop)); }
            catch (PlatformNotSupportedException) { }
        }
        return new Registrations(registrations);
    }

    /// <summary>
    /// Bundles the registrations into one object for Main's using declaration. Disposing them gives
    /// the signals their default handling back.
    /// </summary>
    sealed class Registrations(List<PosixSignalRegistration> all) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in all) r.Dispose();
        }
    }

    // A file the player names is made new: never through a link, never over what is there. Making
    // it is the test: what cannot be made now could not be written later.
    static bool CanWrite(string path, out string why)
    {
        why = "";
        try
        {
            if (new FileInfo(path).LinkTarget != null) { why = "it is a link, and the game never writes through one"; return false; }
            if (Storage.Exists(path)) { why = "something is there already, and the game never writes over it; name a new file"; return false; }
            if (Path.GetDirectoryName(Path.GetFullPath(path)) is string folder && !Directory.Exists(folder)) { why = "its folder does not exist"; return false; }
            using (new FileStream(path, FileMode.CreateNew, FileAccess.Write)) { }
            File.Delete(path);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            why = "the game may not write there";
            return false;
        }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException)
        {
            why = Log.Untrusted(e.Message, 200);
            return false;
        }
    }

    // Saves without end until the process is stopped, so that a test can kill it at any moment.
    static int SaveLoop(EngineOptions engineOptions, Action<Engine> started)
    {
        var host = new HeadlessHost(engineOptions, engine =>
        {
            started(engine);
            StartupScene.Build(engine);
        });
        host.Frame();
        var save = Game.Of(host.engine).SaveGame;
        for (long n = 1; !host.engine.quitting; n++)
        {
            save.gameValues.money++;
            save.GameSave();
            if (n % 20 == 1) Console.WriteLine($"saved {save.gameValues.money}");
        }
        host.engine.Stop();
        return 0;
    }

    static int DumpArea(EngineOptions engineOptions, Action<Engine> build, string path)
    {
        var host = new HeadlessHost(engineOptions, build);
        host.Frame();
        int status = 0;
        // Made new, as it was found free before the game started: never over what came meanwhile.
        if (host.engine.Storage.WriteNewFile(path, file => AreaDump.Write(file, engineOptions.seed, Game.Of(host.engine).AreaControl), out string? error))
            Console.WriteLine($"Area written to {Log.Untrusted(path, 200)}.");
        else
        {
            Console.Error.WriteLine($"The area could not be written to '{Log.Untrusted(path, 200)}' ({Log.Untrusted(error)}).");
            status = 1;
        }
        host.engine.Stop();
        return host.engine.Faults.Seen.Count == 0 ? status : 1;
    }
}

/// <summary>The command line, read strictly: an unknown option or a bad number is an error, not a guess.</summary>
public sealed record CommandLine
{
    public bool headless { get; init; }
    public bool help { get; init; }
    public int? frames { get; init; }
    public int? seed { get; init; }
    public string? screenshot { get; init; }
    public string? dumpArea { get; init; }
    public bool autoplay { get; init; }
    public string? screenshots { get; init; }
    public string? recordAudio { get; init; }
    public bool noMusic { get; init; }
    public bool saveLoop { get; init; }
    public int? runs { get; init; }
    public PilotStyle? pilot { get; init; }
    public int? fps { get; init; }
    public RoadCode? road { get; init; }
    public string? race { get; init; }
    public bool raceGold { get; init; }
    public RoadCode? findGold { get; init; }
    public (int width, int height)? size { get; init; }
    public IReadOnlyList<string>? verify { get; init; }
    public string? board { get; init; }
    public string? player { get; init; }
    public string? submit { get; init; }

    /// <summary>The daily board the command line names, if it names one or a player.</summary>
    public BoardChoice? boardChoice => board == null && player == null ? null : new BoardChoice(board, player);

    public static bool TryParse(string[] args, out CommandLine result, out string error)
    {
        result = new CommandLine();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--headless": result = result with { headless = true }; break;
                case "--help" or "-h": result = result with { help = true }; break;
                case "--frames":
                    if (!Number(args, ref i, min: 1, out int frames, ref error)) return false;
                    result = result with { frames = frames };
                    break;
                case "--seed":
                    if (!Number(args, ref i, min: int.MinValue, out int seed, ref error)) return false;
                    result = result with { seed = seed };
                    break;
                case "--screenshot":
                    if (i + 1 >= args.Length || string.IsNullOrWhiteSpace(args[i + 1])) { error = "--screenshot needs a file name."; return false; }
                    result = result with { screenshot = args[++i] };
                    break;
                case "--autoplay": result = result with { autoplay = true }; break;
                case "--no-music": result = result with { noMusic = true }; break;
                case "--runs":
                    if (!Number(args, ref i, min: 1, out int runs, ref error)) return false;
                    result = result with { runs = runs };
                    break;
                case "--pilot":
                    PilotStyle style;
                    switch (i + 1 < args.Length ? args[i + 1] : null)
                    {
                        case "none": style = PilotStyle.None; break;
                        case "standard": style = PilotStyle.Standard; break;
                        case "expert": style = PilotStyle.Expert; break;
                        default: error = "--pilot needs none, standard or expert."; return false;
                    }
                    i++;
                    result = result with { pilot = style };
                    break;
                case "--save-loop": result = result with { saveLoop = true }; break;
                case "--size":
                    if (i + 1 >= args.Length || !TryParseSize(args[i + 1], out var size))
                    {
                        error = "--size needs a width and a height in pixels, as in 1920x1080 (each from 100 to 16384).";
                        return false;
                    }
                    i++;
                    result = result with { size = size };
                    break;
                case "--road":
                    if (i + 1 >= args.Length) { error = "--road needs a road code (six letters and digits, as in K7QM2X) or today."; return false; }
                    string code = args[++i];
                    RoadCode road;
                    if (string.Equals(code, "today", StringComparison.OrdinalIgnoreCase)) road = RoadCode.OfTheDay(DateTime.UtcNow);
                    else if (!RoadCode.TryParse(code, out road))
                    {
                        error = $"--road {Log.Untrusted(code, 20)} is not a road code: six letters and digits (no I, L, O or U), as in K7QM2X, or today.";
                        return false;
                    }
                    result = result with { road = road };
                    break;
                case "--race":
                    if (i + 1 >= args.Length || string.IsNullOrWhiteSpace(args[i + 1])) { error = "--race needs a run file (.run)."; return false; }
                    result = result with { race = args[++i] };
                    break;
                case "--race-gold": result = result with { raceGold = true }; break;
                case "--find-gold":
                    if (i + 1 >= args.Length || !RoadCode.TryParse(args[i + 1], out var goldRoad)) { error = "--find-gold needs a road code."; return false; }
                    i++;
                    result = result with { findGold = goldRoad };
                    break;
                case "--fps":
                    if (!Number(args, ref i, min: 1, out int fps, ref error)) return false;
                    if (fps > 1000) { error = "--fps needs a whole number from 1 to 1000."; return false; }
                    result = result with { fps = fps };
                    break;
                case "--record-audio":
                    if (i + 1 >= args.Length || string.IsNullOrWhiteSpace(args[i + 1])) { error = "--record-audio needs a file name."; return false; }
                    result = result with { recordAudio = args[++i] };
                    break;
                case "--screenshots":
                    if (i + 1 >= args.Length || string.IsNullOrWhiteSpace(args[i + 1])) { error = "--screenshots needs a folder."; return false; }
                    result = result with { screenshots = args[++i] };
                    break;
                case "--verify":
                    var files = new List<string>();
                    while (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) files.Add(args[++i]);
                    if (files.Count == 0) { error = "--verify needs one or more run files (.run)."; return false; }
                    result = result with { verify = files };
                    break;
                case "--board":
                    if (i + 1 >= args.Length) { error = "--board needs the board's address (https://…)."; return false; }
                    if (!BoardClient.TryAddress(args[i + 1], out _, out string notAnAddress))
                    {
                        error = $"--board {Log.Untrusted(args[i + 1], 80)}: {notAnAddress}.";
                        return false;
                    }
                    result = result with { board = args[++i] };
                    break;
                case "--player":
                    if (i + 1 >= args.Length || string.IsNullOrWhiteSpace(args[i + 1]) || args[i + 1].Trim().Length > BoardNames.longest)
                    {
                        error = $"--player needs the player's name on the board (at most {BoardNames.longest} letters).";
                        return false;
                    }
                    result = result with { player = args[++i].Trim() };
                    break;
                case "--submit":
                    if (i + 1 >= args.Length || string.IsNullOrWhiteSpace(args[i + 1])) { error = "--submit needs a run file (.run)."; return false; }
                    result = result with { submit = args[++i] };
                    break;
                case "--dump-area":
                    if (i + 1 >= args.Length || string.IsNullOrWhiteSpace(args[i + 1])) { error = "--dump-area needs a file name."; return false; }
                    result = result with { dumpArea = args[++i] };
                    break;
                default:
                    error = $"Unknown option '{arg}'.";
                    return false;
            }
        }
        if (result.screenshot != null && result.headless) { error = "--screenshot works in the window, without --headless."; return false; }
        if (result.screenshot != null && result.frames == null) result = result with { frames = 3 };
        if (result.dumpArea != null && !result.headless) { error = "--dump-area works with --headless only."; return false; }
        if (result.screenshots != null && (result.headless || result.autoplay)) { error = "--screenshots works in the window, without --autoplay."; return false; }
        if (result.saveLoop && !result.headless) { error = "--save-loop works with --headless only."; return false; }
        if (result.runs != null && !result.autoplay) { error = "--runs works with --autoplay only."; return false; }
        if (result.pilot != null && !result.autoplay) { error = "--pilot works with --autoplay only."; return false; }
        if (result.size != null && result.headless) { error = "--size is for the window, not with --headless."; return false; }
        if (result.fps != null && !result.headless) { error = "--fps works with --headless only (the window runs at the screen's pace)."; return false; }
        // Without --frames, --runs gives each run five minutes of frames at the frame rate: that
        // count must be one the host can count, or the game would stop long before the runs end.
        // (A frame never hands the rules more than a quarter second, so at least 4 frames a second count.)
        long framesPerRun = secondsPerRun * Math.Max(result.fps ?? 60, 4);
        if (result.runs is int wanted && result.frames == null && wanted * framesPerRun > int.MaxValue)
        {
            error = $"--runs {wanted} at {result.fps ?? 60} frames a second needs more frames than can be counted: at most {int.MaxValue / framesPerRun} runs (or give --frames).";
            return false;
        }
        if (result.raceGold && result.race != null) { error = "--race-gold and --race each name what to race: give one of them."; return false; }
        if (result.verify != null && args.Length != result.verify.Count + 1) { error = "--verify takes run files and no other option."; return false; }
        if (result.findGold != null && args.Length != 2) { error = "--find-gold takes a road code and no other option."; return false; }
        if (result.submit != null && args.Length != 2 + (result.board != null ? 2 : 0) + (result.player != null ? 2 : 0))
        {
            error = "--submit takes a run file, and --board and --player, and no other option.";
            return false;
        }
        return true;
    }

    /// <summary>The game time a run of the pilot may take, in seconds, before the host gives up on it.</summary>
    public const long secondsPerRun = 300;

    static bool TryParseSize(string text, out (int width, int height) size)
    {
        size = default;
        var parts = text.Split('x', 'X');
        // There must be exactly two parts, so 1920 and 1x2x3 fail. NumberStyles.None allows digits
        // only: a sign or a space is refused. Both limits, 100 and 16384, are themselves allowed.
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int height)
            || width is < 100 or > 16384 || height is < 100 or > 16384) return false;
        size = (width, height);
        return true;
    }

    /// <summary>
    /// Reads the whole number after the option at args[i]. On success i stands on the number; on
    /// failure it has not moved and error names the option.
    /// </summary>
    static bool Number(string[] args, ref int i, int min, out int value, ref string error)
    {
        value = 0;
        string name = args[i];
        // A missing value, text, a number too large for an int and one below min all end here. For
        // --frames 0 the parse succeeds, but 0 is below 1.
        if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) || value < min)
        {
            // The bound is named only when it is above zero, so --seed does not quote the lowest
            // int as its limit.
            error = $"{name} needs a whole number{(min > 0 ? $" of at least {min}" : "")}.";
            return false;
        }
        i++;
        return true;
    }
}
