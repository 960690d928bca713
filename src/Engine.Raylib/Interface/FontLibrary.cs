using System.Numerics;
using Cubestead.Engine.Interface;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;
using RlRectangle = Raylib_cs.Rectangle;
using TextureFilter = Raylib_cs.TextureFilter;

namespace Cubestead.Engine.Raylib;

/// <summary>
/// The interface font, rasterised once per pixel size so that text is drawn one texel per pixel
/// and stays crisp. Every font holds the same set of characters: Latin-1 and Latin Extended-A
/// from the start, and any other character the first time a text needs it (all sizes are then
/// rebuilt before the next frame). Measuring and drawing share one advance rule, so a caret
/// placed by measuring sits exactly between the drawn glyphs.
/// </summary>
internal sealed class FontLibrary : ITextMeasurer
{
    private const int MinPixelSize = 6;
    private const int MaxPixelSize = 160;
    private const int MaxCachedSizes = 12;

    private static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
        "/Library/Fonts/DejaVuSans.ttf",
        @"C:\Windows\Fonts\DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    ];

    // Fonts that cover what the first lacks (CJK above all); a collection's first face is used.
    private static readonly string[] FallbackCandidates =
    [
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/google-noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/System/Library/Fonts/PingFang.ttc",
        @"C:\Windows\Fonts\msgothic.ttc",
        @"C:\Windows\Fonts\msyh.ttc",
    ];

    private readonly List<int> codepoints = [];
    private readonly Dictionary<int, LoadedFont?> fallbackBySize = [];
    // Read only when a letter needs it: a collection of CJK faces is some 20 MB.
    private byte[]? fallbackData;
    private bool fallbackSought;
    private readonly HashSet<int> requested = [];
    private readonly Dictionary<int, LoadedFont> bySize = [];
    private string? path;
    private LoadedFont? builtIn;
    private bool stale;

