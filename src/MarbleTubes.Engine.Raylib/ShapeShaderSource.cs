namespace MarbleTubes.Engine.Raylib;

/// <summary>
/// The GLSL of the shape shader (desktop GL 3.3 core). Every shape is one quad; the fragment stage
/// measures how far the pixel lies from the shape's outline in the shape's own units and turns that
/// into coverage over one screen pixel, using how those units move across the screen (the
/// derivatives of the shape-space point), so edges stay one pixel soft under any scale, per axis.
/// </summary>
internal static class ShapeShaderSource
{
    public const string Vertex = """
        #version 330
        in vec2 vertexPosition;
        in vec2 shapeLocal;
        in vec4 shapeA;
        in vec4 shapeB;
        in vec4 shapeColor0;
        in vec4 shapeColor1;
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

    public const string Fragment = """
        #version 330
        in vec2 local;
        flat in vec4 a;
        flat in vec4 b;
        flat in vec4 color0;
        flat in vec4 color1;
        uniform sampler2D regularFont;
        uniform sampler2D boldFont;
        out vec4 finalColor;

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

        float disc(vec2 p, float r)
        {
            float len = length(p);
            vec2 g = len > 0.0 ? p / len : vec2(1.0, 0.0);
            return r > 0.0 ? cover(len - r, g) : 0.0;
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

        void main()
        {
            jx = dFdx(local);
            jy = dFdy(local);
            int kind = int(a.x + 0.5);
            vec2 p = local;
            vec4 color = color0;
            float c = 1.0;
            if (kind == 0)
            {
                color = texture(regularFont, local) * color0;
            }
            else if (kind == 1)
            {
                color = texture(boldFont, local) * color0;
            }
            else if (kind == 2)
            {
                c = disc(p, a.y);
                color = mix(color0, color1, clamp(length(p) / max(a.y, 1e-7), 0.0, 1.0));
            }
            else if (kind == 3 || kind == 4)
            {
                // A ring is the outer disc less the inner one, which stays right when it is under a pixel wide.
                c = clamp(disc(p, a.y + a.z) - disc(p, a.y - a.z), 0.0, 1.0);
                if (kind == 4)
                {
                    vec2 from = vec2(a.w, b.x);
                    vec2 to = vec2(b.y, b.z);
                    float inFrom = side(p, from);
                    float beforeTo = 1.0 - side(p, to);
                    c *= b.w > 0.5 ? 1.0 - (1.0 - inFrom) * (1.0 - beforeTo) : inFrom * beforeTo;
                }
            }
            else if (kind == 5)
            {
                c = box(p, a.yz, a.w, b.x);
                color = mix(color0, color1, clamp((p.y + a.z) / max(2.0 * a.z, 1e-7), 0.0, 1.0));
            }
            else if (kind == 6)
            {
                float stroke = b.y;
                float inner = box(p, a.yz - stroke, max(a.w - stroke, 0.0), max(b.x - stroke, 0.0));
                c = clamp(box(p, a.yz + stroke, a.w + stroke, b.x + stroke) - inner, 0.0, 1.0);
            }
            else
            {
                vec2 p1 = a.yz;
                vec2 p2 = vec2(a.w, b.x);
                vec2 p3 = b.yz;
                int hard = int(b.w + 0.5);
                c = edge(p, vec2(0.0), p1, hard & 1) * edge(p, p1, p2, hard & 2) * edge(p, p2, p3, hard & 4) * edge(p, p3, vec2(0.0), hard & 8);
            }

            finalColor = vec4(color.rgb, color.a * c);
        }
        """;
}
