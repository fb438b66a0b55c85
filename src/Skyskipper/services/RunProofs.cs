using System.Reflection;
using System.Runtime.Loader;

/// <summary>
/// Many runs proved at once, in this process, on every core: each core plays runs again in a
/// copy of the game of its own, loaded apart from every other (its own engine, physics world and
/// statics), so that the copies never touch. Where copies cannot be loaded (a native build), the
/// runs are proved one after another here.
/// </summary>
public static class RunProofs
{
    /// <summary>The line <c>--verify</c> gives each file, in the files' order, and whether all were verified.</summary>
    public static (bool allVerified, string[] lines) Verify(IReadOnlyList<(string name, byte[] bytes)> files, int? cores = null)
    {
        var lines = new string[files.Count];
        var verified = new bool[files.Count];
        int workers = Math.Clamp(cores ?? Environment.ProcessorCount, 1, Math.Max(1, files.Count));
        if (workers == 1 || !CopiesCanBeLoaded())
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
                var copy = idle.TryTake(out var kept) ? kept : new GameCopy();
                try
                {
                    for (int i = Interlocked.Increment(ref next); i < files.Count; i = Interlocked.Increment(ref next))
                        (verified[i], lines[i]) = copy.VerifyFile(files[i].bytes, files[i].name);
                }
                finally { idle.Add(copy); }
            }, maxStackSize: 16 << 20) { IsBackground = true, Name = "run proofs " + w };
            threads[w].Start();
        }
        foreach (var t in threads) t.Join();
        return (verified.All(v => v), lines);
    }

    /// <summary>
    /// Proves one run file apart from the game playing in this process, in a copy of the game's
    /// code; null where no copy can be loaded (a native build), for the caller to prove it otherwise.
    /// </summary>
    public static (bool verified, string line)? ProveApart(byte[] bytes, string name)
    {
        if (!CopiesCanBeLoaded()) return null;
        var copy = idle.TryTake(out var kept) ? kept : new GameCopy();
        try { return copy.VerifyFile(bytes, name); }
        finally { idle.Add(copy); }
    }

    /// <summary>
    /// The gold runner of the road coded <paramref name="code"/>, found apart from the game playing
    /// in this process, in a copy of the game's code (see <see cref="GoldRunner.Find"/>); null where
    /// no copy can be loaded (a native build).
    /// </summary>
    public static (byte[]? file, string why)? FindGoldApart(string code)
    {
        if (!CopiesCanBeLoaded()) return null;
        var copy = idle.TryTake(out var kept) ? kept : new GameCopy();
        try { return copy.FindGold(code); }
        finally { idle.Add(copy); }
    }

    // Copies once loaded are kept for the next proofs: a copy's first proof also compiles its code.
    static readonly System.Collections.Concurrent.ConcurrentBag<GameCopy> idle = new();

    static bool CopiesCanBeLoaded() => System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported && !string.IsNullOrEmpty(GameLibrary());

    // Where this very game's code lies, to load it again; nowhere in a native build, which has no
    // library to load (and then never loads copies).
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("SingleFile", "IL3000", Justification = "An empty location means no copies: the runs are proved in turn.")]
    static string GameLibrary() => typeof(RunVerifier).Assembly.Location;

    /// <summary>A copy of the game's code in a load context of its own: its statics are its own.</summary>
    sealed class GameCopy
    {
        readonly AssemblyLoadContext context;
        readonly MethodInfo verifyFile;
        readonly MethodInfo findGold;

        // Reached only where code can be loaded at run time (never in a native build): the copy is the
        // game's own library, untrimmed, and the method is named by the game's own code.
        [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only under the runtime, which loads the untrimmed library.")]
        [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Only under the runtime, which loads the untrimmed library.")]
        public GameCopy()
        {
            string library = GameLibrary();
            context = new CopyContext(library);
            var game = context.LoadFromAssemblyPath(library);
            verifyFile = game.GetType(nameof(RunVerifier), throwOnError: true)!.GetMethod(nameof(RunVerifier.VerifyFile))!;
            findGold = game.GetType(nameof(GoldRunner), throwOnError: true)!.GetMethod(nameof(GoldRunner.Find))!;
        }

        public (bool verified, string line) VerifyFile(byte[] bytes, string name) =>
            ((bool, string))verifyFile.Invoke(null, new object[] { bytes, name })!;

        public (byte[]? file, string why) FindGold(string code) =>
            ((byte[]?, string))findGold.Invoke(null, new object[] { code })!;
    }

    // The game's own libraries (Jitter2 among them, whose statics are the physics') come fresh into
    // the copy from beside the game; only the runtime's own are shared with this process.
    sealed class CopyContext(string library) : AssemblyLoadContext("run proof")
    {
        readonly AssemblyDependencyResolver resolver = new(library);

        [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only under the runtime, which loads the untrimmed libraries.")]
        protected override Assembly? Load(AssemblyName name) =>
            resolver.ResolveAssemblyToPath(name) is string path ? LoadFromAssemblyPath(path) : null;
    }
}
