namespace Skyskipper.Platform;

/// <summary>
/// One file the game keeps in the data folder, held to the rules every such file follows. It is
/// read only if it is a plain file within its size limit (a link is never followed, a pipe never
/// waited on). A damaged, foreign or oversized one is kept aside as a numbered ".bak" and a fresh
/// one started; one that cannot be read at all (a link, a folder, a pipe, not ours to read) is left
/// as it is and never written over this session. Either way costs one log line. Writes go through
/// <see cref="Storage.WriteAtomically"/>: a temporary file of its own, flushed, renamed, the folder synced.
/// </summary>
public sealed class GuardedFile
{
    public enum Outcome
    {
        /// <summary>The bytes are there, to be decoded; damage found in them goes to <see cref="Damaged"/>.</summary>
        Read,
        Missing,
        /// <summary>Left as it is: this session starts afresh and writes nothing there.</summary>
        Unusable,
        /// <summary>Kept as a backup: this session starts afresh and writes in its place.</summary>
        SetAside,
    }

    public readonly string path;
    readonly long limit;
    readonly string what;
    readonly string fresh;

    /// <param name="what">How the log names it, at the start of a line ("Save file").</param>
    /// <param name="fresh">What the game starts from without it ("a fresh record").</param>
    readonly Storage Storage;
    Log Log => Storage.log;

    public GuardedFile(Storage storage, string path, long limit, string what, string fresh)
    {
        Storage = storage;
        this.path = path;
        this.limit = limit;
        this.what = what;
        this.fresh = fresh;
    }

    /// <summary>False once what stands at the file's place must be left as it is.</summary>
    public bool mayWrite { get; private set; } = true;

    public Outcome Read(out byte[] bytes)
    {
        switch (Storage.ReadRegular(path, limit, out bytes, out var why))
        {
            case Storage.ReadOutcome.Read: return Outcome.Read;
            case Storage.ReadOutcome.Missing: return Outcome.Missing;
            case Storage.ReadOutcome.TooLarge: return Damaged(why);
            default:
                mayWrite = false;
                Log.Warning($"{what} '{path}' cannot be used ({Log.Untrusted(why)}); it is left as it is, and this session starts from {fresh} and writes nothing there.");
                return Outcome.Unusable;
        }
    }

    /// <summary>What was read cannot be used: it is kept aside when it can be, left alone when it cannot; one line either way.</summary>
    public Outcome Damaged(string damage)
    {
        damage = Log.Untrusted(damage, 200);
        if (Storage.KeepAside(path, out var backup, out var error))
        {
            Log.Warning($"{what} '{path}' could not be read ({damage}); it was kept as '{backup}', and the game starts from {fresh}.");
            return Outcome.SetAside;
        }
        mayWrite = false;
        Log.Warning($"{what} '{path}' could not be read ({damage}) nor kept aside ({Log.Untrusted(error)}); it is left as it is, and this session starts from {fresh} and writes nothing there.");
        return Outcome.Unusable;
    }

    /// <summary>
    /// Writes the whole file. False with a null <paramref name="error"/> when nothing may be written
    /// here (the place is left alone, or another copy holds the folder): that was said already.
    /// </summary>
    public bool Write(Action<Stream> write, out string? error)
    {
        error = null;
        if (!mayWrite || Storage.readOnly) return false;
        return Storage.WriteAtomically(path, write, out error);
    }
}
