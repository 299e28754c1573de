/*
 * Keeps the window placement as one preference string in the order x, y, width, height. Write and
 * Read share the key, the field order and the invariant culture, so a change to one needs the same
 * change in the other.
 */
using System.Globalization;
using MarbleTubes.Engine.Backend;
using MarbleTubes.Engine.Storage;
using MarbleTubes.Game.Services.Save;

namespace MarbleTubes;

/// <summary>Remembers the window's size and place between runs, in the preference store.</summary>
public static class WindowMemory
{
    public static readonly string Key = GamePrefs.WindowPlacement.Name;

    public static WindowPlacement? Read(PreferenceStore prefs)
    {
        var parts = prefs.GetString(Key, "").Split(',');
        if (parts.Length != 4)
        {
            return null;
        }

        var n = new int[4];
        for (var i = 0; i < 4; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n[i]))
            {
                return null;
            }
        }

        // Only the size must be positive: "-8,0,800,600" gives a placement, while "0,0,0,600"
        // gives null.
        return n[2] > 0 && n[3] > 0 ? new WindowPlacement(n[0], n[1], n[2], n[3]) : null;
    }

    public static void Write(PreferenceStore prefs, WindowPlacement? placement)
    {
        // A null placement writes nothing, so the value stored earlier stays.
        if (placement is { } p)
        {
            prefs.SetString(Key, string.Create(CultureInfo.InvariantCulture, $"{p.X},{p.Y},{p.Width},{p.Height}"));
        }
    }
}
