using System.Globalization;
using System.Numerics;
using System.Text;

namespace MarbleTubes.BareRaylib;

/// <summary>What one recorded shape is, in raylib's own terms.</summary>
public enum ShapeKind
{
    Rect,
    RectGradient,
    RoundedRect,
    RoundedRectGradient,
    RoundedRectLines,
    Circle,
    CircleGradient,
    Ring,
    Triangle,
    Line,
    Text,

    /// <summary>Scissor to P0 (x, y) and P1 (width, height), texture pixels.</summary>
    Clip,

    /// <summary>Scissor off.</summary>
    ClipEnd,
}

/// <summary>
/// One draw call of a recorded frame, already in render-texture pixels. The fields mean, by kind:
/// rectangles: P0 position, P1 size, A roundness (raylib's 0..1), B stroke thickness;
/// circles: P0 centre, A radius; rings: P0 centre, A inner and B outer radius, C and D the angles;
/// triangles: P0, P1, P2; lines: P0 to P1, B thickness; text: P0 position, A size, B spacing.
/// Segments is the number of segments a full circle (or a rounded corner) gets.
/// </summary>
public struct Shape
{
    public ShapeKind Kind;
    public Vector2 P0;
    public Vector2 P1;
    public Vector2 P2;
    public float A;
    public float B;
    public float C;
    public float D;
    public int Segments;
    public uint Color0;
    public uint Color1;
    public bool Bold;
    public string? Text;
}

/// <summary>
/// A frame of the game written down as raylib calls, so a program that knows nothing of the game can
/// draw the same picture with the same work: the same circles, rectangles and glyphs at the same
/// places and sizes.
/// </summary>
public sealed class BareFrame
{
    private const string Header = "bare-frame 1";

    public List<Shape> Shapes { get; } = [];

    /// <summary>The clear colour of the render texture, RGBA.</summary>
    public uint Background { get; set; } = 0x000000FF;

    public int Circles => Shapes.Count(s => s.Kind is ShapeKind.Circle or ShapeKind.CircleGradient or ShapeKind.Ring);

    public int Rectangles => Shapes.Count(s => s.Kind is ShapeKind.Rect or ShapeKind.RectGradient or ShapeKind.RoundedRect or ShapeKind.RoundedRectGradient or ShapeKind.RoundedRectLines);

    public int OtherShapes => Shapes.Count(s => s.Kind is ShapeKind.Triangle or ShapeKind.Line);

    public int TextCalls => Shapes.Count(s => s.Kind == ShapeKind.Text);

    public int Clips => Shapes.Count(s => s.Kind == ShapeKind.Clip);

    /// <summary>Glyph quads raylib emits for the frame's text: every codepoint but spaces and tabs.</summary>
    public int Glyphs => Shapes.Where(s => s.Kind == ShapeKind.Text).Sum(s => GlyphCount(s.Text));

    /// <summary>
    /// Vertices raylib 5.5 itself emits for the frame's calls, by its own loops: circles and rounded
    /// corners as quads of two segments, rings a quad a segment, rectangles and glyphs one quad each.
    /// </summary>
    public long RaylibVertices => Shapes.Sum(s => s.Kind switch
    {
        ShapeKind.Rect or ShapeKind.RectGradient => 4L,
        ShapeKind.RoundedRect or ShapeKind.RoundedRectGradient => s.A > 0 ? (16L * ((s.Segments + 1) / 2)) + 20 : 4,
        ShapeKind.RoundedRectLines => (16L * s.Segments) + 16,
        ShapeKind.Circle or ShapeKind.CircleGradient => 4L * ((s.Segments + 1) / 2),
        ShapeKind.Ring => 4L * s.Segments,
        ShapeKind.Triangle => 4,
        ShapeKind.Line => 6,
        ShapeKind.Text => 4L * GlyphCount(s.Text),
        _ => 0,
    });

    public static int GlyphCount(string? text)
    {
        var n = 0;
        foreach (var rune in (text ?? "").EnumerateRunes())
        {
            if (rune.Value is not (' ' or '\t' or '\n'))
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>Every distinct character the frame's text uses, for the font atlas.</summary>
    public IEnumerable<int> Codepoints() =>
        Shapes.Where(s => s.Kind == ShapeKind.Text).SelectMany(s => (s.Text ?? "").EnumerateRunes().Select(r => r.Value)).Distinct();

    public void Save(string path)
    {
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        sb.Append(CultureInfo.InvariantCulture, $"background {Background:X8}\n");
        foreach (var s in Shapes)
        {
            sb.Append(CultureInfo.InvariantCulture, $"{s.Kind} {F(s.P0.X)} {F(s.P0.Y)} {F(s.P1.X)} {F(s.P1.Y)} {F(s.P2.X)} {F(s.P2.Y)} {F(s.A)} {F(s.B)} {F(s.C)} {F(s.D)} {s.Segments} {s.Color0:X8} {s.Color1:X8} {(s.Bold ? 1 : 0)} {Convert.ToBase64String(Encoding.UTF8.GetBytes(s.Text ?? ""))}\n");
        }

        File.WriteAllText(path, sb.ToString());
    }

    public static BareFrame Load(string path)
    {
        var lines = File.ReadAllLines(path);
        if (lines.Length < 2 || lines[0] != Header || !lines[1].StartsWith("background ", StringComparison.Ordinal))
        {
            throw new InvalidDataException($"{path}: not a recorded frame");
        }

        var frame = new BareFrame { Background = uint.Parse(lines[1]["background ".Length..], NumberStyles.HexNumber, CultureInfo.InvariantCulture) };
        for (var i = 2; i < lines.Length; i++)
        {
            if (lines[i].Length == 0)
            {
                continue;
            }

            var p = lines[i].Split(' ');
            if (p.Length < 15 || !Enum.TryParse<ShapeKind>(p[0], out var kind))
            {
                throw new InvalidDataException($"{path}:{i + 1}: not a shape line");
            }

            var text = p.Length > 15 ? Encoding.UTF8.GetString(Convert.FromBase64String(p[15])) : "";
            frame.Shapes.Add(new Shape
            {
                Kind = kind,
                P0 = new Vector2(P(p[1]), P(p[2])),
                P1 = new Vector2(P(p[3]), P(p[4])),
                P2 = new Vector2(P(p[5]), P(p[6])),
                A = P(p[7]),
                B = P(p[8]),
                C = P(p[9]),
                D = P(p[10]),
                Segments = int.Parse(p[11], CultureInfo.InvariantCulture),
                Color0 = uint.Parse(p[12], NumberStyles.HexNumber, CultureInfo.InvariantCulture),
                Color1 = uint.Parse(p[13], NumberStyles.HexNumber, CultureInfo.InvariantCulture),
                Bold = p[14] == "1",
                Text = text.Length == 0 ? null : text,
            });
        }

        return frame;
    }

    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    private static float P(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
}
