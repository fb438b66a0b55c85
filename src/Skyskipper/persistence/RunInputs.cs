using System.Buffers;
using System.Collections;

/// <summary>
/// The steering of every tick of a run, from its first tick to its last, in the game's own units
/// (a <c>short</c> a tick). With the road's code it is the whole run: played again tick by tick, it
/// gives the same run. Filled a tick at a time by the run under way; once its array has grown to a
/// run's length (or was made that large, see the constructor) adding a tick allocates nothing, and
/// <see cref="Clear"/> keeps the array for the next run.
///
/// In a file it is kept run-length coded (<see cref="WriteRunLength"/>): for each stretch of ticks
/// that steer alike, the change from the stretch before (the first from 0) as a 16-bit wrapping
/// difference, zigzag varint; then the stretch's length in ticks, varint, at least 1. Steering held
/// on a key is a few stretches a second, two or three bytes each; a drag that changes every tick is
/// two bytes a tick when it moves a little, and four at worst.
/// </summary>
public sealed class RunInputs : IReadOnlyList<short>
{
    short[] steering;

    /// <param name="capacity">Ticks to make room for at once: a run's worth, so that no tick of it grows the array.</param>
    public RunInputs(int capacity = 0) => steering = capacity > 0 ? new short[capacity] : Array.Empty<short>();

    public int Count { get; private set; }

    public short this[int tick] => (uint)tick < (uint)Count ? steering[tick] : throw new ArgumentOutOfRangeException(nameof(tick));

    /// <summary>The next tick's steering.</summary>
    public void Add(short value)
    {
        if (Count == steering.Length) Array.Resize(ref steering, Math.Max(1024, steering.Length * 2));
        steering[Count++] = value;
    }

    /// <summary>No ticks, the room kept: the next run fills the same array.</summary>
    public void Clear() => Count = 0;

    /// <summary>A copy of these ticks, to keep while the original goes on to the next run.</summary>
    public RunInputs Copy()
    {
        var copy = new RunInputs(Count);
        foreach (short s in AsSpan()) copy.Add(s);
        return copy;
    }

    public ReadOnlySpan<short> AsSpan() => steering.AsSpan(0, Count);

    public IEnumerator<short> GetEnumerator()
    {
        for (int i = 0; i < Count; i++) yield return steering[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>The ticks as stretches of steering alike, in the form the type's summary gives.</summary>
    public void WriteRunLength(IBufferWriter<byte> to)
    {
        short before = 0;
        int at = 0;
        while (at < Count)
        {
            short value = steering[at];
            int end = at + 1;
            while (end < Count && steering[end] == value) end++;
            Varint.WriteSigned(to, (short)(value - before));
            Varint.Write(to, (uint)(end - at));
            before = value;
            at = end;
        }
    }

    public byte[] ToRunLength()
    {
        var to = new ArrayBufferWriter<byte>();
        WriteRunLength(to);
        return to.WrittenSpan.ToArray();
    }

    /// <summary>
    /// <paramref name="ticks"/> ticks of steering read from the run-length form at the start of
    /// <paramref name="from"/>, with <paramref name="read"/> the bytes they took; null when those
    /// bytes are not exactly that many ticks (a stretch of none, a change past 16 bits, stretches
    /// that end before the ticks do or run past them), or when that is more ticks than a run has.
    /// </summary>
    public static RunInputs? ReadRunLength(ReadOnlySpan<byte> from, int ticks, out int read)
    {
        read = 0;
        if (ticks < 0 || ticks > RunFile.maxTicks) return null;
        var inputs = new RunInputs(ticks);
        short value = 0;
        int at = 0;
        while (inputs.Count < ticks)
        {
            if (!Varint.TryReadSigned(from, ref at, out int change) || change is < short.MinValue or > short.MaxValue) return null;
            if (!Varint.TryRead(from, ref at, out uint length) || length == 0 || length > (uint)(ticks - inputs.Count)) return null;
            value = (short)(value + change);
            inputs.steering.AsSpan(inputs.Count, (int)length).Fill(value);
            inputs.Count += (int)length;
        }
        read = at;
        return inputs;
    }
}
