namespace MarbleTubes.Game.Screens;

/// <summary>
/// A screen that its owner switches on and off directly (a service's menu, a notice): it takes no
/// part in showing or hiding, its state only follows its object, so it is reported like every other
/// panel while it is up.
/// </summary>
public sealed class FollowerPanel : ShowHidable
{
    protected override void OnEnable()
    {
        base.OnEnable();
        CurrentShowState = ShowState.Show;
    }

    protected override void OnDisable()
    {
        base.OnDisable();

        // A parent switched off hides the screen without switching the screen itself off.
        if (!GameObject.ActiveSelf)
        {
            CurrentShowState = ShowState.Hide;
        }
    }
}
