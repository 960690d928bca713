using System.Runtime.InteropServices;

namespace Cubestead.Engine;

/// <summary>
/// The two file operations .NET does not offer: telling a regular file from a pipe or a device
/// without opening it (an open of a pipe waits for a writer), and making a folder that fails
/// when anything, a link included, already stands at its path.
/// </summary>
internal static unsafe partial class NativeFiles
{
    private const int AtCurrentFolder = -100;
    private const int AtNoFollow = 0x100;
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

    [LibraryImport("libc", EntryPoint = "mkdir", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int MakeDirectory(string path, uint mode);
}
