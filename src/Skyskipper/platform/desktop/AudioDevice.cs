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

    public static bool isOpen => open;

    public static unsafe void Open()
    {
        backend = null;
        // The library names its backend only in its own log: listen to it while the device opens.
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnTrace);
        try { Raylib.InitAudioDevice(); }
        finally
        {
            Raylib.SetTraceLogCallback(null);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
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
    public static unsafe void Pump(float frameSeconds)
    {
        if (!open)
        {
            Mixer.AdvanceBy(frameSeconds);
            return;
        }
        while (Raylib.IsAudioStreamProcessed(stream))
        {
            Mixer.Render(buffer, bufferFrames);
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

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static unsafe void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var line = Format(text, args);
            int at = line.IndexOf("Backend:", StringComparison.Ordinal);
            if (at >= 0) backend = line[(at + 8)..].Trim();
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

    [DllImport("libc", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    static extern unsafe int UnixFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("msvcrt", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    static extern unsafe int WindowsFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
