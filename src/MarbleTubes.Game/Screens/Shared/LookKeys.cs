using MarbleTubes.Game.Flow;

namespace MarbleTubes.Game.Screens.Shared;

/// <summary>What the look keys of <see cref="KeyTable"/> do, the same in the menu and in play.</summary>
public static class LookKeys
{
    /// <summary>The colour symbols switch on or off; any other action changes nothing here.</summary>
    public static void Apply(KeyAction action)
    {
        if (action == KeyAction.Symbols)
        {
            BallSymbols.Enabled = !BallSymbols.Enabled;
        }
    }
}
