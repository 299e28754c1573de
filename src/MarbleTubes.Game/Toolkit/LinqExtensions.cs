using MarbleTubes.Engine.Core;
using MarbleTubes.Game.Services;

namespace MarbleTubes.Game.Toolkit;

/// <summary>Helpers on sequences.</summary>
public static class LinqExtensions
{
    /// <summary>One element picked uniformly; an empty sequence is an out-of-range error.</summary>
    public static T GetRandom<T>(this IEnumerable<T> sequence, GameRandom? random = null) => sequence.GetRandom(out _, random);

    public static T GetRandom<T>(this IEnumerable<T> sequence, out int index, GameRandom? random = null)
    {
        var list = sequence.ToList();
        index = (random ?? AmbientEngine.Current.Random).Range(0, list.Count);
        return list[index];
    }
}
