namespace MarbleTubes.Levels;

/// <summary>Numbers the game and the level tooling must agree on.</summary>
public static class LevelRules
{
    /// <summary>Entries in the ball colour table; a colour id is 0 ≤ id &lt; this.</summary>
    public const int ColorTableSize = 16;

    /// <summary>Balls one tube holds; the game's tube template is built for this many.</summary>
    public const int TubeCapacity = 4;

    /// <summary>
    /// Largest board the tooling accepts. The solver packs one tube into 32 bits (4 bits a ball),
    /// which also caps the capacity a board may use.
    /// </summary>
    public const int MaxTubes = 32;

    /// <summary>Largest tube capacity a <see cref="Board"/> may be built with.</summary>
    public const int MaxCapacity = 7;
}
