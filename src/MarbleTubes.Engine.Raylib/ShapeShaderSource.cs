namespace MarbleTubes.Engine.Raylib;

/// <summary>
/// The GLSL of the shape shader (desktop GL 3.3 core). Every shape is one quad; the fragment stage
/// measures how far the pixel lies from the shape's outline in the shape's own units and turns that
/// into coverage over one screen pixel, using how those units move across the screen (the
/// derivatives of the shape-space point), so edges stay one pixel soft under any scale, per axis.
///
/// A software GL runs every branch of a shader for every pixel, and builds each program's pipeline
/// the first time it draws with it (some milliseconds each, at start-up). Shapes have one program:
/// the rounded ones (circles, rings, boxes, outlines: nearly all a board draws) and the few cut by
/// straight edges (arcs, triangles, lines; icons) share one outline. The cuts cost every pixel a few
/// more instructions, a tenth or so of the busiest board's frame on a software GL; a program of their
/// own cost a pipeline built at the first frame (a tenth of the time to it) and a draw call at every
/// switch. Glyphs, which sample the font, have a program of their own; all run over the same
/// vertices, and a run of any is one draw call.
///
/// A large target turns that balance round: there the pixels cost more than the pipelines and the
/// switches, so discs and filled boxes get a program without the strokes and the cuts
/// (<see cref="RoundFragment"/>), and the middles of large boxes one without an outline at all
/// (<see cref="FillFragment"/>). Both are loaded at the first large frame.
/// </summary>
internal static class ShapeShaderSource
{
    public const string Vertex = """
        #version 330
        layout(location = 0) in vec2 vertexPosition;
        layout(location = 1) in vec2 shapeLocal;
        layout(location = 2) in vec4 shapeA;
        layout(location = 3) in vec4 shapeB;
        layout(location = 4) in vec4 shapeColor0;
        layout(location = 5) in vec4 shapeColor1;
        uniform vec2 targetSize;
        out vec2 local;
        flat out vec4 a;
        flat out vec4 b;
        flat out vec4 color0;
        flat out vec4 color1;

        void main()
        {
            local = shapeLocal;
            a = shapeA;
            b = shapeB;
            color0 = shapeColor0;
            color1 = shapeColor1;

            // The same mapping raylib's texture mode uses: y grows downward, the picture upside down in the texture.
            gl_Position = vec4(vertexPosition.x / targetSize.x * 2.0 - 1.0, 1.0 - vertexPosition.y / targetSize.y * 2.0, 0.0, 1.0);
        }
        """;

    // What every shape program reads and writes.
    private const string ShapeInputs = """
        #version 330
        in vec2 local;
        flat in vec4 a;
        flat in vec4 b;
        flat in vec4 color0;
        flat in vec4 color1;
        out vec4 finalColor;

        """;

    // The outline of rounded shapes and how much of a pixel it covers.
    private const string Outline = """
        // Shape units per screen pixel along x and y of the screen.
        vec2 jx;
        vec2 jy;

        // Coverage of the side where d < 0, for a distance d whose gradient in shape units is g (unit
        // length): d changes by |(g.jx, g.jy)| per screen pixel, and the ramp is one pixel wide.
        float cover(float d, vec2 g)
        {
            float w = length(vec2(dot(g, jx), dot(g, jy)));
            return clamp(0.5 - d / max(w, 1e-7), 0.0, 1.0);
        }

        // A rectangle of half size h centred on the origin, corner radius rt above (y < 0) and rb below.
        float box(vec2 p, vec2 h, float rt, float rb)
        {
            if (h.x <= 0.0 || h.y <= 0.0)
            {
                return 0.0;
            }

            float r = p.y < 0.0 ? rt : rb;
            vec2 s = vec2(p.x < 0.0 ? -1.0 : 1.0, p.y < 0.0 ? -1.0 : 1.0);
            vec2 q = abs(p) - h + r;
            if (q.x > 0.0 && q.y > 0.0)
            {
                float len = length(q);
                return cover(len - r, s * q / len);
            }

            return q.x > q.y ? cover(q.x - r, vec2(s.x, 0.0)) : cover(q.y - r, vec2(0.0, s.y));
        }

        """;

    // Straight cuts: the ends of arcs, the sides of polygons.
    private const string Cuts = """
        // Inside of the line through the origin along dir, on the side the angles grow toward.
        float side(vec2 p, vec2 dir)
        {
            vec2 n = vec2(dir.y, -dir.x);
            return cover(dot(p, n), n);
        }

        // A hard edge is one shared with a neighbouring triangle: it falls on one side or the other.
        float edge(vec2 p, vec2 from, vec2 to, int hard)
        {
            vec2 e = to - from;
            float len = length(e);
            if (len <= 0.0)
            {
                return 1.0;
            }

            vec2 n = vec2(e.y, -e.x) / len;
            float d = dot(p - from, n);
            return hard != 0 ? (d <= 0.0 ? 1.0 : 0.0) : cover(d, n);
        }

        """;

