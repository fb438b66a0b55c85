namespace Skyskipper.Platform;

/// <summary>Sound files of the packaged resources, by resource path without extension.</summary>
public static class AudioClips
{
    /// <summary>
    /// Loads "Audio/Music/MenuLoop" from resources/Audio/Music/MenuLoop.wav (16-bit or float PCM).
    /// A missing or unreadable file costs a log line and gives a silent clip.
    /// </summary>
    public static AudioClip Load(string resourcePath, Log log)
    {
        var file = Resources.PathOf(resourcePath + ".wav");
        if (file == null)
        {
            log.Warning($"Sound '{resourcePath}' is missing from the resources; it stays silent.");
            return AudioClip.Create(resourcePath, 0, 1, Mixer.outputRate, false);
        }
        byte[]? bytes = null;
        try
        {
            // The file is read into a borrowed buffer: music files are large and loaded often.
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            int length = checked((int)stream.Length);
            bytes = System.Buffers.ArrayPool<byte>.Shared.Rent(length);
            stream.ReadExactly(bytes, 0, length);
            return Wave.Read(resourcePath, bytes.AsSpan(0, length));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or OverflowException)
        {
            log.Warning($"Sound '{resourcePath}' could not be read ({e.Message}); it stays silent.");
            return AudioClip.Create(resourcePath, 0, 1, Mixer.outputRate, false);
        }
        finally
        {
            if (bytes != null) System.Buffers.ArrayPool<byte>.Shared.Return(bytes);
        }
    }
}
