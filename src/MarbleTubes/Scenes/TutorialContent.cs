using MarbleTubes.Game.Screens.Onboarding;
using MarbleTubes.Game.Text;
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

    /// <summary>The steps, each told in the run's language.</summary>
    public static List<Step> Steps(GameText text) =>
    [
        new Step { showArrow = true, text = text.Get("tutorial.steps.0"), holderIndex = 0, interactionIndex = 0 },
        new Step { showArrow = true, text = text.Get("tutorial.steps.1"), holderIndex = 2, interactionIndex = 2 },
        new Step { showArrow = true, text = text.Get("tutorial.steps.2"), holderIndex = 1, interactionIndex = 1 },
        new Step { showArrow = true, text = text.Get("tutorial.steps.3"), holderIndex = 0, interactionIndex = 0 },
        new Step { showArrow = true, text = text.Get("tutorial.steps.4"), holderIndex = 2, interactionIndex = 2 },
        new Step { showArrow = true, text = text.Get("tutorial.steps.5"), holderIndex = 1, interactionIndex = 1 },
    ];
}
