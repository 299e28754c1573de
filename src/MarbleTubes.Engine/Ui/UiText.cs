using System.Numerics;
using MarbleTubes.Engine.Graphics;
namespace MarbleTubes.Engine.Ui;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>Text inside the element's rectangle, wrapped at word boundaries, vertically centred.</summary>
public sealed class UiText : UiElement
{
    private readonly List<string> _lines = [];
    private string _laidOutText = "";
    private float _laidOutWidth = -1;
    private float _laidOutSize;

    // The size the last fit came to, and what it was fitted for: a text that has to shrink would
    // otherwise be laid out afresh at every size tried, in every frame.
    private string _fittedText = "";
    private Rect _fittedRect;
    private float _fittedAsked = -1;
    private float _fittedSize;

    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 28;
    public Color Color { get; set; } = Color.White;
    public FontWeight Weight { get; set; } = FontWeight.Regular;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>The text's size as last drawn, in pixels: the widest line by the lines' height.</summary>
    public Vector2 DrawnSize { get; private set; }

    /// <summary>The font size as last drawn, in pixels: smaller than asked where the text would not fit its rectangle.</summary>
    public float DrawnFontSize { get; private set; }

    /// <summary>A soft shadow under the text, for readability on busy backgrounds.</summary>
    public Color? Shadow { get; set; }

    public override void Draw(ICanvas canvas)
    {
        if (Text.Length == 0)
        {
            return;
        }

        var r = ScreenRect;
        var alpha = EffectiveAlpha;

        // Asked for at its drawn pixel size, the text stays crisp at any scale.
        var asked = FontSize * Scale;
        var size = asked;
        if (ReferenceEquals(_fittedText, Text) && _fittedRect == r && _fittedAsked == asked)
        {
            size = _fittedSize;
            Layout(canvas, r.Width, size);
        }
        else
        {
            Layout(canvas, r.Width, size);

            // Wrapping alone may leave a long word or one line too many outside the box: shrink until it fits, to half size at most.
            for (var tries = 0; tries < 12 && !Fits(canvas, r, size); tries++)
            {
                size *= 0.94f;
                Layout(canvas, r.Width, size);
            }

            (_fittedText, _fittedRect, _fittedAsked, _fittedSize) = (Text, r, asked, size);
        }

        DrawnFontSize = size;
        var lineHeight = size * LineSpacing;
        var widest = 0f;
        foreach (var line in _lines)
        {
            widest = MathF.Max(widest, canvas.MeasureText(line, size, Weight).X);
        }

        DrawnSize = new Vector2(widest, (lineHeight * (_lines.Count - 1)) + size);
        var y = r.Y + ((r.Height - (lineHeight * _lines.Count)) * 0.5f) + ((lineHeight - size) * 0.5f);
        foreach (var line in _lines)
        {
            var w = canvas.MeasureText(line, size, Weight).X;
            var x = Align switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.Right - w,
                _ => r.X + ((r.Width - w) * 0.5f),
            };
            if (Shadow is { } s)
            {
                canvas.DrawText(line, new Vector2(x, y + (size * 0.06f)), size, s with { A = s.A * alpha }, Weight);
            }

            canvas.DrawText(line, new Vector2(x, y), size, Color with { A = Color.A * alpha }, Weight);
            y += lineHeight;
        }
    }

    private bool Fits(ICanvas canvas, Rect r, float size)
    {
        if ((size * LineSpacing * (_lines.Count - 1)) + size > r.Height + 0.5f)
        {
            return false;
        }

        foreach (var line in _lines)
        {
            if (canvas.MeasureText(line, size, Weight).X > r.Width + 0.5f)
            {
                return false;
            }
        }

        return true;
    }

    private void Layout(ICanvas canvas, float width, float size)
    {
        // Strings are immutable, so the same reference means the same content, without comparing
        // characters.
        if (ReferenceEquals(_laidOutText, Text) && _laidOutWidth == width && _laidOutSize == size)
        {
            return;
        }

        _laidOutText = Text;
        _laidOutWidth = width;
        _laidOutSize = size;
        _lines.Clear();
        foreach (var paragraph in Text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                // A word wider than the rectangle still gets a line of its own and overflows,
                // since an empty line is never broken.
                if (line.Length > 0 && canvas.MeasureText(candidate, size, Weight).X > width)
                {
                    _lines.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }

            // Added even when empty, so a blank line in the text keeps its height.
            _lines.Add(line);
        }
    }
}
