using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
namespace MarbleTubes.Engine.Raylib;

/// <summary>
/// The quads of a frame's shapes and glyphs in one vertex buffer of our own. A run of shapes is one
/// draw call, whatever their kind; so is a run of glyphs of one face, and a run of box middles drawn
/// plain (see <see cref="ShapeShaderSource"/>); a clip ends a run too. Raylib's own batch carries only a texture
/// coordinate, a normal it renormalises and a colour per vertex: too little to describe a rounded
/// rectangle with two radii and a gradient, so the shapes bring their own layout.
///
/// A frame writes its quads one after another into the buffer and each flush draws only the new
/// ones, so a clip change never overwrites vertices a draw call still reads.
/// </summary>
internal sealed unsafe class ShapeBatch : IDisposable
{
    /// <summary>Quads in the buffer; 16-bit indices would reach 16,384, and a busy board draws under a thousand.</summary>
    public const int Capacity = 4096;

    // The vertex shader pins its inputs to these locations, so every program reads one layout.
    private const int AttributeCount = 6;

    // Texture pixels from which a frame is drawn by the lean programs. A software GL builds each
    // program's pipeline the first time it draws with it, some milliseconds at the first frame; on
    // a smaller target the shapes' program costs less than that over a whole frame.
    private const float LargeTarget = 1024 * 1024;

    private readonly Shader _shapes;
    private readonly Shader _glyphs;
    private readonly int _shapeSizeLocation;
    private readonly int _glyphSizeLocation;

    // Loaded at the first large frame, so a window that never grows large never pays for them.
    private (Shader Shader, int Size)? _rounds;
    private (Shader Shader, int Size)? _fills;
    private bool _leanTried;
    private string? _leanProblem;
    private readonly uint _vao;
    private readonly uint _vbo;
    private readonly uint _ebo;
    private readonly ShapeVertex[] _vertices = new ShapeVertex[Capacity * 4];
    private int _count;
    private int _flushed;
    private Vector2 _targetSize;
    private uint _regularTexture;
    private uint _boldTexture;
    private Run _run;
    private bool _disposed;

    private ShapeBatch((Shader Shader, int Size) shapes, (Shader Shader, int Size) glyphs)
    {
        (_shapes, _shapeSizeLocation) = shapes;
        (_glyphs, _glyphSizeLocation) = glyphs;

        var indices = new ushort[Capacity * 6];
        for (var q = 0; q < Capacity; q++)
        {
            var v = (ushort)(q * 4);
            var i = q * 6;
            indices[i] = v;
            indices[i + 1] = (ushort)(v + 1);
            indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = v;
            indices[i + 4] = (ushort)(v + 2);
            indices[i + 5] = (ushort)(v + 3);
        }

        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, _vertices.Length * ShapeVertex.Stride, true);
        int[] sizes = [2, 2, 4, 4, 4, 4];
        int[] offsets = [0, 8, 16, 32, 48, 52];
        for (var i = 0; i < AttributeCount; i++)
        {
            var isColor = i >= 4;
            Rlgl.SetVertexAttribute((uint)i, sizes[i], isColor ? Rlgl.UNSIGNED_BYTE : Rlgl.FLOAT, isColor, ShapeVertex.Stride, offsets[i]);
            Rlgl.EnableVertexAttribute((uint)i);
        }

        fixed (ushort* p = indices)
        {
            _ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();

        Rlgl.EnableShader(_glyphs.Id);
        var unit = 0;
        Rlgl.SetUniform(RL.GetShaderLocation(_glyphs, "font"), &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.DisableShader();
    }

    /// <summary>What draws a run of quads; a change of it ends the run.</summary>
    private enum Run
    {
        Shapes,
        Rounds,
        Fills,

        // Fills of boxes with no translucency: nothing under them shows, so nothing is blended.
        OpaqueFills,
        GlyphsRegular,
        GlyphsBold,
    }

    /// <summary>Counts every quad added, so a caller can tell whether anything came after its own.</summary>
    public long Added { get; private set; }

    /// <summary>Counts flushes: a quad's slot can be changed only while this is what it was when added.</summary>
    public int Generation { get; private set; }

    /// <summary>
    /// Compiles the shader and makes the buffers; null, with the reason, when this GL cannot. Raylib's
    /// own report of a failed compile spans many lines, so it is held back and the caller logs one.
    /// </summary>
    public static ShapeBatch? TryCreate(out string? problem)
    {
        if (Load(ShapeShaderSource.ShapeFragment, "shapes'", out problem) is not { } shapes)
        {
            return null;
        }

        if (Load(ShapeShaderSource.GlyphFragment, "glyphs'", out problem) is not { } glyphs)
        {
            RL.UnloadShader(shapes.Shader);
            return null;
        }

        return new ShapeBatch(shapes, glyphs);
    }

    private static (Shader Shader, int Size)? Load(string fragment, string name, out string? problem)
    {
        RL.SetTraceLogLevel(TraceLogLevel.None);
        Shader shader;
        try
        {
            shader = RL.LoadShaderFromMemory(ShapeShaderSource.Vertex, fragment);
        }
        finally
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
        }

        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            problem = $"the GLSL 3.30 {name} program did not compile or link";
            return null;
        }

