using MarbleTubes.Game.Screens.Onboarding;
using Level = MarbleTubes.Levels.Level;

namespace MarbleTubes.Scenes;

/// <summary>
/// The tutorial's board and steps: two colours and an empty tube, solved in three moves, each tap
/// explained — lifting, dropping on an empty tube, the colour rule, and the goal.
/// </summary>
public static class TutorialContent
{
    /// <summary>Red under one blue, blue under one red, and an empty tube.</summary>
    public static Level Level => new(1, MarbleTubes.Levels.Board.Of([0, 0, 0, 3], [3, 3, 3, 0], []));

    public static List<Step> Steps() =>
    [
        new Step { showArrow = true, text = "Tap this tube to lift its top marble", holderIndex = 0, interactionIndex = 0 },
        new Step { showArrow = true, text = "Tap the empty tube to drop it in", holderIndex = 2, interactionIndex = 2 },
        new Step { showArrow = true, text = "Now lift this red marble", holderIndex = 1, interactionIndex = 1 },
        new Step { showArrow = true, text = "A marble may land on its own colour", holderIndex = 0, interactionIndex = 0 },
        new Step { showArrow = true, text = "Lift the blue one…", holderIndex = 2, interactionIndex = 2 },
        new Step { showArrow = true, text = "…and finish: one colour per tube!", holderIndex = 1, interactionIndex = 1 },
    ];
}
