using BenchmarkDotNet.Attributes;

/// <summary>
/// The files of a won run with a new best, on the frame it ends: the save written whole, the best
/// run and the roads list left for the frames after (<see cref="EndFrame"/>); and, for comparison,
/// the same frame writing all of them at once, as it once did (<see cref="EndFrameWritingAll"/>).
/// Both flush to the disk, so their figures follow the disk and what else is using it.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class RunEndBench
{
    BenchGame game = null!;
    readonly RoadCode road = new(4242);
    readonly List<RunSample> samples = new();
    float seconds = 1000f;

    [GlobalSetup]
    public void Setup()
    {
        game = new BenchGame(frames: 3);
        // A run of a hundred seconds, as the autopilot's are.
        for (int i = 0; i < 100 * (int)RoadRecords.sampleRate; i++)
            samples.Add(new RunSample(new Vector3(0f, -i * 0.1f, i * 0.5f), Quaternion.Identity, RunPose.Running, 3));
    }

    // What the frames after an end wrote is not part of the end frame.
    [IterationCleanup]
    public void WriteWhatWasLeft() => game.Storage.FinishPendingWrites();

    [Benchmark(Baseline = true)]
    public void EndFrameWritingAll()
    {
        EndFrame();
        game.Storage.FinishPendingWrites();
    }

    [Benchmark]
    public void EndFrame()
    {
        // Every win a new best, so that the run, the list and the older run's removal all follow.
        seconds -= 0.01f;
        game.RoadRecords.Won(road, seconds, Medal.Bronze, samples);
        game.SaveGame.GameSave();
    }

    [GlobalCleanup]
    public void Cleanup() => game.Stop();
}
