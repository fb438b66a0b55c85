/// <summary>The board and the player's name the command line gives (<c>--board URL --player NAME</c>), over the preferences' for this session.</summary>
public sealed record BoardChoice(string? address, string? player);

/// <summary>A won run of the road of the day on its way to the board, and, once it has one, the board's answer.</summary>
public sealed class BoardSending
{
    public readonly RoadCode road;
    public readonly byte[] file;
    internal Task<BoardStanding>? task;
    public BoardStanding? answer { get; internal set; }
    /// <summary>The run went to the outbox, to be sent at the next start.</summary>
    public bool keptForLater { get; internal set; }

    public BoardSending(RoadCode road, byte[] file, Task<BoardStanding> task)
    {
        this.road = road;
        this.file = file;
        this.task = task;
    }

    public bool underWay => answer == null;
}

/// <summary>
/// The daily board in the game: off until the player gives it an address and a name (Settings →
/// Daily board, or the command line), and then a won run of the road of the day is sent to it in the
/// background as its end screen comes; a run the board cannot take now waits in the outbox
/// (<see cref="Outbox"/>) and is sent at the next start. Nothing here waits on the network: each
/// call is a task that a later tick looks at. With no board set the game makes no call at all.
/// </summary>
public sealed class BoardControl : Singleton<BoardControl>
{
    public BoardChoice? commandLine;

    /// <summary>The board's address as the player gave it ("" when there is none).</summary>
    public string address { get; private set; } = "";
    /// <summary>The player's name on the board ("" when there is none).</summary>
    public string player { get; private set; } = "";

    /// <summary>The board's address, read; null when there is none or it cannot be used.</summary>
    public Uri? board { get; private set; }

    /// <summary>A board and a name are given: won runs of the road of the day are sent.</summary>
    // A name shorter than any the board takes would only be refused, and the run with it: it stays
    // in the outbox instead, for the name the player gives next.
    public bool isOn => board != null && player.Length >= BoardNames.shortest;

    /// <summary>The last won run of the road of the day sent (or being sent) this session; null when the last run sent nothing.</summary>
    public BoardSending? lastRun { get; private set; }

    /// <summary>
    /// Proves a run file from the board by playing it again, apart from the game under way: null
    /// when it is the run it claims, otherwise why not. A test may put a quicker one in its place.
    /// </summary>
    public Func<byte[], Task<string?>> verifyRun = ProveApart;

