using MarbleTubes.Engine.Graphics;
using MarbleTubes.Levels.Colours;

namespace MarbleTubes.Game.Looks;

/// <summary>How a marble's surface is drawn.</summary>
public enum BallFinish
{
    /// <summary>Shaded, with a rim and a bright highlight: glass marbles under a lamp.</summary>
    Glossy,

    /// <summary>One plain colour and a thin rim: no highlight, no glare.</summary>
    Flat,

    /// <summary>Softly shaded, with no highlight.</summary>
    Matte,
}

/// <summary>How a tube is drawn.</summary>
public enum TubeStyle
{
    /// <summary>Tinted glass with reflections over the balls.</summary>
    Glass,

    /// <summary>An outlined tube with no reflections.</summary>
    Plain,
}

/// <summary>
/// One look of the board: the sixteen ball colours by id, whether every ball carries its symbol, the
/// marbles' finish, the tubes, the background's gradient and the interface's accent. A theme is one
/// file of <c>content/themes/</c>, its id the file's name.
/// </summary>
public sealed record Theme(
    string Id,
    IReadOnlyDictionary<string, string> Names,
    IReadOnlyList<Rgb> BallColours,
    bool Symbols,
    BallFinish Finish,
    TubeStyle Tubes,
    Rgb BackgroundTop,
    Rgb BackgroundBottom,
    Rgb Accent,
    bool Ring)
{
    /// <summary>The ball colours as drawn, by id.</summary>
    public Color[] Balls { get; } = [.. BallColours.Select(ToColor)];

    public Color Top { get; } = ToColor(BackgroundTop);

    public Color Bottom { get; } = ToColor(BackgroundBottom);

    public Color AccentColor { get; } = ToColor(Accent);

    /// <summary>The theme's name in <paramref name="language"/>, else in English, else its id.</summary>
    public string Name(string language = "en") =>
        Names.TryGetValue(language, out var n) ? n : Names.TryGetValue("en", out var en) ? en : Id;

    public static Color ToColor(Rgb c) => Color.FromRgb(c.R, c.G, c.B);
}
