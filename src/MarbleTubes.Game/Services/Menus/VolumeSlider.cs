using System.Numerics;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Looks;
using MarbleTubes.Game.Toolkit.Ui;

namespace MarbleTubes.Game.Services.Menus;

/// <summary>
/// A volume as a slider: a track filled in the theme's accent up to the value, with a knob. A tap
/// sets the value where it lands and a drag follows the pointer, in steps of ten per cent.
/// </summary>
public sealed class VolumeSlider : Component
{
    public const int Step = 10;

    /// <summary>The transparent button over the track: it takes the press.</summary>
    public UiButton? _button;

    /// <summary>The value shown, 0 to 100.</summary>
    public Func<int>? _read;

    /// <summary>Keeps a new value.</summary>
    public Action<int>? _write;

    /// <summary>The track's ends sit this far in from the button's, in units, so the knob never leaves it.</summary>
    public const float Inset = 16;

    /// <summary>The value a point across <paramref name="button"/> stands for.</summary>
    public static int ValueAt(Rect button, float scale, float x)
    {
        var inset = Inset * scale;
        var width = MathF.Max(1, button.Width - (2 * inset));
        var share = Math.Clamp((x - button.X - inset) / width, 0, 1);
        return (int)MathF.Round(share * (100 / Step)) * Step;
    }

    public void OnClick() => Follow();

    protected override void Update()
    {
        if (_button is { IsPressed: true } && Engine.Input.IsPointerHeld)
        {
            Follow();
        }
    }

    private void Follow()
    {
        if (_button is null || _read is null || _write is null)
        {
            return;
        }

        var value = ValueAt(_button.ScreenRect, _button.Scale, Engine.Input.PointerPosition.X);
        if (value != _read())
        {
            _write(value);
        }
    }

    /// <summary>Paints the track, its accent fill and the knob for the value.</summary>
    public void Paint(ICanvas c, Rect r, float alpha)
    {
        ArgumentNullException.ThrowIfNull(c);
        var k = _button?.Scale ?? 1;
        var share = Math.Clamp((_read?.Invoke() ?? 0) / 100f, 0, 1);
        var inset = Inset * k;
        var height = 10 * k;
        var track = new Rect(r.X + inset, r.Center.Y - (height / 2), MathF.Max(1, r.Width - (2 * inset)), height);
        var accent = ThemeBook.Of(Engine).Current.AccentColor;
        c.FillRoundedRect(track, height / 2, UiPalette.Track.WithAlpha(alpha));
        if (share > 0)
        {
            c.FillRoundedRect(new Rect(track.X, track.Y, track.Width * share, height), height / 2, accent.WithAlpha(alpha));
        }

        var knob = new Vector2(track.X + (track.Width * share), track.Center.Y);
        c.FillCircle(knob + new Vector2(0, 2 * k), 14 * k, Color.Black.WithAlpha(0.25f * alpha));
        c.FillCircle(knob, 13 * k, Color.White.WithAlpha(alpha));
        c.StrokeCircle(knob, 13 * k, 3 * k, accent.WithAlpha(alpha));
    }
}
