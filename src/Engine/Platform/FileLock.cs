namespace Cubestead.Engine;

/// <summary>
/// An advisory lock on a file, held by an open handle: the operating system drops it when the
/// handle closes or the process ends, so a crash or a kill never leaves a stale lock.
/// </summary>
public sealed class FileLock : IDisposable
{
    // What a refused exclusive open reports: EWOULDBLOCK on Linux and macOS, a sharing or lock violation on Windows.
    private const int WouldBlockLinux = 11;
    private const int WouldBlockMac = 35;
    private const int SharingViolation = unchecked((int)0x80070020);
    private const int LockViolation = unchecked((int)0x80070021);
    private const int Attempts = 8;

    private readonly IDisposable handle;
    private readonly bool removeOnRelease;

    private FileLock(string path, IDisposable handle, bool removeOnRelease)
    {
        Path = path;
        this.handle = handle;
        this.removeOnRelease = removeOnRelease;
    }

    public string Path { get; }

    /// <summary>
    /// Opens the file (made empty when missing; a link there is removed, never followed) and
    /// locks it; null when another open handle, in this process or another, holds it.
    /// </summary>
    public static FileLock? TryTake(string path)
    {
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            if (NativeFiles.Inspect(path).IsLink)
            {
                File.Delete(path);
            }

            FileStream handle;
            try
            {
                // FileShare.None is an exclusive flock on Unix and a share lock on Windows.
                handle = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException error) when (IsHeld(error))
            {
                return null;
            }

            // Its holder removed it while letting go: the next open makes a fresh one.
            if (!NativeFiles.IsUnlinked(handle.SafeFileHandle, path))
            {
                return new FileLock(path, handle, removeOnRelease: true);
            }

            handle.Dispose();
        }

        return null;
    }

    /// <summary>
    /// Locks a folder itself, so nothing is added to it; null when another open handle holds it.
    /// A folder that is missing, or a system without folder locks, throws.
    /// </summary>
    public static FileLock? TryTakeFolder(string path)
    {
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            if (NativeFiles.LockFolder(path) is not { } handle)
            {
                return null;
            }

            // Renamed away (deleted) while this copy waited for it: the name may hold a new folder.
            if (NativeFiles.StillNamed(handle, path))
            {
                return new FileLock(path, handle, removeOnRelease: false);
            }

            handle.Dispose();
        }

        return null;
    }

    /// <summary>Removes a lock file, then lets the lock go, so a folder keeps no trace of a copy that ended well.</summary>
    public void Dispose()
    {
        try
        {
            if (removeOnRelease)
            {
                File.Delete(Path);
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // Left behind, it is only an unlocked file that the next holder takes.
        }

        handle.Dispose();
    }

    private static bool IsHeld(IOException error) =>
        error.HResult is SharingViolation or LockViolation
        || (OperatingSystem.IsLinux() && error.HResult == WouldBlockLinux)
        || (OperatingSystem.IsMacOS() && error.HResult == WouldBlockMac);
}
