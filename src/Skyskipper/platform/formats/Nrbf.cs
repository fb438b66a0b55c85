using System.Buffers.Binary;
using System.Text;

namespace Skyskipper.Platform;

/// <summary>An object of a graph that <see cref="NrbfWriter"/> writes as an [MS-NRBF] stream.</summary>
public abstract class NrbfObject
{
    // Set by the writer that is writing the object now.
    internal object? session;
    internal int id;
}

/// <summary>The declared type of a member that refers to another object.</summary>
public readonly struct NrbfType
{
    internal enum Kind : byte { SystemClass, Class, Int32Array }

    internal readonly Kind kind;
    internal readonly string typeName;
    internal readonly string? library;

    NrbfType(Kind kind, string typeName, string? library)
    {
        this.kind = kind;
        this.typeName = typeName;
        this.library = library;
    }

    /// <summary>A class of the platform's own library, known by its full type name alone.</summary>
    public static NrbfType SystemClass(string typeName) => new(Kind.SystemClass, typeName, null);

    /// <summary>A class (or an array of one, "Name[]") of the library with that full name.</summary>
    public static NrbfType Class(string typeName, string library) => new(Kind.Class, typeName, library);

    public static NrbfType Int32Array => new(Kind.Int32Array, "", null);
}

/// <summary>An object of a class, with its members in the order they are written.</summary>
public sealed class NrbfClass : NrbfObject
{
    internal enum MemberKind : byte { Int32, Boolean, Single, String, Reference, Inline }

    internal readonly struct Member
    {
        public readonly string name;
        public readonly MemberKind kind;
        public readonly int int32;
        public readonly float single;
        public readonly object? value;
        public readonly NrbfType declared;

        public Member(string name, MemberKind kind, int int32 = 0, float single = 0f, object? value = null, NrbfType declared = default)
        {
            this.name = name;
            this.kind = kind;
            this.int32 = int32;
            this.single = single;
            this.value = value;
            this.declared = declared;
        }
    }

    public string typeName { get; }

    /// <summary>The full name of the class's library; none for a system class.</summary>
    public string? library { get; }

    internal readonly List<Member> members = new();

    public NrbfClass(string typeName, string? library)
    {
        this.typeName = typeName;
        this.library = library;
    }

    public NrbfClass Int32(string name, int value) => Add(new Member(name, MemberKind.Int32, int32: value));
    public NrbfClass Boolean(string name, bool value) => Add(new Member(name, MemberKind.Boolean, int32: value ? 1 : 0));
    public NrbfClass Single(string name, float value) => Add(new Member(name, MemberKind.Single, single: value));
    public NrbfClass String(string name, string? value) => Add(new Member(name, MemberKind.String, value: value));

    /// <summary>A member that refers to another object (or to none).</summary>
    public NrbfClass Reference(string name, NrbfObject? target, NrbfType declared) =>
        Add(new Member(name, MemberKind.Reference, value: target, declared: declared));

    /// <summary>A member of a value type (an enum's box, say): written in place, not referred to.</summary>
    public NrbfClass Inline(string name, NrbfClass value) =>
        Add(new Member(name, MemberKind.Inline, value: value, declared: NrbfType.Class(value.typeName, value.library ?? "")));

    NrbfClass Add(in Member member)
    {
        members.Add(member);
        return this;
    }
}

public sealed class NrbfInt32Array : NrbfObject
{
    public int[] values { get; }
    public NrbfInt32Array(int[] values) => this.values = values;
}

/// <summary>A one-dimensional array of a library's class; null entries allowed.</summary>
public sealed class NrbfClassArray : NrbfObject
{
    public string elementTypeName { get; }
    public string library { get; }
    public NrbfObject?[] items { get; }

    public NrbfClassArray(string elementTypeName, string library, NrbfObject?[] items)
    {
        this.elementTypeName = elementTypeName;
        this.library = library;
        this.items = items;
    }
}

/// <summary>
/// Writes an object graph as an [MS-NRBF] stream record for record as the .NET binary formatter
/// does: objects breadth first in the order they are first referred to, one id counter for
/// objects, strings and libraries, values of value types inline under negative ids, class
/// metadata written once and reused, runs of nulls folded.
/// </summary>
public static class NrbfWriter
{
    enum Record : byte
    {
        Header = 0x00, ClassWithId = 0x01, SystemClassWithMembersAndTypes = 0x04, ClassWithMembersAndTypes = 0x05,
        BinaryObjectString = 0x06, BinaryArray = 0x07, MemberReference = 0x09, ObjectNull = 0x0A, MessageEnd = 0x0B,
        BinaryLibrary = 0x0C, ObjectNullMultiple256 = 0x0D, ObjectNullMultiple = 0x0E, ArraySinglePrimitive = 0x0F,
    }

