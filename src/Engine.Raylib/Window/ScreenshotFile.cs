using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Cubestead.Engine.Raylib;

/// <summary>The frame just drawn, as a PNG file written where nothing stands yet.</summary>
internal static class ScreenshotFile
{
    /// <summary>Writes the back buffer over the window's real drawable area; returns the failure instead of raising it.</summary>
    public static unsafe Exception? Save(string path, DrawableArea area)
    {
        // Read at the real size: raylib's own screen read goes by the size it asked for.
        var image = new Image
        {
            Data = Rlgl.ReadScreenPixels(area.Width, area.Height),
            Width = area.Width,
            Height = area.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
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
