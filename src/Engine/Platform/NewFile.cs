namespace Cubestead.Engine;

/// <summary>A file made where nothing stands yet: a write that fails part way removes it again.</summary>
public static class NewFile
{
    /// <summary>Creates the file, writes the bytes and forces them to the disk; on failure no file is left.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes) => Write(path, bytes, static stream => stream);

    // The seam lets a test put a disk that fills up under the writes.
    internal static void Write(string path, ReadOnlySpan<byte> bytes, Func<FileStream, Stream> over)
    {
        // CreateNew: an existing file, or a link planted at the name, is never written through,
        // so whatever the failure, the file removed below is the one made here.
        var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
        try
        {
            using (file)
            {
                var target = over(file);
                target.Write(bytes);
                target.Flush();
                file.Flush(flushToDisk: true);
            }
        }
        catch
        {
            Remove(path);
            throw;
        }
    }

    private static void Remove(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // The write's failure is the one to report.
        }
    }
}
