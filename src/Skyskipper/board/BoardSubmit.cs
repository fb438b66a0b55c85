/// <summary>
/// <c>--submit FILE</c>: a kept run file sent to the daily board from the command line, its answer
/// printed. Exit 0 when it is listed, 1 when the board refuses it (its reason printed), 3 when the
/// board cannot be reached (the run then waits in the outbox, sent at the next start), 2 when it
/// cannot be sent as asked (no board or name, no key, a file that is not a run).
/// </summary>
public static class BoardSubmit
{
    public const int listed = 0, refused = 1, cannotSend = 2, unreachable = 3;

    public static int Run(string path, BoardChoice? choice, EngineOptions options)
    {
        // A game of no scene: the data folder opened (and locked) as the game opens it, so that the
        // key and the outbox are the player's own, and its log says what was sent.
        var host = new HeadlessHost(options with { logToConsole = false }, _ => { }) { silent = true };
        try { return Send(Game.Of(host.engine), path, choice); }
        finally { host.engine.Stop(); }
    }

    static int Send(Game game, string path, BoardChoice? choice)
    {
        var preferences = game.Preferences;
        string address = choice?.address ?? preferences.boardAddress ?? "";
        string player = (choice?.player ?? preferences.boardPlayer ?? "").Trim();
        if (!BoardClient.TryAddress(address, out var board, out var why))
        {
            Console.Error.WriteLine($"--submit: {why} (give --board URL, or set it in Settings).");
            return cannotSend;
        }
        if (player.Length == 0)
        {
            Console.Error.WriteLine("--submit: no player's name (give --player NAME, or set it in Settings).");
            return cannotSend;
        }
        if (!WebLink.KeepsSecrets(board))
        {
            Console.Error.WriteLine($"--submit: {BoardClient.keyInTheClear}.");
            return cannotSend;
        }
        string shown = Log.Untrusted(Path.GetFileName(path) is { Length: > 0 } name ? name : path, 80);
        var outcome = Storage.ReadRegular(path, RunFile.maxReadBytes, out var bytes, out _);
        if (outcome != Storage.ReadOutcome.Read)
        {
            Console.Error.WriteLine($"--submit: {shown}: {RivalRecords.Unread(outcome)}.");
            return cannotSend;
        }
        if (RivalRecords.FromBytes(bytes, out var notARun) is not { } run)
        {
            Console.Error.WriteLine($"--submit: {shown} is not a run ({notARun}).");
            return cannotSend;
        }
        var key = game.BoardKey.Get(out var noKey);
        if (key == null)
        {
            Console.Error.WriteLine($"--submit: {noKey}.");
            return cannotSend;
        }
        // The call's own timeout bounds this wait; there is no frame here to keep moving.
        var answer = BoardClient.Submit(board, player, key, bytes).GetAwaiter().GetResult();
        string what = $"road {run.code}, {Numbers.Time(run.ticks)}";
        switch (answer.outcome)
        {
            case BoardSendOutcome.Listed:
                game.engine.Log.Write($"--submit: {what} is on the board: {answer.place}.");
                Console.WriteLine($"listed: {what}, {answer.place} today{(answer.improved ? "" : " (your faster entry stands)")}");
                return listed;
            case BoardSendOutcome.Refused:
                game.engine.Log.Write($"--submit: the board refused {what}: {Log.Untrusted(answer.reason)}.");
                Console.WriteLine($"refused: {what}: {answer.reason}");
                return refused;
            case BoardSendOutcome.NotSent:
                Console.Error.WriteLine($"--submit: {answer.reason}.");
                return cannotSend;
            default:
                bool kept = game.Outbox.Keep(bytes);
                game.engine.Log.Write($"--submit: the board cannot be reached ({Log.Untrusted(answer.reason)}); {what} {(kept ? "waits in the outbox" : "could not be kept")}.");
                Console.WriteLine($"board unreachable: {Log.Untrusted(answer.reason)}; {what} {(kept ? "waits in the outbox and is sent at the next start" : "could not be kept in the outbox")}");
                return unreachable;
        }
    }
}
