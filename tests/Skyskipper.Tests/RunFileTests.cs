/*
 * Checks the run file format by encoding made-up runs with RunFile.Encode and reading them back
 * with RunFile.Decode. Path supplies the samples, Version1 turns encoded bytes into the older
 * layout, and SamePath compares what comes back with what went in. The refusal cases each spoil
 * one thing in a good file and expect a null result with a reason. The tests work on byte arrays
 * in memory, so they need neither a running game nor a disk.
 */
using System.Buffers.Binary;

/// <summary>The run file on its own: what each version holds, and what is refused.</summary>
public class RunFileTests
{
    /// <summary>
    /// Neighbouring samples differ in position, yaw, pose and balloon count, so a dropped, repeated
    /// or shifted sample shows up in a comparison.
    /// </summary>
    static List<RunSample> Path(int count) =>
        Enumerable.Range(0, count).Select(i => new RunSample(new Vector3(0.5f * i, -i, 2f * i), Quaternion.CreateFromYawPitchRoll(0.01f * i, 0f, 0f), (RunPose)(i % 4), i % 7)).ToList();

    // A version 1 file, as best runs were kept before: the same, without the time and the medal.
    static byte[] Version1(RoadCode code, IReadOnlyList<RunSample> samples)
    {
        var two = RunFile.Encode(code, 1f, Medal.None, samples);
        // Magic, version, road code and two four-byte fields, the second being the sample count.
        // Version 2 puts a four-byte time and a one-byte medal straight after these, hence the 5
        // cut out below.
        int header = 4 + 4 + RoadCode.length + 4 + 4;
        var one = new byte[two.Length - 5];
        two.AsSpan(0, header).CopyTo(one);
        two.AsSpan(header + 5).CopyTo(one.AsSpan(header));
        BinaryPrimitives.WriteInt32LittleEndian(one.AsSpan(4), 1);
        return one;
    }

    // Rotations come back normalised: the same within a float's rounding.
    static void SamePath(IReadOnlyList<RunSample> expected, IReadOnlyList<RunSample> actual)
    {
        Assert.Equal(expected.Select(s => (s.position, s.pose, s.balloons)), actual.Select(s => (s.position, s.pose, s.balloons)));
        // A quaternion and its negative are the same rotation, so the dot product is compared by
        // size and not by sign.
        for (int i = 0; i < expected.Count; i++) Assert.True(MathF.Abs(Quaternion.Dot(expected[i].rotation, actual[i].rotation)) > 0.99999f);
    }

    [Fact]
    public void Both_versions_give_back_the_road_and_the_path_and_version_2_the_time_and_medal()
    {
        var code = new RoadCode(123456);
        var samples = Path(41);
        var two = RunFile.Decode(RunFile.Encode(code, 2.03f, Medal.Silver, samples), out _)!;
        Assert.Equal((code, 2.03f, Medal.Silver, 2), (two.code, two.seconds, two.medal, two.version));
        SamePath(samples, two.samples);
        Assert.True(two.timeAgrees);

        // Version 1 stores no time, so it comes from the path: 41 samples make 40 gaps of 0.05 s,
        // which is 2 s and not the 2.03 given to version 2.
        var one = RunFile.Decode(Version1(code, samples), out _)!;
        Assert.Equal((code, 2f, Medal.None, 1), (one.code, one.seconds, one.medal, one.version));
        SamePath(samples, one.samples);
    }

    [Theory]
    [InlineData("empty", "it is not a Skyskipper run")]
    [InlineData("magic", "it is not a Skyskipper run")]
    [InlineData("version", "another version (3)")]
    [InlineData("truncated", "it is damaged")]
    [InlineData("longer", "it is damaged")]
    [InlineData("nan", "it is damaged")]
    [InlineData("code", "its road code is not one")]
    [InlineData("count", "it is damaged")]
    [InlineData("medal", "it is damaged")]
    [InlineData("time", "it is damaged")]
    public void A_damaged_or_foreign_file_is_refused_with_a_reason(string damage, string reason)
    {
        var bytes = RunFile.Encode(new RoadCode(99), 1f, Medal.Gold, Path(21));
        int header = 4 + 4 + RoadCode.length + 4 + 4;
        switch (damage)
        {
            case "empty": bytes = Array.Empty<byte>(); break;
            case "magic": bytes[0] = (byte)'X'; break;
            case "version": BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), 3); break;
            case "truncated": bytes = bytes[..^3]; break;
            case "longer": bytes = bytes.Concat(new byte[30]).ToArray(); break;
            // Past the time and medal, four more bytes skip the first sample's X, so the NaN lands
            // in its Y.
            case "nan": BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(header + 5 + 4), float.NaN); break;
            case "code": "IL0U!?"u8.CopyTo(bytes.AsSpan(8)); break;
            // The largest count an int can hold must be turned down as damage, not end in an
            // overflow or a huge allocation.
            case "count": BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(12 + RoadCode.length), int.MaxValue); break;
            case "medal": bytes[header + 4] = 9; break;
            case "time": BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(header), float.PositiveInfinity); break;
        }
        Assert.Null(RunFile.Decode(bytes, out var why));
        Assert.Contains(reason, why);
    }

    [Fact]
    public void A_time_its_path_does_not_bear_out_is_told_apart()
    {
        // 201 samples span 200 gaps of 0.05 s, or 10 s: a claimed 10.04 s is near enough, 3 s is
        // not. Decode still returns the run in both cases, and only the flag differs.
        var samples = Path(201);
        Assert.True(RunFile.Decode(RunFile.Encode(new RoadCode(5), 10.04f, Medal.Bronze, samples), out _)!.timeAgrees);
        Assert.False(RunFile.Decode(RunFile.Encode(new RoadCode(5), 3f, Medal.Gold, samples), out _)!.timeAgrees);
    }
}
