using Raylib_cs;

namespace MarbleTubes.Engine.Raylib;

/// <summary>
/// A face rendered on the CPU and not yet on the graphics card (see <see cref="FontAtlas.Rasterise"/>):
/// raylib's own allocations, owned by whoever uploads it. <see cref="Problem"/> is set instead when the
/// bytes were no usable face.
/// </summary>
internal readonly unsafe struct FontRaster
{
    public GlyphInfo* Glyphs { get; init; }

    public Rectangle* Recs { get; init; }

    public int GlyphCount { get; init; }

    public Image Atlas { get; init; }

    public string? Problem { get; init; }
}
