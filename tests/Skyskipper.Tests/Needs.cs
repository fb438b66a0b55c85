/// <summary>
/// What a test needs from the machine, said in one line at its top. Where a need is not met the
/// test is reported as skipped with the reason, never passed without having run; in CI, whose
/// script installs everything, an unmet need fails the test instead.
/// </summary>
public static class Needs
{
    /// <summary>A real window: Linux with a virtual display (xvfb-run).</summary>
    public static void Xvfb()
    {
        Linux("window tests run on Linux under Xvfb");
        Program("xvfb-run");
    }

    /// <summary>The system's C toolchain, which the native release build links with.</summary>
    public static void Clang() => Program("clang");

    /// <summary>A program on the PATH.</summary>
    public static void Program(string program) =>
        Met(Which(program) != null, $"{program} is not installed", $"CI must have {program}: .ci/run installs it.");

    public static void Linux(string why) =>
        Met(OperatingSystem.IsLinux(), why, "CI runs on Linux.");

    /// <summary>Named pipes in the file system, as mkfifo makes them.</summary>
    public static void NamedPipes() =>
        Met(!OperatingSystem.IsWindows(), "named pipes in the file system need a Unix system", "CI runs on Linux.");

    /// <summary>
    /// A child process as another user (setpriv to nobody), for files this user cannot read or
    /// folders it cannot write: the tests run as root, which ignores permissions.
    /// </summary>
    public static void OtherUser()
    {
        Linux("switching users needs Linux's setpriv");
        Program("setpriv");
        Met(IsRoot, "only root can run a child process as nobody", "CI runs the tests as root.");
    }

    /// <summary>A read-only bind mount in a private mount namespace (unshare), for a read-only data folder.</summary>
    public static void ReadOnlyMount()
    {
        Linux("private mount namespaces need Linux's unshare");
        Program("unshare");
        Met(IsRoot, "only root can mount in a private namespace", "CI runs the tests as root.");
    }

    /// <summary>Device nodes made in a test's own folder (mknod), to stand where a file of the game goes.</summary>
    public static void DeviceNodes()
    {
        Linux("device nodes are made with Linux's mknod");
        Program("mknod");
        Met(IsRoot, "only root can make a device node", "CI runs the tests as root.");
    }

    static bool IsRoot => OperatingSystem.IsLinux() && File.ReadAllLines("/proc/self/status").Any(l => l.StartsWith("Uid:", StringComparison.Ordinal) && l.Split('\t', StringSplitOptions.RemoveEmptyEntries)[1] == "0");

    static void Met(bool met, string skipReason, string inCi)
    {
        if (met) return;
        Assert.False(InCi, $"{inCi} ({skipReason})");
        Assert.Skip(skipReason);
    }

    static bool InCi => Environment.GetEnvironmentVariable("CI") is { Length: > 0 } ci
        && !ci.Equals("false", StringComparison.OrdinalIgnoreCase) && ci != "0";

    static string? Which(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
