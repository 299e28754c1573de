using System.Diagnostics;
using System.Globalization;

namespace MarbleTubes.Tools.Levels;

/// <summary>
/// One status line on stderr, redrawn in place with a carriage return: bar, count, percent, elapsed.
/// Safe to call from several threads; redraws at most ten times a second.
/// </summary>
internal sealed class ProgressBar : IProgress<MarbleTubes.Levels.Generation.GenerationProgress>
{
    private const int Width = 30;
    private readonly TextWriter _out;
    private readonly string _label;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Lock _gate = new();
    private long _lastDraw = -1000;
    private int _lastLength;
    private string? _lastLine;
    private bool _finished;

    public ProgressBar(TextWriter output, string label)
    {
        _out = output;
        _label = label;
    }

    public void Report(MarbleTubes.Levels.Generation.GenerationProgress value) =>
        Update(value.Done, value.Total, value.Rejected > 0 ? $"{value.Rejected} deals rejected" : null);

    public void Update(int done, int total, string? note = null)
    {
        lock (_gate)
        {
            var now = _clock.ElapsedMilliseconds;
            if (_finished || (now - _lastDraw < 100 && done < total))
            {
                return;
            }

            _lastDraw = now;
            Draw(done, total, note);
        }
    }

    /// <summary>Draws the final state and ends the line so later output starts clean.</summary>
    public void Finish(int done, int total, string? note = null)
    {
        lock (_gate)
        {
            if (_finished)
            {
                return;
            }

            Draw(done, total, note);
            _out.WriteLine();
            _out.Flush();
            _finished = true;
        }
    }

    private void Draw(int done, int total, string? note)
    {
        var fraction = total == 0 ? 1.0 : Math.Clamp((double)done / total, 0, 1);
        var filled = (int)Math.Round(fraction * Width);
        var elapsed = _clock.Elapsed;
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{_label} [{new string('#', filled)}{new string('-', Width - filled)}] {done}/{total} {fraction * 100,3:0}% {(int)elapsed.TotalMinutes:00}:{elapsed.Seconds:00}");
        if (note is not null)
        {
            line += "  " + note;
        }

        if (line == _lastLine)
        {
            return;
        }

        // Pad over the remains of a longer previous line.
        _lastLine = line;
        var padded = line.PadRight(_lastLength);
        _lastLength = line.Length;
        _out.Write("\r" + padded);
        _out.Flush();
    }
}
