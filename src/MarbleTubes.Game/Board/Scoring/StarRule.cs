namespace MarbleTubes.Game.Board.Scoring;

/// <summary>How many stars a win earns, measured against the level's par (its fewest moves).</summary>
public static class StarRule
{
    public const int Max = 3;

    /// <summary>
    /// Three at par, two within a margin that grows with the level (a long level forgives a few
    /// detours more), one otherwise. A win helped by an extra tube earns one: the par assumed the
    /// level's own tubes.
    /// </summary>
    public static int For(int moves, int par, bool extraTube)
    {
        if (extraTube)
        {
            return 1;
        }

        if (moves <= par)
        {
            return 3;
        }

        return moves <= par + Math.Max(2, par / 5) ? 2 : 1;
    }
}
