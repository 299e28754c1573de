using MarbleTubes.Engine.Core;

namespace MarbleTubes.Game.Toolkit;

/// <summary>Helpers on sequences.</summary>
public static class LinqExtensions
{
    /// <summary>One element picked uniformly by <paramref name="random"/> (the engine's, so a replay picks the same); an empty sequence is an out-of-range error.</summary>
    public static T GetRandom<T>(this IEnumerable<T> sequence, GameRandom random) => sequence.GetRandom(out _, random);

    public static T GetRandom<T>(this IEnumerable<T> sequence, out int index, GameRandom random)
    {
        var list = sequence.ToList();
        index = random.Range(0, list.Count);
        return list[index];
    }
}
