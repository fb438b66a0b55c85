using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Skyskipper.Platform;

/// <summary>
/// The few Unix calls that .NET's file classes do not offer: telling what stands at a name (a
/// device, a pipe) without opening it, opening a file without following a link and without waiting
/// on a pipe, giving a file a name only while that name is free (a hard link), making a folder's
/// entries durable, and the user database's home folder. Linux and macOS number their flags differently.
/// </summary>
static partial class Posix
{
    static int NonBlocking => OperatingSystem.IsMacOS() ? 0x4 : 0x800;
    static int NoFollow => OperatingSystem.IsMacOS() ? 0x100 : 0x20000;
    static int CloseOnExec => OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000;
    static int FolderOnly => OperatingSystem.IsMacOS() ? 0x100000 : 0x10000;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int descriptor, int operation);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FileSync(int descriptor);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int descriptor);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnvironment(string name, string value, int overwrite);

    /// <summary>
    /// Sets a variable of the process's own environment, where native libraries read it (.NET's
    /// own setter keeps its copy to itself); one already set is left as it is.
    /// </summary>
    public static void SetIfUnset(string name, string value) => SetEnvironment(name, value, 0);

    [LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint EffectiveUser();

    [LibraryImport("libc", EntryPoint = "getpwuid")]
    private static partial IntPtr UserEntry(uint user);

    /// <summary>What stands at a name, told from the entry itself (a link is not followed).</summary>
    public enum Kind { Unknown, Missing, Plain, Folder, Link, Pipe, Device, Socket }

    /// <summary>The words a log line gives a kind that is not a plain file ("it is a device").</summary>
    public static string Said(Kind kind) => kind switch
    {
        Kind.Folder => "it is a folder",
        Kind.Link => "it is a link",
        Kind.Pipe => "it is a pipe",
        Kind.Device => "it is a device",
        Kind.Socket => "it is a socket",
        _ => "it is not a plain file (a pipe, a socket or a device)",
    };

    /// <summary>
    /// What stands at <paramref name="path"/>, looked at without opening it (lstat); Unknown where
    /// the system cannot say (an old kernel or a sandbox without statx): then the open without
    /// blocking, and whether the stream can seek, decide.
    /// </summary>
    public static Kind KindAt(string path)
    {
        var status = new byte[statusBytes];
        try
        {
            int result = OperatingSystem.IsLinux() ? StatusOfName(currentFolder, path, noFollowLink, wantedType, status)
                : OperatingSystem.IsMacOS() ? (Arm ? LinkStatusArm(path, status) : LinkStatusIntel(path, status))
                : -1;
            if (result == 0) return KindOfMode(ModeIn(status));
            int errno = Marshal.GetLastPInvokeError();
            return errno is 2 or 20 ? Kind.Missing : Kind.Unknown;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return Kind.Unknown; }
    }

    /// <summary>What an opened handle is (fstat), so that a name swapped between the look and the open is caught.</summary>
    public static Kind KindOf(SafeFileHandle handle)
    {
        var status = new byte[statusBytes];
        int descriptor = (int)handle.DangerousGetHandle();
        try
        {
            int result = OperatingSystem.IsLinux() ? StatusOfName(descriptor, "", emptyPath, wantedType, status)
                : OperatingSystem.IsMacOS() ? (Arm ? FileStatusArm(descriptor, status) : FileStatusIntel(descriptor, status))
                : -1;
            return result == 0 ? KindOfMode(ModeIn(status)) : Kind.Unknown;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return Kind.Unknown; }
    }

    // Linux's statx has one layout on every processor (its mode at byte 28); macOS's stat with
    // 64-bit inodes has its mode at byte 4, and on Intel its calls carry the $INODE64 suffix.
    const int statusBytes = 512;
    const int currentFolder = -100, noFollowLink = 0x100, emptyPath = 0x1000;
    const uint wantedType = 0x1;
    static bool Arm => RuntimeInformation.ProcessArchitecture is Architecture.Arm64;
    static int ModeIn(byte[] status) => OperatingSystem.IsLinux() ? BitConverter.ToUInt16(status, 28) : BitConverter.ToUInt16(status, 4);

    static Kind KindOfMode(int mode) => (mode & 0xF000) switch
    {
        0x8000 => Kind.Plain,
        0x4000 => Kind.Folder,
        0xA000 => Kind.Link,
        0x1000 => Kind.Pipe,
        0x2000 or 0x6000 => Kind.Device,
        0xC000 => Kind.Socket,
        _ => Kind.Unknown,
    };

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int StatusOfName(int folder, string path, int flags, uint mask, byte[] status);

    [LibraryImport("libc", EntryPoint = "lstat", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int LinkStatusArm(string path, byte[] status);

    [LibraryImport("libc", EntryPoint = "lstat$INODE64", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int LinkStatusIntel(string path, byte[] status);

    [LibraryImport("libc", EntryPoint = "fstat", SetLastError = true)]
    private static partial int FileStatusArm(int descriptor, byte[] status);

    [LibraryImport("libc", EntryPoint = "fstat$INODE64", SetLastError = true)]
    private static partial int FileStatusIntel(int descriptor, byte[] status);

    [LibraryImport("libc", EntryPoint = "link", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int HardLink(string from, string to);

    /// <summary>The outcome of giving a file a second name that must be new.</summary>
    public enum Linked { Made, Taken, Unsupported }

    /// <summary>
    /// Gives the file at <paramref name="from"/> the name <paramref name="to"/> too, only if that
    /// name is free: the system refuses at once a name anything holds (a file, a link, even a link
    /// to nowhere), so nothing is ever replaced. Unsupported where the file system has no such
    /// names (FAT, some network shares); any other failure throws IOException.
    /// </summary>
    public static Linked LinkNew(string from, string to)
    {
        int result;
        try { result = HardLink(from, to); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return Linked.Unsupported; }
        if (result == 0) return Linked.Made;
        int errno = Marshal.GetLastPInvokeError();
        if (errno == 17) return Linked.Taken;
        // EPERM, EXDEV, EMLINK, ENOSYS and "not supported" on either system.
        if (errno is 1 or 18 or 31 or 38 or 95 or 45 or 78 or 102) return Linked.Unsupported;
        if (errno is 13) throw new UnauthorizedAccessException($"access to '{to}' is denied");
        if (errno == 30) throw new ReadOnlyFolderException("the file system is read-only");
        throw new IOException($"'{to}' cannot be made (error {errno})");
    }

    /// <summary>
    /// A read-only handle of the file itself, only if it is a plain file: anything else is told from
    /// its entry and never opened (a device, whose opening alone can act), and a name swapped for
    /// one meanwhile is caught on the handle. A link is refused, a pipe does not block; throws
    /// IOException (<see cref="NotPlainException"/> for what is not a plain file) when it cannot be opened.
    /// </summary>
    public static SafeFileHandle OpenForReading(string path)
    {
        var kind = KindAt(path);
        if (kind == Kind.Missing) throw new FileNotFoundException($"'{path}' is not there");
        if (kind is not (Kind.Plain or Kind.Unknown)) throw new NotPlainException(kind);
        int descriptor = Open(path, NonBlocking | NoFollow | CloseOnExec);
        if (descriptor < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            // ENOENT on both systems; EACCES and EPERM mean it is not ours to read.
            if (errno == 2) throw new FileNotFoundException($"'{path}' is not there");
            if (errno is 1 or 13) throw new UnauthorizedAccessException($"access to '{path}' is denied");
            throw new IOException($"'{path}' cannot be opened (error {errno})");
        }
        return Plain(new SafeFileHandle(descriptor, ownsHandle: true));
    }

    // The handle if what was opened is a plain file (or the system cannot say); closed otherwise.
    static SafeFileHandle Plain(SafeFileHandle handle)
    {
        var kind = KindOf(handle);
        if (kind is Kind.Plain or Kind.Unknown) return handle;
        handle.Dispose();
        throw new NotPlainException(kind);
    }

    static int WriteOnly => 0x1;
    static int ReadWrite => 0x2;
    static int Append => OperatingSystem.IsMacOS() ? 0x8 : 0x400;
    static int WouldBlock => OperatingSystem.IsMacOS() ? 35 : 11;
    static int TooManyLinks => OperatingSystem.IsMacOS() ? 62 : 40;

    /// <summary>
    /// A handle to write the file itself, made if it is not there (never through a link: a name
    /// made new cannot be one). A link, a folder or a pipe nobody reads is refused with an
    /// IOException that says which; a folder that cannot be written, with UnauthorizedAccessException
    /// or an IOException of a read-only file system.
    /// </summary>
    public static SafeFileHandle OpenForWriting(string path, bool append)
    {
        var kind = KindAt(path);
        if (kind is not (Kind.Plain or Kind.Missing or Kind.Unknown)) throw new NotPlainException(kind);
        if (!Storage.Exists(path))
        {
            try { new FileStream(path, FileMode.CreateNew, FileAccess.Write).Dispose(); }
            catch (IOException) when (Storage.Exists(path)) { } // made meanwhile: opened below as whatever it is
            catch (IOException e) { throw new ReadOnlyFolderException(e.Message); }
        }
        int descriptor = Open(path, (append ? WriteOnly | Append : ReadWrite) | NonBlocking | NoFollow | CloseOnExec);
        if (descriptor < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == TooManyLinks) throw new IOException("it is a link");
            if (errno == 21) throw new IOException("it is a folder");
            if (errno == 6) throw new IOException("it is a pipe or a device");
            if (errno == 30) throw new ReadOnlyFolderException("the file system is read-only");
            if (errno is 1 or 13) throw new UnauthorizedAccessException($"access to '{path}' is denied");
            throw new IOException($"'{path}' cannot be opened (error {errno})");
        }
        return Plain(new SafeFileHandle(descriptor, ownsHandle: true));
    }

    /// <summary>True when the handle's file was locked for this process alone; false when another process holds it.</summary>
    public static bool TryLock(SafeFileHandle handle)
    {
        const int exclusive = 2, noWait = 4;
        if (Flock((int)handle.DangerousGetHandle(), exclusive | noWait) == 0) return true;
        int errno = Marshal.GetLastPInvokeError();
        if (errno == WouldBlock) return false;
        throw new IOException($"the lock cannot be taken (error {errno})");
    }

    /// <summary>Asks the system to put the folder's entries (a rename just made) on the disk; a failure changes nothing.</summary>
    public static void SyncFolder(string folder)
    {
        try
        {
            int descriptor = Open(folder, FolderOnly | CloseOnExec);
            if (descriptor < 0) return;
            FileSync(descriptor);
            Close(descriptor);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>The home folder that the user database gives for this process's user, or null.</summary>
    public static string? HomeOfUser()
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            IntPtr entry = UserEntry(EffectiveUser());
            if (entry == IntPtr.Zero) return null;
            // struct passwd: the home folder's pointer follows name, password, the two ids and, on
            // macOS, the change time, the class and the full name; on Linux, the full name.
            int offset = OperatingSystem.IsMacOS() ? 48 : 32;
            return Marshal.PtrToStringUTF8(Marshal.ReadIntPtr(entry, offset));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}

/// <summary>A file that cannot be made or written because its folder cannot be written (a read-only file system, a full one).</summary>
public sealed class ReadOnlyFolderException(string message) : IOException(message);

/// <summary>What stands at a file's place is not a plain file (a folder, a link, a pipe, a device, a socket); the message says which.</summary>
sealed class NotPlainException(Posix.Kind kind) : IOException(Posix.Said(kind))
{
    public Posix.Kind kind { get; } = kind;
}