    public FontLibrary(string? fontPath = null)
    {
        path = fontPath ?? FindSystemFont();
        AddRange(32, 126);
        AddRange(160, 383);
        foreach (var extra in new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC })
        {
            Add(extra);
        }
    }

    /// <summary>The TrueType file in use; null when drawing with the built-in font.</summary>
    public string? FontPath => path;

    public static string? FindSystemFont()
    {
        foreach (var candidate in Candidates)
        {
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>Rebuilds the fonts if a text asked for new characters; call before drawing anything.</summary>
    public void BeginFrame()
    {
        if (stale)
        {
            UnloadSizes();
            stale = false;
        }
    }

    public float Measure(ReadOnlySpan<char> text, float fontSize)
    {
        var font = Get(fontSize);
        var width = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            var (drawn, index) = Pick(font, fontSize, rune.Value);
            width += drawn is null ? BoxAdvance(fontSize) : drawn.Advance(index);
        }

        return width;
    }

    /// <summary>Draws one line with its top left corner at a pixel position (y down).</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float fontSize, RlColor color)
    {
        var font = Get(fontSize);
        var pen = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
        foreach (var rune in text.EnumerateRunes())
        {
            var (drawn, index) = Pick(font, fontSize, rune.Value);
            if (drawn is null)
            {
                // No font has it: a visible box rather than nothing.
                var box = BoxAdvance(fontSize);
                RL.DrawRectangleLinesEx(new RlRectangle(pen.X + (box * 0.12f), pen.Y + (fontSize * 0.15f), box * 0.76f, fontSize * 0.8f), MathF.Max(1f, fontSize / 16f), color);
                pen.X += box;
                continue;
            }

            if (rune.Value != ' ' && rune.Value != '\t')
            {
                drawn.DrawGlyph(index, pen, color);
            }

            pen.X += drawn.Advance(index);
        }
    }

    private static float BoxAdvance(float fontSize) => MathF.Round(fontSize * 0.7f);

    // The first font that has the letter; null when none has it. Control characters and white
    // space are left to the first font.
    private (LoadedFont? Font, int Index) Pick(LoadedFont font, float fontSize, int codepoint)
    {
        var index = Index(font, codepoint);
        if (font.Has(index) || codepoint <= ' ' || path is null || !font.Glyphs.ContainsKey(codepoint))
        {
            return (font, index);
        }

        if (Fallback(fontSize) is { } other && other.Glyphs.TryGetValue(codepoint, out var there) && other.Has(there))
        {
            return (other, there);
        }

        return (null, 0);
    }

    private LoadedFont? Fallback(float fontSize)
    {
        var size = Math.Clamp((int)MathF.Round(fontSize), MinPixelSize, MaxPixelSize);
        if (!fallbackSought)
        {
            fallbackSought = true;
            fallbackData = FindFallback();
        }

        if (fallbackData is null)
        {
            return null;
        }

        if (fallbackBySize.TryGetValue(size, out var cached))
        {
            return cached;
        }

        var loaded = RL.LoadFontFromMemory(".ttf", fallbackData, size, [.. codepoints], codepoints.Count);
        LoadedFont? font = null;
        if (loaded.GlyphCount > 0 && loaded.Texture.Id != 0)
        {
            RL.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
            font = new LoadedFont(loaded, owned: true);
        }
        else
        {
            fallbackData = null;
        }

        fallbackBySize[size] = font;
        return font;
    }

    private static byte[]? FindFallback()
    {
        foreach (var candidate in FallbackCandidates)
        {
            try
            {
                if (File.Exists(candidate))
                {
                    return FontCollection.FirstFace(File.ReadAllBytes(candidate));
                }
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }

        return null;
    }

    public void Unload()
    {
        UnloadSizes();
        builtIn = null;
    }

    private int Index(LoadedFont font, int codepoint)
    {
        if (font.Glyphs.TryGetValue(codepoint, out var index))
        {
            return index;
        }

        if (path is not null && Add(codepoint))
        {
            stale = true;
        }

        return font.Missing;
    }

    private LoadedFont Get(float fontSize)
    {
        var size = Math.Clamp((int)MathF.Round(fontSize), MinPixelSize, MaxPixelSize);
        if (path is null)
        {
            builtIn ??= new LoadedFont(RL.GetFontDefault(), owned: false);
            return builtIn.At(size);
        }

        if (bySize.TryGetValue(size, out var cached))
        {
            return cached;
        }

        if (bySize.Count >= MaxCachedSizes)
        {
            // A run of window resizes asks for many sizes; start afresh rather than hoard textures.
            UnloadSizes();
        }

        var loaded = RL.LoadFontEx(path, size, [.. codepoints], codepoints.Count);
        if (loaded.GlyphCount == 0 || loaded.Texture.Id == 0)
        {
            RL.UnloadFont(loaded);
            path = null;
            return Get(fontSize);
        }

        RL.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
        var font = new LoadedFont(loaded, owned: true);
        bySize.Add(size, font);
        return font;
    }

    private void UnloadSizes()
    {
        foreach (var font in bySize.Values)
        {
            font.Unload();
        }

        foreach (var font in fallbackBySize.Values)
        {
            font?.Unload();
        }

        bySize.Clear();
        fallbackBySize.Clear();
    }

    private void AddRange(int first, int last)
    {
        for (var c = first; c <= last; c++)
        {
            Add(c);
        }
    }

    private bool Add(int codepoint)
    {
        if (!requested.Add(codepoint))
        {
            return false;
        }

        codepoints.Add(codepoint);
        return true;
    }

    private sealed unsafe class LoadedFont
    {
        private readonly RlFont font;
        private readonly bool owned;
        private float scale = 1f;
        private float spacing;

        public LoadedFont(RlFont font, bool owned)
        {
            this.font = font;
            this.owned = owned;
            for (var i = 0; i < font.GlyphCount; i++)
            {
                Glyphs.TryAdd(font.Glyphs[i].Value, i);
            }

            Missing = Glyphs.GetValueOrDefault('?');
        }

        public Dictionary<int, int> Glyphs { get; } = [];

        public int Missing { get; }

        /// <summary>Whether the font drew the glyph: one it lacks comes out with no size and no advance.</summary>
        public bool Has(int index) => font.Glyphs[index].AdvanceX != 0 || font.Recs[index].Width > 0;

        /// <summary>The built-in font is a small bitmap: scale it, with raylib's own letter spacing.</summary>
        public LoadedFont At(int size)
        {
            scale = size / (float)font.BaseSize;
            spacing = owned ? 0f : size / 10f;
            return this;
        }

        public float Advance(int index)
        {
            var advance = font.Glyphs[index].AdvanceX;
            return (advance == 0 ? font.Recs[index].Width : advance) * scale + spacing;
        }

        public void DrawGlyph(int index, Vector2 pen, RlColor color)
        {
            var glyph = font.Glyphs[index];
            var rec = font.Recs[index];
            var pad = font.GlyphPadding;
            var source = new RlRectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
            var target = new RlRectangle(
                pen.X + (glyph.OffsetX - pad) * scale,
                pen.Y + (glyph.OffsetY - pad) * scale,
                source.Width * scale,
                source.Height * scale);
            RL.DrawTexturePro(font.Texture, source, target, Vector2.Zero, 0f, color);
        }

        public void Unload()
        {
            if (owned)
            {
                RL.UnloadFont(font);
            }
        }
    }
}
