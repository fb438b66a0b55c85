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
///
/// Beside the steering it keeps the ticks in which the come-down control was pressed, in order
/// (<see cref="presses"/>); in a file (<see cref="WritePresses"/>) their count, varint, then each
/// press's tick as its distance from the one before (the first from tick 0), varint.
/// </summary>
public sealed class RunInputs : IReadOnlyList<short>
{
    short[] steering;
    int[] pressTicks = Array.Empty<int>();

    /// <param name="capacity">Ticks to make room for at once: a run's worth, so that no tick of it grows the array.</param>
    public RunInputs(int capacity = 0) => steering = capacity > 0 ? new short[capacity] : Array.Empty<short>();

    /// <summary>How many ticks pressed the come-down control.</summary>
    public int pressCount { get; private set; }

    /// <summary>The ticks that pressed the come-down control, earliest first.</summary>
    public ReadOnlySpan<int> presses => pressTicks.AsSpan(0, pressCount);

    /// <summary>
    /// Whether <paramref name="tick"/> pressed the come-down control, for a player of the ticks in
    /// order: <paramref name="cursor"/> is where the presses read so far have got to.
    /// </summary>
    public bool PressedAt(int tick, ref int cursor)
    {
        while (cursor < pressCount && pressTicks[cursor] < tick) cursor++;
        return cursor < pressCount && pressTicks[cursor] == tick;
    }

    public int Count { get; private set; }

    public short this[int tick] => (uint)tick < (uint)Count ? steering[tick] : throw new ArgumentOutOfRangeException(nameof(tick));

    /// <summary>The next tick's steering, and whether it pressed the come-down control.</summary>
    public void Add(short value, bool comeDown = false)
    {
        if (Count == steering.Length) Array.Resize(ref steering, Math.Max(1024, steering.Length * 2));
        if (comeDown)
        {
            if (pressCount == pressTicks.Length) Array.Resize(ref pressTicks, Math.Max(16, pressTicks.Length * 2));
            pressTicks[pressCount++] = Count;
        }
        steering[Count++] = value;
    }

    /// <summary>No ticks, the room kept: the next run fills the same arrays.</summary>
    public void Clear() => Count = pressCount = 0;

    /// <summary>A copy of these ticks, to keep while the original goes on to the next run.</summary>
    public RunInputs Copy()
    {
        var copy = new RunInputs(Count);
        int cursor = 0;
        for (int i = 0; i < Count; i++) copy.Add(steering[i], PressedAt(i, ref cursor));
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

    /// <summary>The presses, in the form the type's summary gives.</summary>
    public void WritePresses(IBufferWriter<byte> to)
    {
        Varint.Write(to, (uint)pressCount);
        int before = 0;
        foreach (int tick in presses)
        {
            Varint.Write(to, (uint)(tick - before));
            before = tick;
        }
    }

    /// <summary>
    /// Reads the presses of these ticks from the start of <paramref name="from"/>, with
    /// <paramref name="read"/> the bytes they took; false when they are not presses of these ticks
    /// (more of them than ticks, a tick past the last, two in one tick).
    /// </summary>
    public bool ReadPresses(ReadOnlySpan<byte> from, out int read)
    {
        read = 0;
        pressCount = 0;
        int at = 0;
        if (!Varint.TryRead(from, ref at, out uint count) || count > (uint)Count) return false;
        long tick = 0;
        if (pressTicks.Length < (int)count) pressTicks = new int[count];
        for (int i = 0; i < (int)count; i++)
        {
            if (!Varint.TryRead(from, ref at, out uint gap) || (i > 0 && gap == 0)) return false;
            tick += gap;
            if (tick >= Count) return false;
            pressTicks[pressCount++] = (int)tick;
        }
        read = at;
        return true;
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
