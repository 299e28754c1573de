using System.Runtime.CompilerServices;

namespace MarbleTubes.Levels.Solving;

/// <summary>
/// One tube packed into 32 bits: ball count in bits 28..30, ball s (0 = bottom) in bits 4s..4s+3.
/// An empty tube is 0, so sorting a board's codes puts its empty tubes first, and two tubes with
/// the same code hold the same balls.
/// </summary>
internal static class TubeCode
{
    private const int CountShift = 28;
    private const uint CellMask = (1u << CountShift) - 1;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Count(uint code) => (int)(code >> CountShift);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Ball(uint code, int slot) => (int)((code >> (4 * slot)) & 15);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Bottom(uint code) => (int)(code & 15);

    /// <summary>Top ball of a non-empty tube.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Top(uint code) => Ball(code, Count(code) - 1);

    /// <summary>The tube without its top ball (non-empty tube).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint Pop(uint code)
    {
        var n = Count(code);
        return (code & ~(15u << (4 * (n - 1)))) - (1u << CountShift);
    }

    /// <summary>The tube with <paramref name="colour"/> added on top (tube not full).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint Push(uint code, int colour)
    {
        var n = Count(code);
        return (code + (1u << CountShift)) | ((uint)colour << (4 * n));
    }

    /// <summary>Non-empty and every ball the colour of the bottom one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsUniform(uint code)
    {
        var n = Count(code);
        if (n == 0)
        {
            return false;
        }

        var repeated = ((uint)Bottom(code) * 0x1111111u) & ((1u << (4 * n)) - 1);
        return (code & CellMask) == repeated;
    }

    /// <summary>Insertion sort: children differ from their sorted parent in two tubes only.</summary>
    public static void Sort(Span<uint> codes)
    {
        for (var i = 1; i < codes.Length; i++)
        {
            var v = codes[i];
            var j = i - 1;
            while (j >= 0 && codes[j] > v)
            {
                codes[j + 1] = codes[j];
                j--;
            }

            codes[j + 1] = v;
        }
    }

    /// <summary>
    /// Writes the sorted <paramref name="sorted"/> with one tube popped and one pushed, still sorted:
    /// a popped tube only gets smaller and a pushed one larger, so each slides one way past its
    /// neighbours, where sorting the whole child again would compare every tube.
    /// </summary>
    public static void Replace(ReadOnlySpan<uint> sorted, Span<uint> result, int from, uint popped, int to, uint pushed)
    {
        sorted.CopyTo(result);
        var last = result.Length - 1;
        var at = to;
        while (at < last && result[at + 1] < pushed)
        {
            result[at] = result[at + 1];
            at++;
        }

        result[at] = pushed;

        // The source slid one place down if the pushed tube passed it.
        at = from > to && from <= at ? from - 1 : from;
        while (at > 0 && result[at - 1] > popped)
        {
            result[at] = result[at - 1];
            at--;
        }

        result[at] = popped;
    }

    /// <summary>The win rule on packed tubes.</summary>
    public static bool IsWon(ReadOnlySpan<uint> codes)
    {
        var seen = 0;
        foreach (var code in codes)
        {
            if (code == 0)
            {
                continue;
            }

            if (!IsUniform(code))
            {
                return false;
            }

            var bit = 1 << Bottom(code);
            if ((seen & bit) != 0)
            {
                return false;
            }

            seen |= bit;
        }

        return true;
    }
}
