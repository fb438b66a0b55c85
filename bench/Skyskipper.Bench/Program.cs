using BenchmarkDotNet.Running;

/// <summary>Runs the benchmarks: <c>dotnet run -c Release --project bench/Skyskipper.Bench -- --filter '*'</c>.</summary>
public static class BenchProgram
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
}
