using BenchmarkDotNet.Running;

/// <summary>Runs the benchmarks: <c>dotnet run -c Release --project bench/Skyskipper.Bench -- --filter '*'</c>.</summary>
public static class BenchProgram
{
    public static void Main(string[] args)
    {
        // The window's frame rate is measured by its own loop, not by the micro-benchmark runner.
        if (args.Length > 0 && args[0] == "window")
        {
            WindowBench.Run(args);
            return;
        }
        if (args.Length > 0 && args[0] == "verify")
        {
            VerifyBench.Run();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
    }
}
