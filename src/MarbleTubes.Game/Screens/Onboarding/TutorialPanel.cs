using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Screens.Panels;

namespace MarbleTubes.Game.Screens.Onboarding;

/// <summary>The introduction shown before the first step; closed from within (its close control calls Exit).</summary>
public sealed class TutorialPanel : ShowHidable
{
    public override InputLayer Layer => InputLayer.PopUp;

}
