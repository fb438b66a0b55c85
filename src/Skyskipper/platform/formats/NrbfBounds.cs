namespace Skyskipper.Platform;

/// <summary>What a [MS-NRBF] stream may declare before it is decoded: the limits come from the record it should hold.</summary>
public sealed record NrbfLimits(int maxArrayLength, int maxStringBytes, int maxRecords, int maxDepth);

/// <summary>
/// Walks an [MS-NRBF] stream record by record without building anything, and refuses it as soon as
/// a record declares more than the limits allow: an array longer than any the save holds, a string
/// longer than any name in it, too many records or too deep a nesting. A stream of a few kilobytes
/// can claim an array of two billion entries (a run of nulls is five bytes), which the decoder
/// would then allocate; this walk reads only the declared numbers and so costs nothing.
/// </summary>
public static class NrbfBounds
{
    /// <summary>Null when the stream keeps within the limits, otherwise why it does not.</summary>
    public static string? Check(byte[] stream, NrbfLimits limits)
    {
        var walk = new Walk(stream, limits);
        try
        {
            walk.Header();
            while (walk.TopLevelRecord()) { }
            return null;
        }
        catch (NrbfLimitException e)
        {
            return e.Message;
        }
    }

    sealed class NrbfLimitException(string message) : Exception(message);

    // Binary types of members, and primitive types, as the format numbers them.
    const byte binaryPrimitive = 0, binaryString = 1, binaryObject = 2, binarySystemClass = 3, binaryClass = 4,
        binaryObjectArray = 5, binaryStringArray = 6, binaryPrimitiveArray = 7;

    sealed class Walk(byte[] data, NrbfLimits limits)
    {
        int at;
        int records;
        // The member types of every class record by its object id, for the class records that refer to them.
        readonly Dictionary<int, byte[]> classTypes = new();
        readonly Dictionary<int, byte[]> classPrimitives = new();

        static NrbfLimitException Bad(string why) => new(why);

        byte Byte()
        {
            if (at >= data.Length) throw Bad("the stream ends inside a record");
            return data[at++];
        }

        int Int32()
        {
            if (at + 4 > data.Length) throw Bad("the stream ends inside a record");
            int v = BitConverter.ToInt32(data, at);
            at += 4;
            return v;
        }

        void Skip(long bytes)
        {
            if (bytes < 0 || at + bytes > data.Length) throw Bad("the stream ends inside a record");
            at += (int)bytes;
        }

        void String()
        {
            // A length in 7-bit groups, at most five of them.
            int length = 0, shift = 0;
            byte b;
            do
            {
                if (shift > 28) throw Bad("a string's length is malformed");
                b = Byte();
                length |= (b & 0x7F) << shift;
                shift += 7;
            } while ((b & 0x80) != 0);
            if (length < 0 || length > limits.maxStringBytes) throw Bad($"a string of {length} bytes is longer than any in the record");
            Skip(length);
        }

        int Length(string what)
        {
            int n = Int32();
            if (n < 0 || n > limits.maxArrayLength) throw Bad($"{what} declares {n} entries, more than the record allows ({limits.maxArrayLength})");
            return n;
        }

        void Count()
        {
            if (++records > limits.maxRecords) throw Bad($"more than {limits.maxRecords} records");
        }

        public void Header()
        {
            if (Byte() != 0) throw Bad("no stream header");
            Skip(16);
        }

        // One record at the top level; false at the end of the message.
        public bool TopLevelRecord()
        {
            int nulls = Record(0);
            return nulls >= 0;
        }

