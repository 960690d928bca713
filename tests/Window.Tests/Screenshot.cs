namespace Cubestead.Window.Tests;

/// <summary>An RGB picture of a window, read from the binary PPM (P6) that ImageMagick writes.</summary>
internal sealed class Screenshot
{
    private readonly byte[] pixels;

    private Screenshot(int width, int height, byte[] pixels)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            var i = ((y * Width) + x) * 3;
            return (pixels[i], pixels[i + 1], pixels[i + 2]);
        }
    }

    public static Screenshot FromPpm(byte[] file)
    {
        var at = 0;
        if (NextToken(file, ref at) != "P6")
        {
            throw new FormatException("not a binary PPM");
        }

        var width = int.Parse(NextToken(file, ref at), System.Globalization.CultureInfo.InvariantCulture);
        var height = int.Parse(NextToken(file, ref at), System.Globalization.CultureInfo.InvariantCulture);
        var max = int.Parse(NextToken(file, ref at), System.Globalization.CultureInfo.InvariantCulture);
        if (max != 255)
        {
            throw new FormatException("expected 8-bit samples, got a maximum of " + max);
        }

        // Exactly one whitespace byte separates the header from the samples.
        at++;
        var length = width * height * 3;
        if (file.Length - at < length)
        {
            throw new FormatException("PPM holds " + (file.Length - at) + " sample bytes, " + length + " expected");
        }

        return new Screenshot(width, height, file.AsSpan(at, length).ToArray());
    }

    /// <summary>Builds a picture from a colour function, for checking the checks.</summary>
    public static Screenshot Paint(int width, int height, Func<int, int, (byte R, byte G, byte B)> colour)
    {
        var pixels = new byte[width * height * 3];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var (r, g, b) = colour(x, y);
                var i = ((y * width) + x) * 3;
                (pixels[i], pixels[i + 1], pixels[i + 2]) = (r, g, b);
            }
        }

        return new Screenshot(width, height, pixels);
    }

    /// <summary>How many different colours the rows from <paramref name="top"/> up to <paramref name="bottom"/> hold.</summary>
    public int DistinctColours(int top, int bottom)
    {
        var seen = new HashSet<int>();
        for (var y = top; y < bottom; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var (r, g, b) = this[x, y];
                seen.Add((r << 16) | (g << 8) | b);
            }
        }

        return seen.Count;
    }

    /// <summary>The share of the pixels in those rows that the test accepts.</summary>
    public double Share(int top, int bottom, Func<(byte R, byte G, byte B), bool> test)
    {
        var hits = 0;
        for (var y = top; y < bottom; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                hits += test(this[x, y]) ? 1 : 0;
            }
        }

        return hits / (double)Math.Max(1, (bottom - top) * Width);
    }

    /// <summary>The share of pixels whose colour differs from the same pixel of another picture.</summary>
    public double ChangedShare(Screenshot other)
    {
        if (other.Width != Width || other.Height != Height)
        {
            return 1;
        }

        var changed = 0;
        for (var i = 0; i < pixels.Length; i += 3)
        {
            changed += pixels[i] != other.pixels[i] || pixels[i + 1] != other.pixels[i + 1] || pixels[i + 2] != other.pixels[i + 2] ? 1 : 0;
        }

        return changed / (double)(Width * Height);
    }

    /// <summary>
    /// The flat bands that a vertical line through column <paramref name="x"/> crosses, top to bottom:
    /// runs of one colour between <paramref name="shortest"/> and <paramref name="longest"/> rows, in a
    /// colour that no run longer than that has (which leaves out panels and the background). On a
    /// menu these are the buttons and text fields the line passes through.
    /// </summary>
    public List<(int Top, int Bottom)> Bands(int x, int shortest, int longest)
    {
        var runs = new List<(int Top, int Bottom, (byte, byte, byte) Colour)>();
        var top = 0;
        for (var y = 1; y <= Height; y++)
        {
            if (y == Height || this[x, y] != this[x, top])
            {
                runs.Add((top, y, this[x, top]));
                top = y;
            }
        }

        var surfaces = runs.Where(r => r.Bottom - r.Top > longest).Select(r => r.Colour).ToHashSet();
        return runs.Where(r => r.Bottom - r.Top >= shortest && r.Bottom - r.Top <= longest && !surfaces.Contains(r.Colour))
            .Select(r => (r.Top, r.Bottom))
            .ToList();
    }

    /// <summary>Daylight sky or the fog that fades into it: bright, with blue the strongest channel.</summary>
    public static bool IsSkyLike((byte R, byte G, byte B) c) => c.B >= 170 && c.B >= c.G && c.B >= c.R + 25;

    private static string NextToken(byte[] file, ref int at)
    {
        while (at < file.Length && (char.IsWhiteSpace((char)file[at]) || file[at] == '#'))
        {
            if (file[at] == '#')
            {
                while (at < file.Length && file[at] != '\n')
                {
                    at++;
                }
            }
            else
            {
                at++;
            }
        }

        var start = at;
        while (at < file.Length && !char.IsWhiteSpace((char)file[at]))
        {
            at++;
        }

        return System.Text.Encoding.ASCII.GetString(file, start, at - start);
    }
}
