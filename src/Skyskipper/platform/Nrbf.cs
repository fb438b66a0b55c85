/*
 * Turns an object graph built in memory into a binary stream in two stages. Callers first describe
 * the graph with NrbfClass, NrbfInt32Array and NrbfClassArray nodes, naming each member and, for
 * references, its declared NrbfType. NrbfWriter.Write then hands the root to a Session, which
 * drains a queue of objects; writing one object may give ids to others and append them to that
 * queue. The id table, library table, class metadata table and counter live in the Session, so ids
 * start again at 1 for each stream. Record order matters throughout, because a library must be on
 * the stream before a record names its id.
 */
using System.Text;

namespace Skyskipper.Platform;

/// <summary>An object of a graph that <see cref="NrbfWriter"/> writes as an [MS-NRBF] stream.</summary>
public abstract class NrbfObject { }

/// <summary>The declared type of a member that refers to another object.</summary>
public readonly struct NrbfType
{
    /// <summary>
    /// These values only steer the writer and are not stored; BinaryTypeOf turns them into the
    /// format's own codes. SystemClass is also what default(NrbfType) holds, so a member's kind has
    /// to be looked at before its declared type.
    /// </summary>
    internal enum Kind : byte { SystemClass, Class, Int32Array }

    internal readonly Kind kind;
    internal readonly string typeName;
    /// <summary>
    /// Set for Kind.Class alone, which is why the writer reads it only after testing for that kind.
    /// </summary>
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

    /// <summary>
    /// One member's name and value. The kind decides which value field counts: int32 for Int32 and
    /// Boolean, single for Single, value for strings, references and inline objects. The declared
    /// type has meaning for Reference and Inline only.
    /// </summary>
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

    /// <summary>
    /// The order of this list is the order of the names, the types and the values on the stream.
    /// Objects with the same type name and library must add the same members in the same order,
    /// since the writer stores the layout from the first one only.
    /// </summary>
    internal readonly List<Member> members = new();

    public NrbfClass(string typeName, string? library)
    {
        this.typeName = typeName;
        this.library = library;
    }

    public NrbfClass Int32(string name, int value) => Add(new Member(name, MemberKind.Int32, int32: value));
    /// <summary>
    /// A Boolean travels in the int32 field as 1 or 0, and WriteClass narrows it to one byte.
    /// </summary>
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
    /// <summary>
    /// Keeps the caller's array, not a copy, so the numbers stored are those it holds when the
    /// writer reaches this object.
    /// </summary>
    public NrbfInt32Array(int[] values) => this.values = values;
}

/// <summary>A one-dimensional array of a library's class; null entries allowed.</summary>
public sealed class NrbfClassArray : NrbfObject
{
    public string elementTypeName { get; }
    public string library { get; }
    public NrbfObject?[] items { get; }

