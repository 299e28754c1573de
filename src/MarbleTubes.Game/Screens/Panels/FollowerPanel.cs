using MarbleTubes.Game.Flow;

namespace MarbleTubes.Game.Screens.Panels;

/// <summary>
/// A screen that its owner switches on and off directly (a service's menu, a notice): it takes no
/// part in showing or hiding, its state only follows its object, so it is reported like every other
/// panel while it is up. Its builder says which layer the screen makes: the same class reports a
/// notice that takes the player's taps and a balance line that takes none.
/// </summary>
public sealed class FollowerPanel : ShowHidable
{
    /// <summary>Set in the scene; required, so a follower cannot be built without its layer.</summary>
    public required InputLayer layer;

    public override InputLayer Layer => layer;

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