        // Reads one record and what it holds inline; gives the number of array slots it fills
        // (nulls can fill many), or -1 for the end of the message.
        int Record(int depth)
        {
            if (depth > limits.maxDepth) throw Bad($"records nested deeper than {limits.maxDepth}");
            Count();
            byte kind = Byte();
            switch (kind)
            {
                case 0: throw Bad("a second stream header");
                case 1: // ClassWithId
                {
                    Int32();
                    int metadata = Int32();
                    if (!classTypes.TryGetValue(metadata, out var types)) throw Bad($"a class refers to unknown metadata {metadata}");
                    Members(types, classPrimitives[metadata], depth);
                    return 1;
                }
                case 2: // SystemClassWithMembers
                case 3: // ClassWithMembers
                {
                    int id = Int32();
                    String();
                    int count = Length("a class");
                    for (int i = 0; i < count; i++) String();
                    if (kind == 3) Int32();
                    var types = new byte[count];
                    Array.Fill(types, binaryObject);
                    classTypes[id] = types;
                    classPrimitives[id] = new byte[count];
                    Members(types, classPrimitives[id], depth);
                    return 1;
                }
                case 4: // SystemClassWithMembersAndTypes
                case 5: // ClassWithMembersAndTypes
                {
                    int id = Int32();
                    String();
                    int count = Length("a class");
                    for (int i = 0; i < count; i++) String();
                    var types = new byte[count];
                    var primitives = new byte[count];
                    for (int i = 0; i < count; i++) types[i] = Byte();
                    for (int i = 0; i < count; i++) primitives[i] = AdditionalInfo(types[i]);
                    if (kind == 5) Int32();
                    classTypes[id] = types;
                    classPrimitives[id] = primitives;
                    Members(types, primitives, depth);
                    return 1;
                }
                case 6: // BinaryObjectString
                    Int32();
                    String();
                    return 1;
                case 7: // BinaryArray
                {
                    Int32();
                    byte shape = Byte();
                    int rank = Int32();
                    if (rank < 1 || rank > 32) throw Bad($"an array of rank {rank}");
                    long total = 1;
                    for (int i = 0; i < rank; i++)
                    {
                        total *= Length("an array");
                        if (total > limits.maxArrayLength) throw Bad($"an array declares {total} entries, more than the record allows ({limits.maxArrayLength})");
                    }
                    if (shape >= 3) Skip(4L * rank); // lower bounds
                    byte type = Byte();
                    byte primitive = AdditionalInfo(type);
                    Elements((int)total, type, primitive, depth);
                    return 1;
                }
                case 8: // MemberPrimitiveTyped
                    Primitive(Byte());
                    return 1;
                case 9: // MemberReference
                    Int32();
                    return 1;
                case 10: // ObjectNull
                    return 1;
                case 11: // MessageEnd
                    return -1;
                case 12: // BinaryLibrary: a prefix to the record after it
                    Int32();
                    String();
                    return Record(depth);
                case 13: // ObjectNullMultiple256
                    return Byte();
                case 14: // ObjectNullMultiple
                    return Length("a run of nulls");
                case 15: // ArraySinglePrimitive
                {
                    Int32();
                    int length = Length("an array");
                    byte primitive = Byte();
                    for (int i = 0; i < length; i++) Primitive(primitive);
                    return 1;
                }
                case 16: // ArraySingleObject
                case 17: // ArraySingleString
                {
                    Int32();
                    int length = Length("an array");
                    Elements(length, binaryObject, 0, depth);
                    return 1;
                }
                default:
                    throw Bad($"an unknown record kind {kind}");
            }
        }

        byte AdditionalInfo(byte type)
        {
            switch (type)
            {
                case binaryPrimitive:
                case binaryPrimitiveArray:
                    return Byte();
                case binarySystemClass:
                    String();
                    return 0;
                case binaryClass:
                    String();
                    Int32();
                    return 0;
                case binaryString:
                case binaryObject:
                case binaryObjectArray:
                case binaryStringArray:
                    return 0;
                default:
                    throw Bad($"an unknown member type {type}");
            }
        }

        void Members(byte[] types, byte[] primitives, int depth)
        {
            for (int i = 0; i < types.Length; i++)
            {
                if (types[i] == binaryPrimitive) Primitive(primitives[i]);
                else if (Record(depth + 1) < 0) throw Bad("the message ends inside a class");
            }
        }

        void Elements(int length, byte type, byte primitive, int depth)
        {
            for (int filled = 0; filled < length;)
            {
                if (type == binaryPrimitive)
                {
                    Primitive(primitive);
                    filled++;
                    continue;
                }
                int slots = Record(depth + 1);
                if (slots < 0) throw Bad("the message ends inside an array");
                filled += slots;
                if (filled > length) throw Bad("a run of nulls overflows its array");
            }
        }

        void Primitive(byte type)
        {
            switch (type)
            {
                case 1: case 2: case 10: Skip(1); break;      // Boolean, Byte, SByte
                case 3:                                       // Char, one UTF-8 sequence
                {
                    byte first = Byte();
                    Skip(first < 0x80 ? 0 : first < 0xE0 ? 1 : first < 0xF0 ? 2 : 3);
                    break;
                }
                case 5: case 18: String(); break;             // Decimal, String
                case 7: case 14: Skip(2); break;              // Int16, UInt16
                case 8: case 11: case 15: Skip(4); break;     // Int32, Single, UInt32
                case 6: case 9: case 12: case 13: case 16: Skip(8); break; // Double, Int64, TimeSpan, DateTime, UInt64
                case 17: break;                               // Null
                default: throw Bad($"an unknown primitive type {type}");
            }
        }
    }
}
