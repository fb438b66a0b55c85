/// <summary>
/// Many runs proved at once, in this process, on every core: each core plays runs again, each in a
/// game of its own (its own engine, physics world, data folder and services), so that the games
/// never touch one another, nor the game being played beside them.
/// </summary>
public static class RunProofs
{
    /// <summary>The line <c>--verify</c> gives each file, in the files' order, and whether all were verified.</summary>
    public static (bool allVerified, string[] lines) Verify(IReadOnlyList<(string name, byte[] bytes)> files, int? cores = null)
    {
        var lines = new string[files.Count];
        var verified = new bool[files.Count];
        int workers = Math.Clamp(cores ?? Environment.ProcessorCount, 1, Math.Max(1, files.Count));
        if (workers == 1)
        {
            for (int i = 0; i < files.Count; i++) (verified[i], lines[i]) = RunVerifier.VerifyFile(files[i].bytes, files[i].name);
            return (verified.All(v => v), lines);
        }
        int next = -1;
        var threads = new Thread[workers];
        for (int w = 0; w < workers; w++)
        {
            threads[w] = new Thread(() =>
            {
                for (int i = Interlocked.Increment(ref next); i < files.Count; i = Interlocked.Increment(ref next))
                    (verified[i], lines[i]) = RunVerifier.VerifyFile(files[i].bytes, files[i].name);
            }, maxStackSize: 16 << 20) { IsBackground = true, Name = "run proofs " + w };
            threads[w].Start();
        }
        foreach (var t in threads) t.Join();
        return (verified.All(v => v), lines);
    }

    /// <summary>
    /// Proves one run file apart from the game playing in this process, in a game of its own. Never
    /// null now that every build can do so; the type stays as callers know it.
    /// </summary>
    public static (bool verified, string line)? ProveApart(byte[] bytes, string name) => RunVerifier.VerifyFile(bytes, name);

    /// <summary>
    /// The gold runner of the road coded <paramref name="code"/>, found apart from the game playing
    /// in this process, in a game of its own (see <see cref="GoldRunner.Find"/>). Never null; the
    /// type stays as callers know it.
    /// </summary>
    public static (byte[]? file, string why)? FindGoldApart(string code) => GoldRunner.Find(code);
}
