using System.Diagnostics;

namespace Skyskipper.Platform;

public enum RuntimePlatform { Desktop, Android, IPhonePlayer, EditorWindows }

/// <summary>What the game may ask of the program around it: the platform, quitting, web links.</summary>
public sealed class Application
{
    public RuntimePlatform platform { get; internal set; } = RuntimePlatform.Desktop;

    readonly Engine engine;
    Log Log => engine.Log;

    internal Application(Engine engine, bool headless)
    {
        this.engine = engine;
        isHeadless = headless;
    }

    /// <summary>The game's window has the keyboard; always true without a window.</summary>
    public bool isFocused { get; internal set; } = true;

    public bool isHeadless { get; internal set; }

    public bool isQuitting { get; internal set; }

    /// <summary>Links asked for in a headless run, where nothing is opened; tests read them.</summary>
    public IReadOnlyList<string> openedLinks => links;

    readonly List<string> links = new();

    /// <summary>
    /// How many links could not be opened: no opener, or an opener that found no browser (told when
    /// it exits, on a thread of its own, so the count may rise a moment after the ask). The game
    /// watches it to say so in the window.
    /// </summary>
    public int linkFailures => Volatile.Read(ref failures);

    int failures;

    /// <summary>A headless run's links fail as a machine without a browser's would; for tests.</summary>
    internal bool headlessLinksFail;

    /// <summary>
    /// Runs this very program again, without a window, with <paramref name="arguments"/> (each one
    /// argument, never read by a shell), on a worker: gives its exit code and the first line it
    /// printed, or null when it could not be started or had not ended within <paramref name="timeout"/>
    /// (it is then stopped). The program is what runs now: the native build, or the program's own
    /// assembly (Skyskipper.dll, never the Skyskipper.Game library it uses) under the runtime.
    /// </summary>
    public Task<(int exitCode, string firstLine)?> RunSelf(IReadOnlyList<string> arguments, TimeSpan timeout)
    {
        string? program = Environment.ProcessPath;
        if (program == null) return Task.FromResult<(int, string)?>(null);
        // Under the runtime the program is the entry assembly, given to the runtime first.
        if (Path.GetFileNameWithoutExtension(program) == "dotnet")
        {
            string? name = System.Reflection.Assembly.GetEntryAssembly()?.GetName().Name;
            if (name == null) return Task.FromResult<(int, string)?>(null);
            program = Path.Combine(AppContext.BaseDirectory, name + ".dll");
        }
        return RunSelfAs(program, arguments, timeout);
    }

    /// <summary>
    /// As <see cref="RunSelf"/>, for the program at <paramref name="program"/>: an executable, or a
    /// library (".dll") that the runtime runs.
    /// </summary>
    public Task<(int exitCode, string firstLine)?> RunSelfAs(string program, IReadOnlyList<string> arguments, TimeSpan timeout) => Task.Run<(int exitCode, string firstLine)?>(async () =>
    {
        bool library = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var start = new ProcessStartInfo(library ? "dotnet" : program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        if (library) start.ArgumentList.Add(program);
        foreach (var a in arguments) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start);
            if (process == null) return null;
            process.StandardInput.Close();
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            using var cancel = new CancellationTokenSource(timeout);
            try { await process.WaitForExitAsync(cancel.Token); }
            catch (OperationCanceledException)
            {
                try { process.Kill(entireProcessTree: true); }
                catch (InvalidOperationException) { }
                return null;
            }
            string text = await output;
            int end = text.IndexOf('\n');
            return (process.ExitCode, (end >= 0 ? text[..end] : text).Trim());
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            Log.Warning($"The game could not run itself again ({e.Message}).");
            return null;
        }
    });

    /// <summary>
    /// Opens a secure web link in the system's browser. Only https links are handed on, and as a
    /// single argument to the system's opener, never through a shell that could read more into it.
    /// </summary>
    public void OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            Log.Warning($"Refused to open '{url}': only https links are opened.");
            return;
        }
        if (isHeadless)
        {
            links.Add(uri.AbsoluteUri);
            Log.Write($"Link (not opened, headless): {uri.AbsoluteUri}");
            if (headlessLinksFail) Interlocked.Increment(ref failures);
            return;
        }
        try
        {
            var start = new ProcessStartInfo(Opener()) { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            var process = Process.Start(start);
            if (process == null) { Interlocked.Increment(ref failures); return; }
            // xdg-open and its kind start and then find no browser: only their exit says so.
            string link = uri.AbsoluteUri;
            Task.Run(() =>
            {
                using (process)
                {
                    if (!process.WaitForExit(TimeSpan.FromSeconds(10)) || process.ExitCode == 0) return;
                    Log.Warning($"Could not open '{link}': the opener ended with code {process.ExitCode}.");
                    Interlocked.Increment(ref failures);
                }
            });
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"Could not open '{uri.AbsoluteUri}': {e.Message}");
            Interlocked.Increment(ref failures);
        }
    }

    /// <summary>Ends the game after this frame; the window closes and the program exits with 0.</summary>
    public void Quit()
    {
        Log.Write("Quit asked for by the player.");
        engine.Quit();
    }

    static string Opener() =>
        OperatingSystem.IsWindows() ? "explorer.exe" :
        OperatingSystem.IsMacOS() ? "open" :
        "xdg-open";
}
