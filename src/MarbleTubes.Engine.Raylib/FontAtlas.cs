using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace MarbleTubes.Engine.Raylib;

/// <summary>
/// Rasterises a TrueType face into a mipmapped atlas. Glyphs are rendered once, large, and scaled
/// down by the GPU; the mip chain keeps small text from sparkling, and the wide padding keeps a
/// glyph's neighbours from bleeding in at the smaller mip levels.
///
/// The atlas holds coverage only, one byte a texel: raylib hands it over as white plus alpha, and
/// the white channel would double the CPU image and the texture for nothing. Only the glyph program
/// of the shape batch reads one channel; raylib's own text drawing needs the alpha, so a window
/// without the batch gets the two-channel form back at upload.
/// </summary>
internal static class FontAtlas
{
    /// <summary>Rendered size in texture pixels: titles at 2x supersampling stay close to 1:1.</summary>
    public const int BaseSize = 128;

    /// <summary>Enough room for the mip chain down to 1/16 before neighbours touch.</summary>
    public const int Padding = 16;

    /// <summary>ASCII 32–126 plus every extra character the game says it draws, each once.</summary>
    public static int[] Codepoints(string extraGlyphs)
    {
        var list = new List<int>(95 + extraGlyphs.Length);
        var seen = new HashSet<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
            seen.Add(c);
        }

        foreach (var rune in extraGlyphs.EnumerateRunes())
        {
            if (rune.Value >= 32 && seen.Add(rune.Value))
            {
                list.Add(rune.Value);
            }
        }

        return [.. list];
    }

    /// <summary>A font, or null with the reason when the bytes are no usable face.</summary>
    public static Font? Load(byte[] ttf, int[] codepoints, bool coverageOnly, out string? problem) => Upload(Rasterise(ttf, codepoints), coverageOnly, out problem);

    /// <summary>
    /// The CPU half of loading: glyph outlines rendered into an atlas image with its mip chain.
    /// Touches no graphics state, so it runs on a worker thread while the window opens.
    /// </summary>
    /// <remarks><paramref name="trim"/> false keeps raylib's whole atlas, for comparing against.</remarks>
    public static unsafe FontRaster Rasterise(byte[] ttf, int[] codepoints, bool trim = true)
    {
        if (FontFileCheck.Problem(ttf) is { } problem)
        {
            return new FontRaster { Problem = problem };
        }

        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* cps = codepoints)
        {
            glyphs = RL.LoadFontData(data, ttf.Length, BaseSize, cps, codepoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            return new FontRaster { Problem = "raylib could not rasterise it" };
        }

        Rectangle* recs = null;
        var atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, Padding, 0);

        // Each glyph's own bitmap has been copied into the atlas, and drawing and measuring read only
        // the atlas and the metrics: keeping a hundred bitmaps per face for the run is memory for nothing.
        for (var i = 0; i < codepoints.Length; i++)
        {
            RL.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }

        KeepCoverage(&atlas, trim ? UsedHeight(recs, codepoints.Length, atlas.Height) : atlas.Height);

        // The mip chain is built on the CPU: on a software renderer the first GPU mipmap generation
        // compiles a pipeline and costs about a tenth of a second of start-up. Each channel is
        // filtered on its own, so these levels hold the same coverage the two-channel chain did.
        RL.ImageMipmaps(&atlas);
        return new FontRaster { Glyphs = glyphs, Recs = recs, GlyphCount = codepoints.Length, Atlas = atlas };
    }

    /// <summary>
    /// The graphics half, on the thread that owns the window: the atlas becomes a texture, of
    /// coverage alone when <paramref name="coverageOnly"/> (the shape batch's glyph program draws the
    /// text), else white plus alpha for raylib's own text drawing.
    /// </summary>
    public static unsafe Font? Upload(FontRaster raster, bool coverageOnly, out string? problem)
    {
        problem = raster.Problem;
        if (problem is not null)
        {
            return null;
        }

        var atlas = raster.Atlas;
        if (!coverageOnly)
        {
            AddWhite(&atlas);
        }

        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = raster.GlyphCount,
            GlyphPadding = Padding,
            Glyphs = raster.Glyphs,
            Recs = raster.Recs,
            Texture = RL.LoadTextureFromImage(atlas),
        };
        RL.UnloadImage(atlas);
        if (!RL.IsTextureValid(font.Texture))
        {
            RL.UnloadFont(font);
            problem = "raylib could not rasterise it";
            return null;
        }

        RL.SetTextureFilter(font.Texture, font.Texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        return font;
    }

    /// <summary>Rows the mip chain keeps whole below the glyphs, and the step the kept height is rounded up to.</summary>
    private const int KeptRows = 128;

    /// <summary>
    /// The rows of the atlas worth keeping. Raylib sizes the atlas by a power of two from an estimate
    /// and fills it row by row from the top, so often the lower part (for the regular face almost half)
    /// stays empty; dropping it spares that much of the texture, the scratch and the mip filtering.
    /// The glyphs keep their places, and the rows kept below them, a multiple of
    /// <see cref="KeptRows"/>, hold every mip level text is drawn at exactly as the full height did.
    /// </summary>
    private static unsafe int UsedHeight(Rectangle* recs, int count, int height)
    {
        var bottom = 0f;
        for (var i = 0; i < count; i++)
        {
            bottom = MathF.Max(bottom, recs[i].Y + recs[i].Height);
        }

        var kept = (((int)MathF.Ceiling(bottom) + Padding + KeptRows + KeptRows - 1) / KeptRows) * KeptRows;
        return Math.Min(height, kept);
    }

    /// <summary>White-plus-alpha becomes alpha alone (raylib writes 255 into every grey byte), in the top <paramref name="rows"/> rows.</summary>
    private static unsafe void KeepCoverage(Image* atlas, int rows)
    {
        if (atlas->Format != PixelFormat.UncompressedGrayAlpha || atlas->Mipmaps != 1)
        {
            return;
        }

        atlas->Height = rows;
        var texels = (long)atlas->Width * atlas->Height;
        var from = (byte*)atlas->Data;
        var to = (byte*)RL.MemAlloc((uint)texels);
        for (long i = 0; i < texels; i++)
        {
            to[i] = from[(2 * i) + 1];
        }

        RL.MemFree(from);
        atlas->Data = to;
        atlas->Format = PixelFormat.UncompressedGrayscale;
    }

    /// <summary>The reverse of <see cref="KeepCoverage"/>, mip levels and all (they lie one after another).</summary>
    private static unsafe void AddWhite(Image* atlas)
    {
        if (atlas->Format != PixelFormat.UncompressedGrayscale)
        {
            return;
        }

        long bytes = 0;
        for (int level = 0, w = atlas->Width, h = atlas->Height; level < atlas->Mipmaps; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            bytes += (long)w * h;
        }

        var from = (byte*)atlas->Data;
        var to = (byte*)RL.MemAlloc((uint)(2 * bytes));
        for (long i = 0; i < bytes; i++)
        {
            to[2 * i] = 255;
            to[(2 * i) + 1] = from[i];
        }

        RL.MemFree(from);
        atlas->Data = to;
        atlas->Format = PixelFormat.UncompressedGrayAlpha;
    }
}
