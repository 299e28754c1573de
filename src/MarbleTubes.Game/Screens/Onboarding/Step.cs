namespace MarbleTubes.Game.Screens.Onboarding;

/// <summary>One step of the tutorial: an optional arrow with a text over a tube, and which tube may be tapped (−1: any).</summary>
public sealed class Step
{
    public bool showArrow;
    public string text = "";
    public int holderIndex;
    public int interactionIndex = -1;
}
