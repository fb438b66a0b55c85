using System.Diagnostics;

/// <summary>
/// Which cores each side of the load test runs on: the board on its four, PostgreSQL on its own,
/// the client on the rest, so that the client's work is never counted against the board's.
/// </summary>
public static class Cores
{
    /// <summary>Moves every thread of this process (and so every thread it makes later) onto <paramref name="cores"/>.</summary>
    public static void PinThisProcess(string cores)
    {
        // taskset -a: all the runtime's threads, not only the first (setting the affinity from .NET moves one thread on Linux).
        var start = new ProcessStartInfo("taskset") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-a", "-c", "-p", cores, Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) }) start.ArgumentList.Add(a);
        using var taskset = Process.Start(start)!;
        taskset.StandardOutput.ReadToEnd();
        string errors = taskset.StandardError.ReadToEnd();
        taskset.WaitForExit();
        if (taskset.ExitCode != 0) throw new InvalidOperationException($"taskset could not pin the client to cores {cores}: {errors.Trim()}");
    }

    /// <summary>How many cores a list such as "0-3" or "8-14" or "0,2,4" names.</summary>
    public static int Count(string cores)
    {
        int count = 0;
        foreach (var range in cores.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var ends = range.Split('-');
            count += ends.Length == 2 ? int.Parse(ends[1], System.Globalization.CultureInfo.InvariantCulture) - int.Parse(ends[0], System.Globalization.CultureInfo.InvariantCulture) + 1 : 1;
        }
        return count;
    }

    /// <summary>The one-minute load average, to print beside every figure: the machine is shared.</summary>
    public static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
    }
}
