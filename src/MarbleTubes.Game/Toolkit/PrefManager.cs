using MarbleTubes.Engine.Storage;
using MarbleTubes.Game.Services;

namespace MarbleTubes.Game.Toolkit;

/// <summary>Typed access to the preference store; booleans are stored as 1 and 0, and only 1 reads as true.</summary>
public static class PrefManager
{
    private static PreferenceStore Store => AmbientEngine.Current.Prefs;

    public static void SetInt(string key, int val) => Store.SetInt(key, val);

    public static int GetInt(string key, int defVal) => Store.GetInt(key, defVal);

    public static void SetString(string key, string val) => Store.SetString(key, val);

    public static string GetString(string key, string def) => Store.GetString(key, def);

    public static void SetBool(string key, bool val) => Store.SetInt(key, val ? 1 : 0);

    public static bool GetBool(string key, bool def) => Store.GetInt(key, def ? 1 : 0) == 1;

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void Clear() => Store.DeleteAll();
}
