namespace MarbleTubes.Game.Board;

/// <summary>
/// The room the board is given, as the scene's designer set it on the level controller: margins and
/// reserves in units of the interface, spacing and reaches in world units.
/// </summary>
internal readonly record struct BoardRoom(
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
    float TubeGap);
