using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Screens.Panels;

namespace MarbleTubes.Game.Screens.Shared;

/// <summary>Covers scene changes; its animation speed is set by whoever loads a scene.</summary>
public sealed class LoadingPanel : ShowHidable
{
    public override InputLayer Layer => InputLayer.Screen;

    public float Speed
    {
        get => anim?.Speed ?? 1f;
        set
        {
            if (anim is not null)
            {
                anim.Speed = value;
            }
        }
    }
}
