/*
 * Feeds hand-built bytes and painted pictures to Screenshot and to NewWorldWindowTests.Terrain, so
 * no window is needed. One test covers PPM decoding, one the search for menu controls, and a
 * theory checks the terrain verdict on one picture that must pass and three that must fail. Sky
 * and Ground supply the colours for the theory's pictures.
 */
using System.Text;

namespace Cubestead.Window.Tests;

/// <summary>The picture reading and the terrain verdict, on small painted pictures, so a check that could never fail shows up here.</summary>
public sealed class ScreenshotCheckTests
{
    /// <summary>
    /// Both ends pass Screenshot.IsSkyLike: blue is above 170 and exceeds red by 146 and by 61, so
    /// the mixes between them pass too.
    /// </summary>
    private static readonly (byte, byte, byte) SkyTop = (84, 140, 230);
    private static readonly (byte, byte, byte) Horizon = (184, 214, 245);

    [Fact]
    public void Binary_ppm_is_read_past_comments_row_by_row()
    {
        var header = Encoding.ASCII.GetBytes("P6\n# by hand\n2 2\n255\n");
        byte[] samples = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12];
        var shot = Screenshot.FromPpm([.. header, .. samples]);

        Assert.Equal((2, 2), (shot.Width, shot.Height));
        // Pixel (1, 0) starts at sample (0 * 2 + 1) * 3 = 3 and pixel (0, 1) at sample 6, so
        // swapped axes would show.
        Assert.Equal(((byte)4, (byte)5, (byte)6), shot[1, 0]);
        Assert.Equal(((byte)7, (byte)8, (byte)9), shot[0, 1]);
        // One sample byte short of the twelve a 2 x 2 picture needs; the next line has the text
        // format P3 instead of P6.
        Assert.Throws<FormatException>(() => Screenshot.FromPpm([.. header, .. samples[..11]]));
        Assert.Throws<FormatException>(() => Screenshot.FromPpm(Encoding.ASCII.GetBytes("P3\n1 1\n255\n0 0 0\n")));
    }

    [Fact]
    public void Bands_are_the_controls_not_the_panel_gaps_or_the_text()
    {
        (byte, byte, byte) background = (34, 52, 74), panel = (20, 24, 34), button = (58, 64, 78), hovered = (78, 86, 104);
        var shot = Screenshot.Paint(8, 300, (x, y) => y switch
        {
            < 20 => background,
            < 100 => panel,
            < 150 => hovered,
            < 160 => panel,
            < 210 => button,
            // A panel gap as tall as a control, then a line of text whose strokes break every run.
            < 260 => panel,
            < 280 => y % 3 == 0 ? ((byte)255, (byte)255, (byte)255) : panel,
            _ => background,
        });

        // The 80-row panel run exceeds 70, which rules out its colour everywhere, including the
        // gap of about 50 rows; the 20-row background runs are too short.
        Assert.Equal([(100, 150), (160, 210)], shot.Bands(4, 36, 70));
    }

    public static TheoryData<string, bool> Pictures => new()
    {
        { "sky over textured ground", true },
        { "sky gradient only, as when high above the fog", false },
        { "sky over one flat ground colour", false },
        { "ground over the whole picture", false },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Terrain_needs_sky_above_and_detailed_ground_below(string picture, bool expected)
    {
        var shot = Screenshot.Paint(320, 180, (x, y) => picture switch
        {
            "sky over textured ground" => y < 80 ? Sky(y, 80) : Ground(x, y),
            "sky gradient only, as when high above the fog" => Sky(y, 180),
            "sky over one flat ground colour" => y < 80 ? Sky(y, 80) : ((byte)96, (byte)150, (byte)64),
            _ => Ground(x, y),
        });

        Assert.Equal(expected, NewWorldWindowTests.Terrain(shot).Ok);
    }

    private static (byte, byte, byte) Sky(int y, int rows)
    {
        var t = y / (float)rows;
        return (Mix(SkyTop.Item1, Horizon.Item1, t), Mix(SkyTop.Item2, Horizon.Item2, t), Mix(SkyTop.Item3, Horizon.Item3, t));
    }

    // Grass and soil speckled per texel, darkening with depth, like shaded block faces.
    private static (byte, byte, byte) Ground(int x, int y)
    {
        // Speckle runs from 0 to 22 and shade from 1 down to 0.5125 within each 40 rows, so no
        // channel exceeds 164 and blue stays at 72 or less.
        var speckle = ((x * 7) + (y * 13)) % 23;
        var shade = 1f - (y % 40 / 80f);
        return ((byte)((90 + speckle) * shade), (byte)((120 + (speckle * 2)) * shade), (byte)((50 + speckle) * shade));
    }

    private static byte Mix(byte a, byte b, float t) => (byte)MathF.Round(a + ((b - a) * t));
}