    /// <summary>The shapes' program: every kind.</summary>
    public const string ShapeFragment = ShapeInputs + Outline + Cuts + """
        void main()
        {
            jx = dFdx(local);
            jy = dFdy(local);
            int kind = int(a.x + 0.5);
            vec2 p = local;

            // One outline serves every shape but the convex ones: a circle is a rounded box whose
            // corners make all of it. A software GL runs every branch for every pixel, so shapes
            // share one path instead of each having its own.
            bool round = kind <= 4;
            vec2 h = round ? vec2(a.y) : a.yz;
            float rt = round ? a.y : a.w;
            float rb = round ? a.y : b.x;
            float stroke = kind == 3 || kind == 4 ? a.z : (kind == 6 ? b.y : 0.0);

            // A band is the outer outline less the inner one, which stays right under a pixel wide.
            float c = box(p, h + stroke, rt + stroke, rb + stroke);
            if (stroke > 0.0)
            {
                c = clamp(c - box(p, h - stroke, max(rt - stroke, 0.0), max(rb - stroke, 0.0)), 0.0, 1.0);
            }

            if (kind == 4)
            {
                float inFrom = side(p, vec2(a.w, b.x));
                float beforeTo = 1.0 - side(p, b.yz);
                c *= b.w > 0.5 ? 1.0 - (1.0 - inFrom) * (1.0 - beforeTo) : inFrom * beforeTo;
            }
            else if (kind == 7)
            {
                vec2 p1 = a.yz;
                vec2 p2 = vec2(a.w, b.x);
                vec2 p3 = b.yz;
                int hard = int(b.w + 0.5);
                c = edge(p, vec2(0.0), p1, hard & 1) * edge(p, p1, p2, hard & 2) * edge(p, p2, p3, hard & 4) * edge(p, p3, vec2(0.0), hard & 8);
            }

            // Discs shade from the centre out, boxes from top to bottom; the rest are one colour.
            float t = kind == 2 ? length(p) / max(a.y, 1e-7) : (p.y + h.y) / max(2.0 * h.y, 1e-7);
            vec4 color = mix(color0, color1, clamp(t, 0.0, 1.0));
            finalColor = vec4(color.rgb, color.a * c);
        }
        """;

    /// <summary>
    /// Discs and filled boxes alone, the most of what a board draws, without the strokes' second
    /// outline and the cuts the others need: at a large window these pay for every pixel of them.
    /// Whatever it draws, the shapes' program draws the same.
    /// </summary>
    public const string RoundFragment = ShapeInputs + Outline + """
        void main()
        {
            jx = dFdx(local);
            jy = dFdy(local);
            int kind = int(a.x + 0.5);
            vec2 p = local;
            bool disc = kind == 2;
            vec2 h = disc ? vec2(a.y) : a.yz;
            float c = box(p, h, disc ? a.y : a.w, disc ? a.y : b.x);
            float t = disc ? length(p) / max(a.y, 1e-7) : (p.y + h.y) / max(2.0 * h.y, 1e-7);
            vec4 color = mix(color0, color1, clamp(t, 0.0, 1.0));
            finalColor = vec4(color.rgb, color.a * c);
        }
        """;

    /// <summary>
    /// The inside of a large box, away from its outline: the colour the shapes' program gives a pixel
    /// it covers whole, without the outline's cost. A software GL pays for every pixel of a quad the
    /// whole of the shapes' program, every branch of it, so a board's background and the glass of
    /// its tubes at a large window are drawn as this middle and a frame around it.
    /// </summary>
    public const string FillFragment = """
        #version 330
        in vec2 local;
        flat in vec4 a;
        flat in vec4 color0;
        flat in vec4 color1;
        out vec4 finalColor;

        void main()
        {
            float t = (local.y + a.z) / max(2.0 * a.z, 1e-7);
            finalColor = mix(color0, color1, clamp(t, 0.0, 1.0));
        }
        """;

    public const string GlyphFragment = """
        #version 330
        in vec2 local;
        flat in vec4 a;
        flat in vec4 color0;
        uniform sampler2D font;
        out vec4 finalColor;

        void main()
        {
            // Our atlases hold coverage in red (alpha reads 1); raylib's built-in font, the fallback
            // face, is white with coverage in alpha. The smaller of the two is the coverage of either.
            vec4 t = texture(font, local);
            finalColor = vec4(color0.rgb, color0.a * min(t.r, t.a));
        }
        """;
}