        var size = RL.GetShaderLocation(shader, "targetSize");
        if (size < 0)
        {
            RL.UnloadShader(shader);
            problem = $"the {name} program has no 'targetSize' uniform";
            return null;
        }

        problem = null;
        return (shader, size);
    }

    /// <summary>
    /// Whether this frame's target is large enough for the lean programs: discs and filled boxes by
    /// <see cref="ShapeShaderSource.RoundFragment"/>, and the middles of large boxes by <see cref="AddFill"/>.
    /// </summary>
    public bool Large { get; private set; }

    /// <summary>Starts a frame drawn into a target of this size with these font atlases.</summary>
    public void Begin(int targetWidth, int targetHeight, uint regularTexture, uint boldTexture)
    {
        _targetSize = new Vector2(targetWidth, targetHeight);
        Large = (float)targetWidth * targetHeight >= LargeTarget && LoadLean();
        _regularTexture = regularTexture;
        _boldTexture = boldTexture;
        _count = 0;
        _flushed = 0;
    }

    /// <summary>Why the lean programs could not be loaded, once; null otherwise. Shapes then all stay with the shapes' program.</summary>
    public string? TakeLeanProblem()
    {
        var problem = _leanProblem;
        _leanProblem = null;
        return problem;
    }

    /// <summary>
    /// Adds one quad: the shape-space rectangle <paramref name="min"/>–<paramref name="max"/> through
    /// <paramref name="transform"/>, its corners' shape-space points taken relative to <paramref name="origin"/>.
    /// Returns the quad's slot in the buffer.
    /// </summary>
    public int Add(in Matrix3x2 transform, Vector2 min, Vector2 max, Vector2 origin, Vector4 a, Vector4 b, uint color0, uint color1) =>
        AddQuad(Large && (ShapeKind)(int)a.X is ShapeKind.Circle or ShapeKind.Box ? Run.Rounds : Run.Shapes, transform, min, max, origin, a, b, color0, color1);

    /// <summary>
    /// Adds the middle of a <see cref="ShapeKind.Box"/> as <see cref="Add"/> would, drawn plain: every
    /// pixel of <paramref name="min"/>–<paramref name="max"/> must lie a pixel or more inside the outline.
    /// </summary>
    public void AddFill(in Matrix3x2 transform, Vector2 min, Vector2 max, Vector2 origin, Vector4 a, Vector4 b, uint color0, uint color1) =>
        AddQuad((color0 >> 24) == 0xFF && (color1 >> 24) == 0xFF ? Run.OpaqueFills : Run.Fills, transform, min, max, origin, a, b, color0, color1);

    private int AddQuad(Run run, in Matrix3x2 transform, Vector2 min, Vector2 max, Vector2 origin, Vector4 a, Vector4 b, uint color0, uint color1)
    {
        ref var v = ref Reserve(run);
        Corner(ref v, transform, min, origin, a, b, color0, color1);
        Corner(ref CornerOfLast(1), transform, new Vector2(max.X, min.Y), origin, a, b, color0, color1);
        Corner(ref CornerOfLast(2), transform, max, origin, a, b, color0, color1);
        Corner(ref CornerOfLast(3), transform, new Vector2(min.X, max.Y), origin, a, b, color0, color1);
        return _count - 1;
    }

    /// <summary>Sets the last parameter of a quad not yet drawn (of this <see cref="Generation"/>).</summary>
    public void SetLastParameter(int slot, float value)
    {
        for (var i = 0; i < 4; i++)
        {
            _vertices[(slot * 4) + i].B.W = value;
        }
    }

    /// <summary>Adds a glyph: the canvas rectangle <paramref name="dest"/> showing atlas rectangle uv0–uv1.</summary>
    public void AddGlyph(in Matrix3x2 transform, Vector2 destMin, Vector2 destMax, Vector2 uv0, Vector2 uv1, ShapeKind face, uint color)
    {
        var a = new Vector4((float)face, 0, 0, 0);
        ref var v = ref Reserve(face == ShapeKind.GlyphBold ? Run.GlyphsBold : Run.GlyphsRegular);
        Glyph(ref v, transform, destMin, uv0, a, color);
        Glyph(ref CornerOfLast(1), transform, new Vector2(destMax.X, destMin.Y), new Vector2(uv1.X, uv0.Y), a, color);
        Glyph(ref CornerOfLast(2), transform, destMax, uv1, a, color);
        Glyph(ref CornerOfLast(3), transform, new Vector2(destMin.X, destMax.Y), new Vector2(uv0.X, uv1.Y), a, color);
    }

    /// <summary>Draws what was added since the last flush, with the blending and scissor now set.</summary>
    public void Flush()
    {
        var quads = _count - _flushed;
        if (quads == 0)
        {
            return;
        }

        // Anything raylib still holds was drawn before these quads.
        Rlgl.DrawRenderBatchActive();
        var glyphs = _run is Run.GlyphsRegular or Run.GlyphsBold;
        var (program, sizeLocation) = _run switch
        {
            Run.Shapes => (_shapes, _shapeSizeLocation),
            Run.Rounds => _rounds!.Value,
            Run.Fills or Run.OpaqueFills => _fills!.Value,
            _ => (_glyphs, _glyphSizeLocation),
        };
        Rlgl.EnableShader(program.Id);
        var size = _targetSize;
        Rlgl.SetUniform(sizeLocation, &size, (int)ShaderUniformDataType.Vec2, 1);
        Rlgl.ActiveTextureSlot(0);
        if (glyphs)
        {
            Rlgl.EnableTexture(_run == Run.GlyphsBold ? _boldTexture : _regularTexture);
        }

        Rlgl.EnableVertexArray(_vao);
        fixed (ShapeVertex* p = &_vertices[_flushed * 4])
        {
            Rlgl.UpdateVertexBuffer(_vbo, p, quads * 4 * ShapeVertex.Stride, _flushed * 4 * ShapeVertex.Stride);
        }

        var opaque = _run == Run.OpaqueFills;
        if (opaque)
        {
            Rlgl.DisableColorBlend();
        }

        Rlgl.DrawVertexArrayElements(_flushed * 6, quads * 6, null);
        if (opaque)
        {
            Rlgl.EnableColorBlend();
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        if (glyphs)
        {
            Rlgl.DisableTexture();
        }

        Rlgl.DisableShader();
        _flushed = _count;
        Generation++;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Rlgl.UnloadVertexArray(_vao);
        Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.UnloadVertexBuffer(_ebo);
        RL.UnloadShader(_shapes);
        UnloadLean();
        RL.UnloadShader(_glyphs);
    }

    private bool LoadLean()
    {
        if (!_leanTried)
        {
            _leanTried = true;
            _rounds = Load(ShapeShaderSource.RoundFragment, "rounds'", out _leanProblem);
            _fills = _rounds is null ? null : Load(ShapeShaderSource.FillFragment, "fills'", out _leanProblem);
            if (_fills is null)
            {
                UnloadLean();
            }
        }

        return _rounds is not null;
    }

    private void UnloadLean()
    {
        foreach (var program in new[] { _rounds, _fills })
        {
            if (program is { } p)
            {
                RL.UnloadShader(p.Shader);
            }
        }

        (_rounds, _fills) = (null, null);
    }

    private ref ShapeVertex Reserve(Run run)
    {
        if (run != _run && _count > _flushed)
        {
            Flush();
        }

        _run = run;
        if (_count == Capacity)
        {
            // A full buffer starts over after its last draw; the driver keeps what that draw still reads.
            Flush();
            _count = 0;
            _flushed = 0;
        }

        Added++;
        return ref _vertices[_count++ * 4];
    }

    // The corners after the first of the quad just reserved.
    private ref ShapeVertex CornerOfLast(int corner) => ref _vertices[((_count - 1) * 4) + corner];

    private static void Corner(ref ShapeVertex v, in Matrix3x2 transform, Vector2 at, Vector2 origin, Vector4 a, Vector4 b, uint color0, uint color1)
    {
        v.Position = Vector2.Transform(at, transform);
        v.Local = at - origin;
        v.A = a;
        v.B = b;
        v.Color0 = color0;
        v.Color1 = color1;
    }

    private static void Glyph(ref ShapeVertex v, in Matrix3x2 transform, Vector2 at, Vector2 uv, Vector4 a, uint color)
    {
        v.Position = Vector2.Transform(at, transform);
        v.Local = uv;
        v.A = a;
        v.B = default;
        v.Color0 = color;
        v.Color1 = color;
    }
}
