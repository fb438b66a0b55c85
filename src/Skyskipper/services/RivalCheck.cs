/// <summary>
/// What a rival's run must show before it is raced. A run that keeps its inputs is proved by
/// playing them again, in a game of its own: apart from the game under way while it plays, or here
/// before the game starts. An older run that
/// keeps only its path is raced from it, marked unverified, unless the path itself is beyond any
/// runner.
/// </summary>
public static class RivalCheck
{
    /// <summary>"unverified", for an older run whose time nothing can prove; empty for one that keeps its inputs.</summary>
    public static string Mark(KeptRun run) => run.hasInputs ? "" : " (unverified)";

    // A runner glides at 9 units a second and falls at 13 at the most: no twentieth of a second of
    // any run's path is longer than this, with room to spare.
    const float furthestPerSample = 1.5f;

    /// <summary>Why a kept path cannot be a run at all (it moves faster than a runner can), or null.</summary>
    public static string? Implausible(KeptRun run)
    {
        var samples = run.samples;
        for (int i = 1; i < samples.Count; i++)
            if (Vector3.Distance(samples[i - 1].position, samples[i].position) > furthestPerSample)
                return "its path moves faster than a runner can";
        return null;
    }

    // Where a runner stands at a run's start and end, give or take a stride.
    const float startAndEndWithin = 2f;

    /// <summary>
    /// Why a kept path cannot be a won run of the road built in <paramref name="area"/> (it starts
    /// elsewhere than the start, or ends elsewhere than the finish), or null.
    /// </summary>
    public static string? OffTheRoad(KeptRun run, AreaControl area)
    {
        var samples = run.samples;
        var road = area.createdRoad;
        if (samples.Count < 2 || road.Count <= PlayerControl.startPoint) return "its path is not a run of this road";
        if (Vector3.Distance(samples[0].position, road[PlayerControl.startPoint]) > startAndEndWithin) return "its path does not start at the road's start";
        var finish = area.currentFinishLine?.GetComponent<FinishArea>()?.playerFinishPosition.position;
        if (finish is Vector3 end && Vector3.Distance(samples[^1].position, end) > startAndEndWithin) return "its path never reaches the finish";
        return null;
    }

    /// <summary>
    /// Plays the run in <paramref name="path"/> again apart from the game under way, on a worker,
    /// in a game of its own. Null when it is the run it claims, otherwise why not, in a player's words.
    /// </summary>
    public static async Task<string?> Apart(string path)
    {
        var outcome = Storage.ReadRegular(path, RunFile.maxReadBytes, out var bytes, out _);
        if (outcome != Storage.ReadOutcome.Read) return RivalRecords.Unread(outcome);
        var (verified, said) = await Task.Run(() => RunVerifier.VerifyFile(bytes, Path.GetFileName(path)));
        return verified ? null : Reason(said);
    }

    /// <summary>What <see cref="Apart"/> says when no game could play the run again (no answer in time): nothing is known of it.</summary>
    public const string couldNotBeChecked = "it could not be checked";

    // "K7QM2X 3.00 s gold: not verified: claims 3.00 s; its inputs finish in 96.12 s" says why after its marker.
    static string Reason(string line)
    {
        const string marker = ": not verified: ";
        int at = line.IndexOf(marker, StringComparison.Ordinal);
        return at >= 0 ? line[(at + marker.Length)..] : "it is not the run it claims";
    }
}
