namespace MarbleTubes.Engine.Core;

/// <summary>A hash of a text that is the same on every run and machine (unlike string.GetHashCode).</summary>
internal static class StableHash
{
    /// <summary>FNV-1a over the text's characters.</summary>
    public static uint Fnv1a(string text)
    {
        var hash = 2166136261u;
        foreach (var c in text)
        {
            hash = (hash ^ c) * 16777619u;
        }

        return hash;
    }
}
