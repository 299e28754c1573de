using MarbleTubes.Engine;

namespace MarbleTubes.Game.Screens;

/// <summary>The keys that change how the board looks, the same in the menu and in play.</summary>
public static class LookKeys
{
    /// <summary>B switches the colour symbols, C high contrast; any other key changes nothing.</summary>
    public static void Apply(Key key)
    {
        if (key == Key.B)
        {
            BallSymbols.Enabled = !BallSymbols.Enabled;
        }
        else if (key == Key.C)
        {
            HighContrast.Enabled = !HighContrast.Enabled;
        }
    }
}
