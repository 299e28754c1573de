using MarbleTubes.Game.Board.Catalogue;

namespace MarbleTubes.Game.Progress;

/// <summary>
/// One won level, as the board saw it: everything the progress recorder keeps and its listeners
/// react to. The tutorial's board (<see cref="Tutorial"/>) earns stars to celebrate, but its win is
/// no level's: nothing of it is kept as progress or best stars. <see cref="Stars"/> is null only for
/// a win recorded without them; <see cref="Par"/> is null when the solver could not work one out.
/// </summary>
public sealed record LevelWin(
    GameMode Mode,
    DateOnly? Daily,
    int Level,
    int Moves,
    int? Par,
    int? Stars,
    bool ExtraTube,
    int Hints,
    int Undos,
    float Seconds,
    bool Tutorial)
{
    /// <summary>The code of a board opened from one: its stars are kept by the code.</summary>
    public string? Code { get; init; }
}
