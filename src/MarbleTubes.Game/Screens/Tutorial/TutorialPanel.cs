namespace _Quorvel.Scripts.Tutorial;

/// <summary>The introduction shown before the first step; closed from within (its close control calls Exit).</summary>
public sealed class TutorialPanel : ShowHidable
{
    public override InputLayer Layer => InputLayer.PopUp;

}
