using System.Threading.Channels;

namespace Skyskipper.Board.Runs;

/// <summary>What playing a run again gave: whether it is the run it claims, and the verifier's line.</summary>
public readonly record struct Proof(bool verified, string line);

/// <summary>
/// Runs waiting to be played again, and the workers that play them: a bounded queue, so that a
/// burst is told "busy" at once instead of slowing every answer, and a worker a core, each on a
/// thread of its own (a proof is seconds of the game's ticks, not work for the request threads).
/// A run's work is bounded by the rules' tick limit; a file that breaks the verifier is refused,
/// never the service.
/// </summary>
public sealed class VerifyQueue : IDisposable
{
    readonly Channel<Job> jobs;
    readonly Thread[] workers;
    readonly Func<byte[], string, Proof> prove;
    readonly ILogger log;

    sealed class Job(byte[] bytes, string name)
    {
        public readonly byte[] bytes = bytes;
        public readonly string name = name;
        public readonly TaskCompletionSource<Proof> done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        // Set when the one who sent it stopped waiting: its worker goes on to the next.
        public volatile bool abandoned;
    }

    public VerifyQueue(int workerCount, int capacity, ILogger log, Func<byte[], string, Proof>? prove = null)
    {
        this.log = log;
        this.prove = prove ?? ProveApart;
        jobs = Channel.CreateBounded<Job>(new BoundedChannelOptions(Math.Max(1, capacity)) { FullMode = BoundedChannelFullMode.Wait, SingleReader = false });
        workers = new Thread[Math.Max(0, workerCount)];
        for (int w = 0; w < workers.Length; w++)
        {
            // The game's own proofs run on threads with this much stack.
            workers[w] = new Thread(Work, maxStackSize: 16 << 20) { IsBackground = true, Name = "board proofs " + w };
            workers[w].Start();
        }
    }

    public int workerCount => workers.Length;

    /// <summary>
    /// Queues a run to be proved, or false at once when the queue is full. The proof ends with its
    /// answer, or as abandoned when <paramref name="bound"/> passes first (the run then goes unanswered).
    /// </summary>
    public bool TryProve(byte[] bytes, string name, TimeSpan bound, out Task<Proof?> proof)
    {
        var job = new Job(bytes, name);
        if (!jobs.Writer.TryWrite(job))
        {
            proof = Task.FromResult<Proof?>(null);
            return false;
        }
        proof = Wait(job, bound);
        return true;
    }

    static async Task<Proof?> Wait(Job job, TimeSpan bound)
    {
        try { return await job.done.Task.WaitAsync(bound); }
        catch (TimeoutException)
        {
            job.abandoned = true;
            return null;
        }
    }

    void Work()
    {
        var reader = jobs.Reader;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            if (!reader.TryRead(out var job)) continue;
            if (job.abandoned) continue;
            try { job.done.TrySetResult(prove(job.bytes, job.name)); }
            catch (Exception e)
            {
                // A file that breaks the replay is a file that is not verified; the worker goes on.
                log.LogWarning("Playing run {Name} again failed ({Error}); it is refused as not verified.", job.name, e.InnerException?.Message ?? e.Message);
                job.done.TrySetResult(new Proof(false, $"{job.name}: not verified: it could not be played again"));
            }
        }
    }

    // Each proof is a game of its own, which shares nothing with another: the workers prove side by side.
    static Proof ProveApart(byte[] bytes, string name)
    {
        var (verified, line) = RunVerifier.VerifyFile(bytes, name);
        return new Proof(verified, line);
    }

    public void Dispose() => jobs.Writer.TryComplete();
}
