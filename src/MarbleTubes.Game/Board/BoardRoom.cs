namespace MarbleTubes.Game.Board;

/// <summary>
/// The room the board is given, as the scene's designer sets it on the level controller.
/// </summary>
/// <param name="Top">Viewport pixels kept free of tubes above the board (the title), units of the interface.</param>
/// <param name="Bottom">The same below the board (the game bar).</param>
/// <param name="Side">The same at each side.</param>
/// <param name="LandscapeBarWidth">In a landscape window the game bar is a column this wide at the left, units of the interface.</param>
/// <param name="MarkReach">How far a tube's marks (the keyboard cursor's ring) reach beside its hit area, world units.</param>
/// <param name="NumberRoom">How far below a tube's hit area its number reaches, world units.</param>
/// <param name="TutorialAbove">Room kept over the board for the tutorial's arrow in portrait, units of the interface.</param>
/// <param name="TutorialAboveLandscape">The same in landscape.</param>
/// <param name="TutorialBelow">Room kept under the board for the tutorial's bubble, units of the interface.</param>
/// <param name="BannerReserve">Room at the bottom a banner will take once one has loaded, units of the interface (the
/// banner grows with it): the board leaves the room from the start rather than end up under the game bar when the
/// bar moves up for the banner.</param>
/// <param name="MinSpacing">The least distance between neighbouring tubes' centres, world units.</param>
/// <param name="TubeGap">World units between the hit areas of neighbouring tubes and rows.</param>
public readonly record struct BoardRoom(
    float Top,
    float Bottom,
    float Side,
    float LandscapeBarWidth,
    float MarkReach,
    float NumberRoom,
    float TutorialAbove,
    float TutorialAboveLandscape,
    float TutorialBelow,
    float BannerReserve,
    float MinSpacing,
    float TubeGap)
{
    /// <summary>No margins or reserves, the spacing a controller had before a designer set any.</summary>
    public static BoardRoom Default { get; } = new(0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1.2f, 0.1f);
}