    enum BinaryType : byte { Primitive = 0, String = 1, SystemClass = 3, Class = 4, PrimitiveArray = 7 }

    enum PrimitiveType : byte { Boolean = 1, Int32 = 8, Single = 11 }

    public static void Write(Stream stream, NrbfClass root)
    {
        var session = new Session();
        session.Run(root);
        // One write of the whole stream: a record is dozens of small values, and handing each to
        // the stream on its own cost more than laying them out.
        stream.Write(session.output.written);
    }

    /// <summary>The stream's bytes as they are laid out, little-endian as the format wants.</summary>
    sealed class Output
    {
        byte[] buffer = new byte[4096];
        int length;

        public ReadOnlySpan<byte> written => buffer.AsSpan(0, length);

        Span<byte> Take(int count)
        {
            if (length + count > buffer.Length) Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + count));
            var span = buffer.AsSpan(length, count);
            length += count;
            return span;
        }

        public void Byte(byte value) => Take(1)[0] = value;
        public void Int32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), value);
        public void Single(float value) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), value);

        // A length in 7-bit groups, then the UTF-8 bytes, as the formatter writes a string.
        public void String(string value)
        {
            int count = Encoding.UTF8.GetByteCount(value);
            for (uint rest = (uint)count; ; rest >>= 7)
            {
                if (rest < 0x80) { Byte((byte)rest); break; }
                Byte((byte)(rest | 0x80));
            }
            Encoding.UTF8.GetBytes(value, Take(count));
        }
    }

    sealed class Session
    {
        public readonly Output output = new();
        readonly Output w;
        // By identity, as the formatter tells objects apart: two equal strings are two objects to it.
        readonly Dictionary<string, int> strings = new(ReferenceEqualityComparer.Instance);
        readonly Dictionary<string, int> libraries = new(StringComparer.Ordinal);
        readonly Dictionary<(string, string?), int> classMetadata = new();
        readonly Queue<NrbfObject> pending = new();
        int lastId;

        public Session() => w = output;

        public void Run(NrbfClass root)
        {
            int rootId = IdOf(root, out _);
            w.Byte((byte)Record.Header);
            w.Int32(rootId);
            w.Int32(-1);
            w.Int32(1);
            w.Int32(0);
            pending.Enqueue(root);
            while (pending.Count > 0) WriteObject(pending.Dequeue());
            w.Byte((byte)Record.MessageEnd);
        }

        int NextId() => ++lastId;

        // An object carries the id this session gave it, so that a graph of hundreds of objects
        // needs no lookup table; a graph written again gets fresh ids.
        int IdOf(NrbfObject o, out bool isNew)
        {
            isNew = o.session != this;
            if (isNew)
            {
                o.session = this;
                o.id = NextId();
            }
            return o.id;
        }

        int LibraryId(string library)
        {
            if (libraries.TryGetValue(library, out int id)) return id;
            id = NextId();
            libraries[library] = id;
            w.Byte((byte)Record.BinaryLibrary);
            w.Int32(id);
            w.String(library);
            return id;
        }

        void WriteObject(NrbfObject o)
        {
            switch (o)
            {
                case NrbfClass c: WriteClass(c, o.id); break;
                case NrbfInt32Array a: WriteInt32Array(a, o.id); break;
                case NrbfClassArray a: WriteClassArray(a, o.id); break;
            }
        }

        void WriteInt32Array(NrbfInt32Array a, int id)
        {
            w.Byte((byte)Record.ArraySinglePrimitive);
            w.Int32(id);
            w.Int32(a.values.Length);
            w.Byte((byte)PrimitiveType.Int32);
            foreach (int v in a.values) w.Int32(v);
        }

        void WriteClassArray(NrbfClassArray a, int id)
        {
            int libraryId = LibraryId(a.library);
            w.Byte((byte)Record.BinaryArray);
            w.Int32(id);
            w.Byte(0); // a single-dimension array
            w.Int32(1);
            w.Int32(a.items.Length);
            w.Byte((byte)BinaryType.Class);
            w.String(a.elementTypeName);
            w.Int32(libraryId);

            int nulls = 0;
            foreach (var item in a.items)
            {
                if (item == null) { nulls++; continue; }
                WriteNulls(ref nulls);
                WriteReference(item);
            }
            WriteNulls(ref nulls);
        }

        void WriteNulls(ref int count)
        {
            if (count == 0) return;
            if (count == 1)
            {
                w.Byte((byte)Record.ObjectNull);
            }
            else if (count < 256)
            {
                w.Byte((byte)Record.ObjectNullMultiple256);
                w.Byte((byte)count);
            }
            else
            {
                w.Byte((byte)Record.ObjectNullMultiple);
                w.Int32(count);
            }
            count = 0;
        }

        void WriteReference(NrbfObject target)
        {
            int id = IdOf(target, out bool isNew);
            if (isNew) pending.Enqueue(target);
            w.Byte((byte)Record.MemberReference);
            w.Int32(id);
        }

        void WriteClass(NrbfClass c, int id)
        {
            int libraryId = c.library != null ? LibraryId(c.library) : 0;
            var key = (c.typeName, c.library);
            if (classMetadata.TryGetValue(key, out int metadataId))
            {
                w.Byte((byte)Record.ClassWithId);
                w.Int32(id);
                w.Int32(metadataId);
            }
            else
            {
                classMetadata[key] = id;
                Span<int> memberLibraries = stackalloc int[c.members.Count];
                for (int i = 0; i < c.members.Count; i++)
                {
                    var m = c.members[i];
                    if (m.kind is NrbfClass.MemberKind.Reference or NrbfClass.MemberKind.Inline && m.declared.kind == NrbfType.Kind.Class)
                        memberLibraries[i] = LibraryId(m.declared.library!);
                }
                w.Byte((byte)(c.library != null ? Record.ClassWithMembersAndTypes : Record.SystemClassWithMembersAndTypes));
                w.Int32(id);
                w.String(c.typeName);
                w.Int32(c.members.Count);
                foreach (var m in c.members) w.String(m.name);
                foreach (var m in c.members) w.Byte((byte)BinaryTypeOf(m));
                for (int i = 0; i < c.members.Count; i++) WriteTypeInfo(c.members[i], memberLibraries[i]);
                if (c.library != null) w.Int32(libraryId);
            }

            foreach (var m in c.members)
            {
                switch (m.kind)
                {
                    case NrbfClass.MemberKind.Int32: w.Int32(m.int32); break;
                    case NrbfClass.MemberKind.Boolean: w.Byte((byte)m.int32); break;
                    case NrbfClass.MemberKind.Single: w.Single(m.single); break;
                    case NrbfClass.MemberKind.String: WriteString((string?)m.value); break;
                    case NrbfClass.MemberKind.Reference:
                        if (m.value is NrbfObject target) WriteReference(target);
                        else w.Byte((byte)Record.ObjectNull);
                        break;
                    case NrbfClass.MemberKind.Inline:
                        WriteClass((NrbfClass)m.value!, -NextId());
                        break;
                }
            }
        }

        // The formatter writes a string object once and refers back to it after that.
        void WriteString(string? value)
        {
            if (value == null)
            {
                w.Byte((byte)Record.ObjectNull);
                return;
            }
            if (strings.TryGetValue(value, out int id))
            {
                w.Byte((byte)Record.MemberReference);
                w.Int32(id);
                return;
            }
            strings[value] = id = NextId();
            w.Byte((byte)Record.BinaryObjectString);
            w.Int32(id);
            w.String(value);
        }

        static BinaryType BinaryTypeOf(in NrbfClass.Member m) => m.kind switch
        {
            NrbfClass.MemberKind.Int32 or NrbfClass.MemberKind.Boolean or NrbfClass.MemberKind.Single => BinaryType.Primitive,
            NrbfClass.MemberKind.String => BinaryType.String,
            _ => m.declared.kind switch
            {
                NrbfType.Kind.SystemClass => BinaryType.SystemClass,
                NrbfType.Kind.Int32Array => BinaryType.PrimitiveArray,
                _ => BinaryType.Class,
            },
        };

        void WriteTypeInfo(in NrbfClass.Member m, int libraryId)
        {
            switch (m.kind)
            {
                case NrbfClass.MemberKind.Int32: w.Byte((byte)PrimitiveType.Int32); return;
                case NrbfClass.MemberKind.Boolean: w.Byte((byte)PrimitiveType.Boolean); return;
                case NrbfClass.MemberKind.Single: w.Byte((byte)PrimitiveType.Single); return;
                case NrbfClass.MemberKind.String: return;
            }
            switch (m.declared.kind)
            {
                case NrbfType.Kind.SystemClass: w.String(m.declared.typeName); break;
                case NrbfType.Kind.Int32Array: w.Byte((byte)PrimitiveType.Int32); break;
                default:
                    w.String(m.declared.typeName);
                    w.Int32(libraryId);
                    break;
            }
        }
    }
}
