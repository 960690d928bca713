using static Raylib_cs.Raylib;

namespace Cubestead.Engine.Raylib;

/// <summary>The frame just drawn, as a PNG file written where nothing stands yet.</summary>
internal static class ScreenshotFile
{
    /// <summary>Writes the back buffer; returns the failure instead of raising it.</summary>
    public static unsafe Exception? Save(string path)
    {
        var image = LoadImageFromScreen();
        try
        {
            var size = 0;
            byte* png;
            var kind = ".png\0"u8;
            fixed (byte* type = kind)
            {
                png = (byte*)ExportImageToMemory(image, (sbyte*)type, &size);
            }

            if (png is null || size <= 0)
            {
                return new IOException("the frame could not be encoded as PNG");
            }

            try
            {
                var folder = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(folder))
                {
                    Directory.CreateDirectory(folder);
                }

                // Never over an existing file, and a full disk leaves no empty or partial one.
                NewFile.Write(path, new ReadOnlySpan<byte>(png, size));
                return null;
            }
            finally
            {
                MemFree(png);
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return error;
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
