using System.Runtime.Serialization.Formatters.Binary;
using BenchmarkDotNet.Attributes;

/// <summary>
/// Saving and loading the default record: the game's writer and reader beside the .NET binary
/// formatter on the same graph (its stand-in classes under another name, which changes nothing of
/// the work), all in memory so that only the format's cost is measured.
/// </summary>
[MemoryDiagnoser]
public class SaveBench
{
    readonly SaveFile record = new();
    readonly ReferenceSave.SaveFile referenceRecord = new();
    byte[] gameBytes = Array.Empty<byte>();
    byte[] referenceBytes = Array.Empty<byte>();
    readonly MemoryStream scratch = new(8192);

    [GlobalSetup]
    public void Setup()
    {
        // The benchmark's generated host does not carry the project's switch; the reference needs it on.
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);
        gameBytes = SaveFileFormat.ToBytes(record);
        referenceBytes = SerializeReference();
    }

    [Benchmark(Baseline = true)]
    public int ReferenceSave() => SerializeReference().Length;

    [Benchmark]
    public long GameSave()
    {
        scratch.SetLength(0);
        SaveFileFormat.Write(scratch, record);
        return scratch.Length;
    }

    [Benchmark]
    public object ReferenceLoad()
    {
#pragma warning disable SYSLIB0011
        return new BinaryFormatter().Deserialize(new MemoryStream(referenceBytes));
#pragma warning restore SYSLIB0011
    }

    [Benchmark]
    public object GameLoad() => SaveFileFormat.Read(new MemoryStream(gameBytes));

    // The safe decoder's own share of a load, which the mapping onto the save classes adds to.
    [Benchmark]
    public object DecodeOnly() => System.Formats.Nrbf.NrbfDecoder.DecodeClassRecord(new MemoryStream(gameBytes));

    byte[] SerializeReference()
    {
        var memory = new MemoryStream(8192);
#pragma warning disable SYSLIB0011
        new BinaryFormatter().Serialize(memory, referenceRecord);
#pragma warning restore SYSLIB0011
        return memory.ToArray();
    }
}
