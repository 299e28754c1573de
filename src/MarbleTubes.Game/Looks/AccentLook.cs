using MarbleTubes.Engine.Graphics;
using MarbleTubes.Game.Toolkit.Ui;

namespace MarbleTubes.Game.Looks;

/// <summary>
/// The interface's accent as a theme wears it: the face of an accent button from top to bottom, and
/// the ink its label takes, whichever of the light text and the dark ink reads better on it.
/// </summary>
public readonly record struct AccentLook(Color Top, Color Bottom, Color Ink)
{
    /// <summary>What every accent control is built with: the default look's orange.</summary>
    public static AccentLook Built { get; } = new(UiPalette.Accent, UiPalette.AccentBottom, UiPalette.InkOn(UiPalette.Accent, UiPalette.AccentBottom));

    public static AccentLook Of(Theme theme)
    {
        ArgumentNullException.ThrowIfNull(theme);
        var top = theme.AccentColor;

        // The default orange keeps its hand-picked deeper foot; any other accent deepens by a share.
        if (SameColour(top, UiPalette.Accent))
        {
            return Built;
        }

        var bottom = top.Shade(-0.14f);
        return new(top, bottom, UiPalette.InkOn(top, bottom));
    }

    /// <summary>Whether a face shows this accent (alpha aside: a faded button still wears it).</summary>
    public bool Worn(Color top, Color? bottom) =>
        SameColour(top, Top) && bottom is { } b && SameColour(b, Bottom);

    public static bool SameColour(Color a, Color b) => a.R8 == b.R8 && a.G8 == b.G8 && a.B8 == b.B8;
}
