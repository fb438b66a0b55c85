using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Skyskipper.Platform;

/// <summary>
/// The few Unix calls that .NET's file classes do not offer: opening a file without following a
/// link and without waiting on a pipe, making a folder's entries durable, and the user database's
/// home folder. Linux and macOS number their flags differently.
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

    /// <summary>A read-only handle of the file itself (a link is refused, a pipe does not block); throws IOException when it cannot be opened.</summary>
    public static SafeFileHandle OpenForReading(string path)
    {
        int descriptor = Open(path, NonBlocking | NoFollow | CloseOnExec);
        if (descriptor < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            // ENOENT on both systems; EACCES and EPERM mean it is not ours to read.
            if (errno == 2) throw new FileNotFoundException($"'{path}' is not there");
            if (errno is 1 or 13) throw new UnauthorizedAccessException($"access to '{path}' is denied");
            throw new IOException($"'{path}' cannot be opened (error {errno})");
        }
        return new SafeFileHandle(descriptor, ownsHandle: true);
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
        return new SafeFileHandle(descriptor, ownsHandle: true);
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
