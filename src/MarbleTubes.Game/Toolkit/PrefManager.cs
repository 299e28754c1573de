using MarbleTubes.Engine.Storage;

namespace MarbleTubes.Game.Toolkit;

/// <summary>Switches in the preference store: stored as 1 and 0, and only 1 reads as true.</summary>
public static class PrefManager
{
    public static void SetBool(PreferenceStore store, string key, bool val)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetInt(key, val ? 1 : 0);
    }

    public static bool GetBool(PreferenceStore store, string key, bool def)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.GetInt(key, def ? 1 : 0) == 1;
    }
}
