/// <summary>
/// The road's gold runner: the expert pilot's run on it, played from nothing in a game of its own
/// (its own data folder, no window, no sound, only the rules), as every run is a pure function of
/// its road and its ticks of steering. Where that run does not earn gold (it loses, or its time
/// earns less), the road has no gold runner.
/// </summary>
public static class GoldRunner
{
    public const string finding = "Finding the gold runner…";
    public const string noneOnRoad = "No gold runner on this road";

    // Longer than any road's run takes, with room: a pilot that never ends its run is stopped.
    const int tickLimit = RunFile.maxTicks;

    /// <summary>
    /// The expert's run on <paramref name="road"/> when it earns gold, or null with
    /// <paramref name="why"/> in a player's words ("the expert pilot earns silver in 94.76 s"), played
    /// in a game of its own beside whatever else runs.
    /// </summary>
    public static KeptRun? Play(RoadCode road, out string why)
    {
        var (run, medal, ticks) = RunVerifier.PlayAlone(road, "gold", tickLimit,
            game => game.engine.Scene.Add(new SceneObject("Autopilot").With(new Autopilot(PilotStyle.Expert) { runsWanted = 1 })),
            flow => (flow.run.phase == RunPhase.Ended && flow.run.won ? flow.ThisRun() : null, flow.runMedal, flow.run.ticks));
        why = run == null ? "the expert pilot loses it"
            : medal < Medal.Gold ? $"the expert pilot earns {Medals.Name(medal)} in {Numbers.Time(ticks)}"
            : "";
        return why == "" ? run : null;
    }

    /// <summary>
    /// The gold runner of the road coded <paramref name="code"/> in plain values, as `--find-gold`
    /// prints it and the game's own search hands it on: its run file's bytes, or null with why not.
    /// </summary>
    public static (byte[]? file, string why) Find(string code)
    {
        if (!RoadCode.TryParse(code, out var road)) return (null, "it is not a road code");
        var found = Play(road, out string why);
        if (found == null) return (null, why);
        if (found.inputs == null || RunFile.Encode(found.code, found.ticks, found.medal, found.inputs, found.samples) is not byte[] bytes)
            return (null, "the expert's run cannot be kept");
        return (bytes, "");
    }

    /// <summary>The line another run of the program prints for a found gold runner: "gold " and its run file in base64.</summary>
    public static string GoldLine(byte[] file) => "gold " + Convert.ToBase64String(file);

    /// <summary>The line another run of the program prints for a road without one: "none " and why.</summary>
    public static string NoneLine(string why) => "none " + why;

    /// <summary>
    /// What another run of the program said of a road's gold runner: the run file's bytes, or null
    /// with why not. Its line is read as a stranger's: bounded by the largest run file, base64 only.
    /// </summary>
    public static (byte[]? file, string why) ReadLine(string line)
    {
        if (line.StartsWith("none ", StringComparison.Ordinal)) return (null, Log.Untrusted(line[5..], 120));
        const int most = (int)RunFile.maxBytes, longest = 5 + (most + 2) / 3 * 4;
        if (!line.StartsWith("gold ", StringComparison.Ordinal) || line.Length > longest) return (null, "the expert's run could not be read back");
        var bytes = new byte[most];
        return Convert.TryFromBase64String(line[5..], bytes, out int length) ? (bytes[..length], "") : (null, "the expert's run could not be read back");
    }
}