    static async Task<string?> ProveApart(byte[] file)
    {
        var here = await Task.Run(() => RunProofs.ProveApart(file, "the board's run"));
        if (here is var (verified, line))
        {
            const string marker = ": not verified: ";
            int at = line.IndexOf(marker, StringComparison.Ordinal);
            return verified ? null : at >= 0 ? line[(at + marker.Length)..] : "it is not the run it claims";
        }
        // A native build proves it in another run of the program, which reads it from a file.
        string path = Path.Combine(Path.GetTempPath(), "skyskipper-board-" + Guid.NewGuid().ToString("N") + RunFile.extension);
        try
        {
            // A name of its own, made new: never a file or a link that is there already.
            await using (var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write)) await stream.WriteAsync(file);
            return await RivalCheck.Apart(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "it could not be checked"; }
        finally
        {
            try { File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>A run is taken for a day's road until this long into the next day (UTC).</summary>
    public static readonly TimeSpan lateness = TimeSpan.FromMinutes(15);

    protected internal override void OnCreate()
    {
        SceneObject.KeepAcrossLoads(gameObject);
        var preferences = Preferences;
        Choose(commandLine?.address ?? preferences.boardAddress ?? "", commandLine?.player ?? preferences.boardPlayer ?? "");
    }

    protected internal override void OnStart()
    {
        if (!isOn) return;
        Log.Write($"The daily board is on: {board!.GetLeftPart(UriPartial.Authority)}, as '{Log.Untrusted(player, 40)}'.");
        // Said once, where the person at the console sees it: every run's end would say it again.
        if (!WebLink.KeepsSecrets(board)) Log.Warning($"The daily board's address {board.GetLeftPart(UriPartial.Authority)} is plain http to another machine: the key never goes there, so no run is sent (give an https address).");
        // Made now if it must be: a first key is a write, and the end card's frame is no place for one.
        BoardKey.Get(out _);
        foreach (var path in Outbox.Waiting()) outboxLeft.Enqueue(path);
        if (outboxLeft.Count > 0) Log.Write($"{outboxLeft.Count} {(outboxLeft.Count == 1 ? "run waits" : "runs wait")} in the outbox for the board; sending.");
    }

    /// <summary>Takes an address and a name for this session (Settings saves them in the preferences).</summary>
    public void Choose(string newAddress, string newPlayer)
    {
        address = newAddress.Trim();
        player = newPlayer.Trim();
        board = BoardClient.TryAddress(address, out var uri, out _) ? uri : null;
    }

    /// <summary>Where the board stands in a player's words: off, on, or why its address cannot be used.</summary>
    public string Status()
    {
        if (address.Length == 0) return "Off: the game plays offline";
        if (!BoardClient.TryAddress(address, out var uri, out var why)) return why;
        if (player.Length == 0) return "Give a name to send your runs";
        if (player.Length < BoardNames.shortest) return $"A name is {BoardNames.shortest} to {BoardNames.longest} letters: give a longer one";
        if (!WebLink.KeepsSecrets(uri)) return "Not sent: the key goes only over https, or to this machine";
        return "On: runs of the road of the day are sent";
    }

    /// <summary>The road of the day now, or (in its first minutes) yesterday's, whose board still takes runs.</summary>
    public static bool IsRoadOfTheDay(RoadCode road, DateTime utc) =>
        road == RoadCode.OfTheDay(utc) || (utc.TimeOfDay < lateness && road == RoadCode.OfTheDay(utc.AddDays(-1)));

    /// <summary>
    /// A run has just ended (its end screen comes): won, with a board on and on the road of the day,
    /// it is sent as its file, in the background. Any other run sends nothing. The run is kept in the
    /// outbox as it goes and leaves it once the board has answered for good: a game closed, or
    /// killed, before the answer came sends it again at the next start (the board lists a file once).
    /// </summary>
    public void RunEnded(GameControl flow, bool won)
    {
        lastRun = null;
        if (!won || !isOn || flow.onlyTheRules || !IsRoadOfTheDay(flow.run.road, DateTime.UtcNow)) return;
        var run = flow.ThisRun();
        var file = run.inputs == null ? null : RunFile.Encode(run.code, run.ticks, run.medal, run.inputs, run.samples, run.simulationVersion);
        if (file == null) return;
        var key = BoardKey.Get(out var noKey);
        var task = key == null
            ? Task.FromResult(new BoardStanding(BoardSendOutcome.NotSent, "The run was not sent: " + noKey))
            : BoardClient.Submit(board!, player, key, file);
        lastRun = new BoardSending(run.code, file, task);
        sendings.Add(lastRun);
        // Not on the end card's frame: a write flushes to the disk.
        if (key != null && WebLink.KeepsSecrets(board!)) Storage.WriteLater(() => Outbox.Keep(file));
        Log.Write($"Sending the run of road {run.code} ({Numbers.Time(run.ticks)}) to the board.");
    }

    // Runs sent and not yet answered: the last one's end card shows its answer, and an earlier
    // one's (a run raced again at once) still leaves the outbox when its answer comes.
    readonly List<BoardSending> sendings = new();

    // The outbox's runs, sent one after another from the start; the first that finds the board away stops the round.
    readonly Queue<string> outboxLeft = new();
    (string path, Task<BoardStanding> task)? outboxSending;

    protected internal override void OnUpdate()
    {
        for (int i = sendings.Count - 1; i >= 0; i--)
        {
            if (sendings[i].task is not { IsCompleted: true } done) continue;
            Answered(sendings[i], done);
            sendings.RemoveAt(i);
        }
        SendFromOutbox();
    }

    // Apart from the step that looks each tick: what an answer keeps for later is made only when one comes.
    bool OutboxAnswered(string path, Task<BoardStanding> task)
    {
        var answer = task.IsCompletedSuccessfully ? task.Result : new BoardStanding(BoardSendOutcome.Unreachable, "the call failed");
        string name = Path.GetFileName(path);
        switch (answer.outcome)
        {
            case BoardSendOutcome.Listed:
                Log.Write($"A run from the outbox is on the board: {answer.place}.");
                Storage.WriteLater(() => Outbox.Remove(path));
                return true;
            case BoardSendOutcome.Refused:
                Log.Warning($"The board refused a run from the outbox ('{name}'): {Log.Untrusted(answer.reason)}; it leaves the outbox.");
                Storage.WriteLater(() => Outbox.Remove(path));
                return true;
            default:
                Log.Write($"The outbox waits for the next start: {Log.Untrusted(answer.reason)}.");
                outboxLeft.Clear();
                return false;
        }
    }

    void Answered(BoardSending sending, Task<BoardStanding> done)
    {
        var answer = done.IsCompletedSuccessfully ? done.Result : new BoardStanding(BoardSendOutcome.Unreachable, "the call failed");
        sending.task = null;
        var kept = Outbox.PathOf(sending.file);
        switch (answer.outcome)
        {
            case BoardSendOutcome.Listed:
                Log.Write($"The run of road {sending.road} is on the board: {answer.place}{(answer.improved ? "" : " (the entry kept is faster)")}.");
                Storage.WriteLater(() => Outbox.Remove(kept));
                break;
            case BoardSendOutcome.Refused:
                Log.Write($"The board refused the run of road {sending.road}: {Log.Untrusted(answer.reason)}.");
                Storage.WriteLater(() => Outbox.Remove(kept));
                break;
            case BoardSendOutcome.NotSent:
                Log.Write($"The run of road {sending.road} was not sent: {answer.reason}.");
                break;
            default:
                Log.Write($"The board cannot be reached ({Log.Untrusted(answer.reason)}); the run of road {sending.road} waits in the outbox.");
                sending.keptForLater = !Storage.readOnly;
                break;
        }
        sending.answer = answer;
    }

    void SendFromOutbox()
    {
        if (outboxSending is var (path, task))
        {
            if (!task.IsCompleted) return;
            outboxSending = null;
            if (!OutboxAnswered(path, task)) return;
        }
        if (outboxLeft.Count == 0 || !isOn) return;
        string next = outboxLeft.Dequeue();
        var bytes = Outbox.Read(next);
        var key = bytes == null ? null : BoardKey.Get(out _);
        if (bytes == null || key == null) return;
        outboxSending = (next, BoardClient.Submit(board!, player, key, bytes));
    }

    /// <summary>Runs from the outbox are still being sent.</summary>
    public bool sendingOutbox => outboxSending != null || outboxLeft.Count > 0;

    /// <summary>The end card's line on the run just won: "Sending…", its place today, why it is not listed, or that it waits; empty when nothing was sent.</summary>
    public string EndCardLine()
    {
        if (lastRun is not { } sending) return "";
        if (sending.answer is not { } answer) return "Sending…";
        return answer.outcome switch
        {
            BoardSendOutcome.Listed => answer.place + " today",
            BoardSendOutcome.Refused => "Not listed: " + answer.reason,
            BoardSendOutcome.NotSent => answer.reason,
            _ => sending.keptForLater ? "Board offline: it will be sent later" : "Board offline: the run could not be kept to send later",
        };
    }

    /// <summary>What the pilot's run line ends with for the run just ended: ", board #12 of 340", or nothing when it sent nothing.</summary>
    public string RunLineEnd()
    {
        if (lastRun is not { answer: { } answer }) return "";
        return answer.outcome switch
        {
            BoardSendOutcome.Listed => ", board " + answer.place,
            BoardSendOutcome.Refused => ", board refused (" + answer.reason + ")",
            BoardSendOutcome.NotSent => ", board not sent",
            _ => ", board offline (kept to send later)",
        };
    }
}
