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

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FileSync(int descriptor);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int descriptor);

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
