namespace MarbleTubes.Engine.Raylib;

/// <summary>What the shape shader draws for a quad; the numbers are shared with its GLSL.</summary>
internal enum ShapeKind
{
    /// <summary>A glyph of the regular face: atlas coordinates, tinted.</summary>
    GlyphRegular = 0,

    /// <summary>A glyph of the bold face.</summary>
    GlyphBold = 1,

    /// <summary>A disc shaded from its centre colour to its rim colour.</summary>
    Circle = 2,

    /// <summary>A circle's outline of some thickness.</summary>
    Ring = 3,

    /// <summary>Part of a ring, cut square at both ends.</summary>
    Arc = 4,

    /// <summary>A rectangle with top and bottom corner radii, shaded top to bottom.</summary>
    Box = 5,

    /// <summary>A rounded rectangle's outline, centred on its edge.</summary>
    BoxStroke = 6,

    /// <summary>A convex polygon of up to four corners (triangles repeat their last corner).</summary>
    Convex = 7,
}
