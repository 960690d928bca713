using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Cubestead.Engine;

/// <summary>
/// The file operations .NET does not offer: telling a regular file from a pipe or a device
/// without opening it (an open of a pipe waits for a writer), making a folder that fails when
/// anything, a link included, already stands at its path, and locking a folder.
/// </summary>
internal static unsafe partial class NativeFiles
{
    private const int AtCurrentFolder = -100;
    private const int AtNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const uint WantLinkCount = 0x4;
    private const uint WantIdentity = 0x100;
    private const int OpenCloseOnExec = 0x80000;
    private const int LockExclusive = 2;
    private const int LockNoWait = 4;
    private const int WouldBlock = 11;
    private const uint WantTypeAndSize = 0x1 | 0x200;
    private const int NoEntry = 2;
    private const int NotAFolder = 20;
    private const int LinkLoop = 40;
    private const int TypeBits = 0xF000;
    private const int RegularType = 0x8000;
    private const int FolderType = 0x4000;

    public static FileEntry Inspect(string path) =>
        OperatingSystem.IsLinux() ? InspectLinux(path) : InspectPortable(path);

    public static void CreateNewDirectory(string path)
    {
        var parent = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(parent))
        {
            Directory.CreateDirectory(parent);
        }

        if (OperatingSystem.IsWindows())
        {
            if (Path.Exists(path) || new FileInfo(path).LinkTarget is not null)
            {
                throw new IOException("'" + path + "' already exists");
            }

            Directory.CreateDirectory(path);
            return;
        }

        if (MakeDirectory(path, 0x1FF) != 0)
        {
            throw Failure(path, Marshal.GetLastPInvokeError());
        }
    }

    /// <summary>Whether the open file has lost its name: a lock on a file whose holder removed it on the way out keeps no one out.</summary>
    public static bool IsUnlinked(SafeFileHandle handle, string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return !File.Exists(path);
        }

        var buffer = stackalloc byte[256];
        var added = false;
        handle.DangerousAddRef(ref added);
        try
        {
            return Statx((int)handle.DangerousGetHandle(), "", AtEmptyPath, WantLinkCount, buffer) == 0 && *(uint*)(buffer + 16) == 0;
        }
        finally
        {
            if (added)
            {
                handle.DangerousRelease();
            }
        }
    }

    /// <summary>
    /// Opens a folder and takes an exclusive flock on it; null when another open handle holds
    /// one. Only on Linux; elsewhere the lock is unavailable.
    /// </summary>
    public static SafeFileHandle? LockFolder(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            throw new IOException("folders cannot be locked on this system");
        }

        var descriptor = Open(path, OpenCloseOnExec);
        if (descriptor < 0)
        {
            throw Failure(path, Marshal.GetLastPInvokeError());
        }

        var handle = new SafeFileHandle(descriptor, ownsHandle: true);
        if (Flock(descriptor, LockExclusive | LockNoWait) == 0)
        {
            return handle;
        }

        var error = Marshal.GetLastPInvokeError();
        handle.Dispose();
        return error == WouldBlock ? null : throw Failure(path, error);
    }

    /// <summary>Whether the path still names the folder the handle holds open (not one renamed away and made again).</summary>
    public static bool StillNamed(SafeFileHandle handle, string path)
    {
        var held = stackalloc byte[256];
        var named = stackalloc byte[256];
        var added = false;
        handle.DangerousAddRef(ref added);
        try
        {
            return Statx((int)handle.DangerousGetHandle(), "", AtEmptyPath, WantIdentity, held) == 0
                && Statx(AtCurrentFolder, path, 0, WantIdentity, named) == 0
                && *(ulong*)(held + 32) == *(ulong*)(named + 32)
                && *(ulong*)(held + 136) == *(ulong*)(named + 136);
        }
        finally
        {
            if (added)
            {
                handle.DangerousRelease();
            }
        }
    }

    private static FileEntry InspectLinux(string path)
    {
        // struct statx has one layout on every Linux architecture, unlike struct stat.
        var buffer = stackalloc byte[256];
        if (Statx(AtCurrentFolder, path, 0, WantTypeAndSize, buffer) == 0)
        {
            var mode = *(ushort*)(buffer + 28);
            var length = (long)*(ulong*)(buffer + 40);
            var isLink = Statx(AtCurrentFolder, path, AtNoFollow, WantTypeAndSize, buffer) == 0 && (*(ushort*)(buffer + 28) & TypeBits) == 0xA000;
            var kind = (mode & TypeBits) switch
            {
                RegularType => FileKind.Regular,
                FolderType => FileKind.Directory,
                _ => FileKind.Other,
            };
            return new FileEntry(kind, length, isLink);
        }

        var error = Marshal.GetLastPInvokeError();
        if (error == LinkLoop)
        {
            return new FileEntry(FileKind.DanglingLink, 0, true);
        }

        if (error is not (NoEntry or NotAFolder))
        {
            throw Failure(path, error);
        }

        // Nothing at the end: either nothing at the path at all, or a link to nothing.
        return Statx(AtCurrentFolder, path, AtNoFollow, WantTypeAndSize, buffer) == 0
            ? new FileEntry(FileKind.DanglingLink, 0, true)
            : new FileEntry(FileKind.Missing, 0, false);
    }

    // Without a type-revealing call, pipes and devices look like files; Windows keeps neither
    // in its folders, and elsewhere this is the best the runtime tells.
    private static FileEntry InspectPortable(string path)
    {
        var info = new FileInfo(path);
        var isLink = info.LinkTarget is not null;
        FileSystemInfo end = info;
        if (isLink)
        {
            try
            {
                end = info.ResolveLinkTarget(returnFinalTarget: true) ?? info;
            }
            catch (IOException)
            {
                return new FileEntry(FileKind.DanglingLink, 0, true);
            }
        }

        end.Refresh();
        if ((int)end.Attributes == -1)
        {
            return new FileEntry(isLink ? FileKind.DanglingLink : FileKind.Missing, 0, isLink);
        }

        var attributes = end.Attributes;
        if (attributes.HasFlag(FileAttributes.Directory))
        {
            return new FileEntry(FileKind.Directory, 0, isLink);
        }

        return attributes.HasFlag(FileAttributes.Device)
            ? new FileEntry(FileKind.Other, 0, isLink)
            : new FileEntry(FileKind.Regular, new FileInfo(end.FullName).Length, isLink);
    }

    private static Exception Failure(string path, int error)
    {
        var message = Marshal.GetPInvokeErrorMessage(error) + ": '" + path + "'";
        return error is 1 or 13 ? new UnauthorizedAccessException("Access to the path '" + path + "' is denied.") : new IOException(message);
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Statx(int folder, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int descriptor, int operation);

    [LibraryImport("libc", EntryPoint = "mkdir", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int MakeDirectory(string path, uint mode);
}