    /// <summary>
    /// The element type name goes without brackets, as in "ItemInfo", while a member that refers to
    /// the array declares "ItemInfo[]".
    /// </summary>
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
    /// <summary>
    /// The values are the record bytes on the stream, so a changed number makes a file readers
    /// cannot decode. The same holds for the two enums below.
    /// </summary>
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
        // Disposing the writer flushes it, and leaveOpen keeps the stream open for the caller.
        using var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        new Session(writer).Run(root);
    }

    sealed class Session
    {
        readonly BinaryWriter w;
        /// <summary>
        /// Compared by reference: an object referred to twice is written once, and a cycle ends.
        /// Two equal strings held as separate instances get separate ids.
        /// </summary>
        readonly Dictionary<object, int> ids = new(ReferenceEqualityComparer.Instance);
        readonly Dictionary<string, int> libraries = new(StringComparer.Ordinal);
        /// <summary>
        /// Maps a class to the id of the first object written with its full layout. That id is
        /// negative when the first one was an inline value.
        /// </summary>
        readonly Dictionary<(string, string?), int> classMetadata = new();
        readonly Queue<NrbfObject> pending = new();
        int lastId;

        public Session(BinaryWriter writer) => w = writer;

        public void Run(NrbfClass root)
        {
            // The root takes id 1 because the counter is still at 0. It is queued by hand below,
            // as no member reference leads to it.
            int rootId = IdOf(root, out _);
            w.Write((byte)Record.Header);
            w.Write(rootId);
            // After the root's id come the header id and the format's major and minor version, 1
            // and 0.
            w.Write(-1);
            w.Write(1);
            w.Write(0);
            pending.Enqueue(root);
            while (pending.Count > 0) WriteObject(pending.Dequeue());
            w.Write((byte)Record.MessageEnd);
        }

        int NextId() => ++lastId;

        int IdOf(object o, out bool isNew)
        {
            isNew = !ids.TryGetValue(o, out int id);
            if (isNew) ids[o] = id = NextId();
            return id;
        }

        /// <summary>
        /// Writes a library record as a side effect the first time a name is seen. Callers must
        /// therefore ask for the id before the first byte of the record that uses it, or the
        /// library record would land in the middle of that one.
        /// </summary>
        int LibraryId(string library)
        {
            if (libraries.TryGetValue(library, out int id)) return id;
            id = NextId();
            libraries[library] = id;
            w.Write((byte)Record.BinaryLibrary);
            w.Write(id);
            w.Write(library);
            return id;
        }

        void WriteObject(NrbfObject o)
        {
            // The id is there already, because an object enters the queue only after IdOf has
            // numbered it.
            int id = ids[o];
            switch (o)
            {
                case NrbfClass c: WriteClass(c, id); break;
                case NrbfInt32Array a: WriteInt32Array(a, id); break;
                case NrbfClassArray a: WriteClassArray(a, id); break;
            }
        }

        void WriteInt32Array(NrbfInt32Array a, int id)
        {
            w.Write((byte)Record.ArraySinglePrimitive);
            w.Write(id);
            w.Write(a.values.Length);
            w.Write((byte)PrimitiveType.Int32);
            foreach (int v in a.values) w.Write(v);
        }

        void WriteClassArray(NrbfClassArray a, int id)
        {
            int libraryId = LibraryId(a.library);
            w.Write((byte)Record.BinaryArray);
            w.Write(id);
            w.Write((byte)0); // a single-dimension array
            // The rank comes first, then the length of that single dimension, then the element
            // type with its name and library.
            w.Write(1);
            w.Write(a.items.Length);
            w.Write((byte)BinaryType.Class);
            w.Write(a.elementTypeName);
            w.Write(libraryId);

            int nulls = 0;
            foreach (var item in a.items)
            {
                if (item == null) { nulls++; continue; }
                WriteNulls(ref nulls);
                WriteReference(item);
            }
            // Flushes a run that reaches the end of the array. With 128 slots of which the first
            // 100 are filled, the last 28 become one record of two bytes: the record code and 28.
            WriteNulls(ref nulls);
        }

        /// <summary>
        /// Writes the pending run in its shortest form and resets the caller's count: nothing for
        /// 0, a plain null for 1, a one-byte count for 2 to 255, a four-byte count from 256 up.
        /// </summary>
        void WriteNulls(ref int count)
        {
            if (count == 0) return;
            if (count == 1)
            {
                w.Write((byte)Record.ObjectNull);
            }
            else if (count < 256)
            {
                w.Write((byte)Record.ObjectNullMultiple256);
                w.Write((byte)count);
            }
            else
            {
                w.Write((byte)Record.ObjectNullMultiple);
                w.Write(count);
            }
            count = 0;
        }

        /// <summary>
        /// Only the id is written here; the target follows later from the queue, so references
        /// usually point forward in the stream.
        /// </summary>
        void WriteReference(NrbfObject target)
        {
            int id = IdOf(target, out bool isNew);
            if (isNew) pending.Enqueue(target);
            w.Write((byte)Record.MemberReference);
            w.Write(id);
        }

        void WriteClass(NrbfClass c, int id)
        {
            int libraryId = c.library != null ? LibraryId(c.library) : 0;
            var key = (c.typeName, c.library);
            if (classMetadata.TryGetValue(key, out int metadataId))
            {
                // A class seen before needs only its own id and that of the object carrying the
                // layout; the member values follow as usual.
                w.Write((byte)Record.ClassWithId);
                w.Write(id);
                w.Write(metadataId);
            }
            else
            {
                classMetadata[key] = id;
                // Library ids are gathered before the class record begins, since LibraryId may
                // write a record of its own. By the time WriteTypeInfo runs, it only has to put
                // down the number.
                var memberLibraries = new int[c.members.Count];
                for (int i = 0; i < c.members.Count; i++)
                {
                    var m = c.members[i];
                    if (m.kind is NrbfClass.MemberKind.Reference or NrbfClass.MemberKind.Inline && m.declared.kind == NrbfType.Kind.Class)
                        memberLibraries[i] = LibraryId(m.declared.library!);
                }
                w.Write((byte)(c.library != null ? Record.ClassWithMembersAndTypes : Record.SystemClassWithMembersAndTypes));
                w.Write(id);
                w.Write(c.typeName);
                w.Write(c.members.Count);
                foreach (var m in c.members) w.Write(m.name);
                // The format wants three separate runs, not one entry per member: all names, then
                // all type codes, then the extra type details.
                foreach (var m in c.members) w.Write((byte)BinaryTypeOf(m));
                for (int i = 0; i < c.members.Count; i++) WriteTypeInfo(c.members[i], memberLibraries[i]);
                if (c.library != null) w.Write(libraryId);
            }

            foreach (var m in c.members)
            {
                switch (m.kind)
                {
                    case NrbfClass.MemberKind.Int32: w.Write(m.int32); break;
                    case NrbfClass.MemberKind.Boolean: w.Write((byte)m.int32); break;
                    case NrbfClass.MemberKind.Single: w.Write(m.single); break;
                    case NrbfClass.MemberKind.String: WriteString((string?)m.value); break;
                    case NrbfClass.MemberKind.Reference:
                        if (m.value is NrbfObject target) WriteReference(target);
                        else w.Write((byte)Record.ObjectNull);
                        break;
                    case NrbfClass.MemberKind.Inline:
                        // The nested object is written on the spot, with its own class header. Its
                        // id comes from the shared counter and is negated: if the last id was 11,
                        // it becomes -12 and the next object gets 13. It is not entered in ids, so
                        // no reference can point to it.
                        WriteClass((NrbfClass)m.value!, -NextId());
                        break;
                }
            }
        }

        void WriteString(string? value)
        {
            if (value == null)
            {
                w.Write((byte)Record.ObjectNull);
                return;
            }
            // Strings share the id table with objects but are written where they first occur,
            // never queued. A later member holding the same instance gets a reference to that id.
            int id = IdOf(value, out bool isNew);
            if (!isNew)
            {
                w.Write((byte)Record.MemberReference);
                w.Write(id);
                return;
            }
            w.Write((byte)Record.BinaryObjectString);
            w.Write(id);
            w.Write(value);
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

        /// <summary>
        /// Adds what the type code leaves open: the primitive's code, a system class's name, or a
        /// class's name and library id. A string needs nothing more, so it writes no byte.
        /// </summary>
        void WriteTypeInfo(in NrbfClass.Member m, int libraryId)
        {
            switch (m.kind)
            {
                case NrbfClass.MemberKind.Int32: w.Write((byte)PrimitiveType.Int32); return;
                case NrbfClass.MemberKind.Boolean: w.Write((byte)PrimitiveType.Boolean); return;
                case NrbfClass.MemberKind.Single: w.Write((byte)PrimitiveType.Single); return;
                case NrbfClass.MemberKind.String: return;
            }
            switch (m.declared.kind)
            {
                case NrbfType.Kind.SystemClass: w.Write(m.declared.typeName); break;
                case NrbfType.Kind.Int32Array: w.Write((byte)PrimitiveType.Int32); break;
                default:
                    w.Write(m.declared.typeName);
                    w.Write(libraryId);
                    break;
            }
        }
    }
}
