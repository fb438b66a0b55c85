using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Skyskipper.Platform;

/// <summary>
/// The sound card, through one audio stream of the window library that the mixer's finished
/// buffers are pushed into from the main thread. Where no device opens the game plays on silently,
/// and says so once in its log.
/// </summary>
static class AudioDevice
{
    const int bufferFrames = 2048;
    static AudioStream stream;
    static bool open;
    static readonly float[] buffer = new float[bufferFrames * Mixer.outputChannels];
    static string? backend;
    // The library's device and its log callback belong to the process, as the one window does: the
    // log they write to is the window's engine's, handed over when the device opens.
    static Log? log;
    static Log Log => log!;

    public static bool isOpen => open;

    public static unsafe void Open(Log engineLog)
    {
        log = engineLog;
        backend = null;
        // The library names its backend only in its own log: listen to it while the device opens.
        // Its lines go to the game's log from now on, not to the console; errors to both.
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnTrace);
        try { WithConsoleCaught(Raylib.InitAudioDevice); }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Write("Audio: no sound device could be opened; the game plays on silently.");
            return;
        }
        if (backend != null && backend.Contains("Null", StringComparison.OrdinalIgnoreCase))
        {
            Log.Write($"Audio: only the silent backend opened ({backend}); the game plays on silently.");
            Raylib.CloseAudioDevice();
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(bufferFrames);
        stream = Raylib.LoadAudioStream(Mixer.outputRate, 32, Mixer.outputChannels);
        Raylib.PlayAudioStream(stream);
        open = true;
        Log.Write($"Audio: playing through {backend ?? "the default backend"} at {Mixer.outputRate} Hz.");
    }

    /// <summary>Fills every buffer the device has finished with; called once a frame.</summary>
    public static unsafe void Pump(Mixer mixer, float frameSeconds)
    {
        if (!open)
        {
            mixer.AdvanceBy(frameSeconds);
            return;
        }
        while (Raylib.IsAudioStreamProcessed(stream))
        {
            mixer.Render(buffer, bufferFrames);
            fixed (float* samples = buffer) Raylib.UpdateAudioStream(stream, samples, bufferFrames);
        }
    }

    public static void Close()
    {
        if (!open) return;
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
        open = false;
    }

    static readonly HashSet<string> logged = new();

    // Each line of the library once: a device that keeps failing must not fill the log.
    static void ToLog(string line, bool error)
    {
        line = line.TrimEnd();
        if (line.Length == 0) return;
        lock (logged)
        {
            if (logged.Count > 256 || !logged.Add(line)) return;
        }
        Log.Write("Audio library: " + line);
        if (error) Console.Error.WriteLine(line);
    }

    const int errorLevel = (int)TraceLogLevel.Error;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static unsafe void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var line = Format(text, args);
            int at = line.IndexOf("Backend:", StringComparison.Ordinal);
            if (at >= 0) backend = line[(at + 8)..].Trim();
            ToLog(line, level >= errorLevel);
        }
        catch
        {
            // Nothing may escape into the library; without the name the log says "default".
        }
    }

    static unsafe string Format(sbyte* format, sbyte* args)
    {
        var bytes = stackalloc byte[512];
        int n = OperatingSystem.IsWindows() ? WindowsFormat(bytes, 512, format, args) : UnixFormat(bytes, 512, format, args);
        return n > 0 ? new string((sbyte*)bytes, 0, Math.Min(n, 511)) : new string(format);
    }

    // The sound system under the library (ALSA's own messages on a machine without a sound card)
    // writes straight to the process's error stream. While the device opens, that stream goes into
    // a pipe whose lines then go to the log; the pipe never blocks a writer (what does not fit is lost).
    static unsafe void WithConsoleCaught(Action open)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            open();
            return;
        }
        int* ends = stackalloc int[2];
        if (Pipe(ends) != 0)
        {
            open();
            return;
        }
        int nonBlocking = OperatingSystem.IsLinux() ? 0x800 : 0x4;
        Fcntl(ends[0], setFlags, nonBlocking);
        Fcntl(ends[1], setFlags, nonBlocking);
        Console.Error.Flush();
        int saved = Dup(2);
        bool redirected = saved >= 0 && Dup2(ends[1], 2) >= 0;
        try { open(); }
        finally
        {
            if (redirected) Dup2(saved, 2);
            if (saved >= 0) Close(saved);
            Close(ends[1]);
        }
        var caught = new System.Text.StringBuilder();
        var chunk = stackalloc byte[4096];
        for (nint n; (n = Read(ends[0], chunk, 4096)) > 0 && caught.Length < 65536;)
            caught.Append(System.Text.Encoding.UTF8.GetString(chunk, (int)n));
        Close(ends[0]);
        foreach (var line in caught.ToString().Split('\n')) ToLog(line, error: false);
    }

    const int setFlags = 4;

    [DllImport("libc", EntryPoint = "pipe")] static extern unsafe int Pipe(int* ends);
    [DllImport("libc", EntryPoint = "fcntl")] static extern int Fcntl(int fd, int command, int value);
    [DllImport("libc", EntryPoint = "dup")] static extern int Dup(int fd);
    [DllImport("libc", EntryPoint = "dup2")] static extern int Dup2(int fd, int to);
    [DllImport("libc", EntryPoint = "close")] static extern int Close(int fd);
    [DllImport("libc", EntryPoint = "read")] static extern unsafe nint Read(int fd, byte* into, nint count);

    [DllImport("libc", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    static extern unsafe int UnixFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("msvcrt", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    static extern unsafe int WindowsFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
