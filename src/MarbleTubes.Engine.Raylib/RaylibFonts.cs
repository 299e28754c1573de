using MarbleTubes.Engine.Backend;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
namespace MarbleTubes.Engine.Raylib;

/// <summary>
/// The window's two faces, regular and bold. They are rendered on a worker from the moment this is
/// made, while the window opens (mostly waiting on the window system and the GL driver); only their
/// upload, in <see cref="Upload"/>, needs the window. A face that cannot be had falls back to
/// raylib's built-in font (bold to the regular face), with a warning.
/// </summary>
internal sealed class RaylibFonts : IDisposable
{
    private readonly Log _log;
    private readonly string _source;
    private WorkerResult<FontRaster>? _regularWork;
    private WorkerResult<FontRaster>? _boldWork;
    private bool _ownsRegular;
    private bool _ownsBold;

    public RaylibFonts(BackendOptions options, Log log)
    {
        _log = log;
        byte[]? regular = options.RegularFont;
        byte[]? bold = options.BoldFont;
        _source = "the game's font";
        if (regular is null)
        {
            try
            {
                (regular, var interBold) = InterFont.Read();
                bold ??= interBold;
                _source = "Inter";
            }
            catch (Exception e) when (e is IOException or InvalidDataException)
            {
                _log.Warning($"font: Inter could not be read ({e.Message}); using raylib's built-in font");
            }
        }

        // A game that brings only a regular face gets it for bold too (one atlas serves both) rather
        // than a mismatched family. One worker renders the faces one after the other: both are done
        // well before the window, and one face's scratch memory at a time keeps the peak down.
        var codepoints = FontAtlas.Codepoints(options.ExtraGlyphs);
        var regularWork = regular is null ? null : WorkerResult<FontRaster>.Run(() => FontAtlas.Rasterise(regular, codepoints));
        _regularWork = regularWork;
        _boldWork = bold is null || ReferenceEquals(bold, regular)
            ? null
            : WorkerResult<FontRaster>.Run(() =>
            {
                regularWork?.WaitUntilCompleted();
                return FontAtlas.Rasterise(bold, codepoints);
            });
    }

    public Font Regular { get; private set; }

    public Font Bold { get; private set; }

    /// <summary>Whether the regular face is raylib's built-in bitmap font.</summary>
    public bool IsBuiltIn => !_ownsRegular;

    /// <summary>Waits for the rendered faces and puts them on the graphics card; <paramref name="coverageOnly"/> when the shape shader draws the text.</summary>
    public void Upload(bool coverageOnly)
    {
        var fallback = RL.GetFontDefault();
        Regular = fallback;
        Bold = fallback;
        var regular = _regularWork?.Join();
        var bold = _boldWork?.Join();
        _regularWork = _boldWork = null;
        RaylibTraceLog.FlushDeferred();
        string? problem = null;
        if (regular is { } rr && FontAtlas.Upload(rr, coverageOnly, out problem) is { } r)
        {
            Regular = r;
            _ownsRegular = true;
        }
        else if (regular is not null)
        {
            _log.Warning($"font: {_source} (regular) could not be loaded: {problem}; using raylib's built-in font");
        }

        if (bold is { } bb && FontAtlas.Upload(bb, coverageOnly, out problem) is { } b)
        {
            Bold = b;
            _ownsBold = true;
        }
        else
        {
            if (bold is not null)
            {
                _log.Warning($"font: {_source} (bold) could not be loaded: {problem}; using the regular face");
            }

            Bold = Regular;
        }
    }

    /// <summary>Unloads the uploaded faces (the window must still be open), or frees the rendered ones of a start that failed before upload.</summary>
    public void Dispose()
    {
        if (_regularWork is not null || _boldWork is not null)
        {
            DiscardRendered();
        }

        if (_ownsRegular)
        {
            RL.UnloadFont(Regular);
        }

        if (_ownsBold)
        {
            RL.UnloadFont(Bold);
        }

        _ownsRegular = _ownsBold = false;
    }

    private unsafe void DiscardRendered()
    {
        foreach (var task in new[] { _regularWork, _boldWork })
        {
            if (task is null)
            {
                continue;
            }

            var raster = task.Join();
            if (raster.Problem is null)
            {
                RL.UnloadImage(raster.Atlas);
                RL.UnloadFontData(raster.Glyphs, raster.GlyphCount);
                RL.MemFree(raster.Recs);
            }
        }

        _regularWork = _boldWork = null;
        RaylibTraceLog.FlushDeferred();
    }
}
