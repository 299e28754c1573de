namespace MarbleTubes.Levels.Colours;

/// <summary>
/// The sixteen marble colours by the ids the level files use, and the order boards take them in.
/// The game draws these; the generator deals by <see cref="Order"/>, so the colours a board shows
/// depend only on how many it has: a board of k colours shows the first k of the order.
/// </summary>
/// <remarks>
/// Measured with <see cref="ColourDistance"/> (protanopia and deuteranopia taken together, the closer
/// of the two): the first five of the order stay 37 apart for normal vision and 21 without red or
/// green cones, the first nine 26 and 12, all sixteen 21 and 10. The tests hold boards to 35 and 20
/// (up to five colours), 25 and 12 (up to nine) and 20 and 10 (more).
/// </remarks>
public static class BallColours
{
    /// <summary>What a player calls each colour, by id: the name a refusal uses ("red has 5 balls").</summary>
    public static IReadOnlyList<string> Names { get; } =
    [
        "red", "green", "yellow", "sky blue", "brown", "violet", "aqua", "plum",
        "spring green", "pink", "teal", "slate", "taupe", "cream", "sage", "forest",
    ];

    public static IReadOnlyList<string> Hex { get; } =
    [
        "#DC0F02", // red
        "#158C6C", // green
        "#F9FF32", // yellow
        "#41AFFB", // sky blue
        "#582700", // brown
        "#BF1AF6", // violet
        "#6AFFFF", // aqua
        "#7E1E57", // plum
        "#60E678", // spring green
        "#F2B6C1", // pink
        "#067993", // teal
        "#8D8EBB", // slate
        "#826846", // taupe
        "#FFE7C9", // cream
        "#97A397", // sage
        "#174D37", // forest
    ];

    /// <summary>
    /// Ids from the most telling colours on: red, yellow and sky blue differ in hue and lightness
    /// for every eye, green and pink add the last of the far-apart ones, and after them the colours
    /// that can only stay near their neighbours come in as boards grow large enough to need them.
    /// </summary>
    public static IReadOnlyList<int> Order { get; } = [0, 2, 3, 1, 9, 5, 6, 7, 4, 14, 12, 15, 10, 13, 11, 8];

    public static IReadOnlyList<Rgb> Colours { get; } = Hex.Select(Rgb.FromHex).ToArray();
}
