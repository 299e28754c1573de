using CsCheck;

namespace MarbleTubes.Levels.Tests;

/// <summary>Generated boards. Failures shrink towards fewer tubes, fewer balls and lower colour ids.</summary>
internal static class BoardGen
{
    /// <summary>
    /// Any position: tubes partly filled, of any allowed capacity. Colours come from a palette of
    /// random size, so small palettes (tops that match, tubes that fill up) turn up often.
    /// </summary>
    public static readonly Gen<Board> Any =
        Gen.Select(Gen.Int[1, LevelRules.MaxCapacity], Gen.Int[1, LevelRules.ColorTableSize]).SelectMany((capacity, palette) =>
            Gen.Int[0, palette - 1].Array[0, capacity].Array[1, 10]
                .Select(tubes => new Board(tubes, capacity)));

    /// <summary>A position as the game deals it: full tubes of shuffled colours, then empty ones.</summary>
    public static readonly Gen<Board> Deal = DealOf(Gen.Select(Gen.Int[2, 12], Gen.Int[0, 3], Gen.Const(LevelRules.TubeCapacity)));

    /// <summary>Deals of the given (colours, empty tubes, capacity) shapes.</summary>
    public static Gen<Board> DealOf(Gen<(int Colours, int Empties, int Capacity)> shapes) =>
        shapes.SelectMany((colours, empties, capacity) =>
            Gen.Shuffle(Enumerable.Range(0, colours).SelectMany(c => Enumerable.Repeat(c, capacity)).ToArray())
                .Select(balls => new Board(
                    balls.Chunk(capacity).Concat(Enumerable.Repeat(Array.Empty<int>(), empties)), capacity)));
}
