using MarbleTubes.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace MarbleTubes.Tests;

/// <summary>
/// The atlas keeps only the rows its glyphs fill. What it keeps must be what the whole atlas held:
/// every glyph inside it with its padding, and the mip levels text is drawn at the same, texel for
/// texel, so the menu looks exactly as it did. Raylib rasterises on the CPU here; no window is needed.
/// </summary>
public sealed class FontAtlasTests
{
    // Enough of every language's letters to fill the rows the game's atlases have.
    private const string Extra = "·…–—★✓ÄÖÜäöüßÀÂÇÈÉÊËÎÏÔÙÛÜàâçèéêëîïôùûüÁÍÑÓÚáíñóú¿¡ÃÕãõ";

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public unsafe void A_trimmed_atlas_holds_every_glyph_and_the_same_mip_levels_as_the_whole_one(bool bold)
    {
        var (regular, boldFace) = InterFont.Read();
        var ttf = bold ? boldFace : regular;
        var codepoints = FontAtlas.Codepoints(Extra);
        var trimmed = FontAtlas.Rasterise(ttf, codepoints);
        var whole = FontAtlas.Rasterise(ttf, codepoints, trim: false);
        try
        {
            Assert.Null(trimmed.Problem);
            Assert.Null(whole.Problem);
            var (t, w) = (trimmed.Atlas, whole.Atlas);
            Assert.Equal(w.Width, t.Width);
            Assert.True(t.Height <= w.Height);
            Assert.Equal(0, t.Height % 128);

            for (var i = 0; i < trimmed.GlyphCount; i++)
            {
                var rec = trimmed.Recs[i];
                Assert.Equal(whole.Recs[i], rec);
                Assert.True(rec.Y + rec.Height + FontAtlas.Padding <= t.Height, $"glyph {codepoints[i]} ends at row {rec.Y + rec.Height} of {t.Height}");
            }

            // Text is drawn from level 0 (titles) to level 4 (a sixteenth: the smallest print).
            long tOffset = 0, wOffset = 0;
            for (var level = 0; level <= 4; level++)
            {
                var width = t.Width >> level;
                var rows = t.Height >> level;
                var a = new ReadOnlySpan<byte>((byte*)t.Data + tOffset, width * rows);
                var b = new ReadOnlySpan<byte>((byte*)w.Data + wOffset, width * rows);
                Assert.True(a.SequenceEqual(b), $"mip level {level} differs from the whole atlas's");
                tOffset += (long)width * rows;
                wOffset += (long)width * (w.Height >> level);
            }
        }
        finally
        {
            Free(trimmed);
            Free(whole);
        }
    }

    private static unsafe void Free(FontRaster raster)
    {
        if (raster.Problem is null)
        {
            RL.UnloadImage(raster.Atlas);
            RL.UnloadFontData(raster.Glyphs, raster.GlyphCount);
            RL.MemFree(raster.Recs);
        }
    }
}
