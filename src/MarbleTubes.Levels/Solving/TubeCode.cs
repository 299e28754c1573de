using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Replace(ReadOnlySpan<uint> sorted, Span<uint> result, int from, uint popped, int to, uint pushed)
    {
        Debug.Assert(result.Length == sorted.Length && (uint)from < (uint)sorted.Length && (uint)to < (uint)sorted.Length);
        Copy(sorted, result);

        // Unchecked from here: both indices stay within the tubes the copy just filled.
        ref var first = ref MemoryMarshal.GetReference(result);
        var last = result.Length - 1;
        var at = to;
        while (at < last && Unsafe.Add(ref first, at + 1) < pushed)
        {
            Unsafe.Add(ref first, at) = Unsafe.Add(ref first, at + 1);
            at++;
        }

        Unsafe.Add(ref first, at) = pushed;

        // The source slid one place down if the pushed tube passed it.
        at = from > to && from <= at ? from - 1 : from;
        while (at > 0 && Unsafe.Add(ref first, at - 1) > popped)
        {
            Unsafe.Add(ref first, at) = Unsafe.Add(ref first, at - 1);
            at--;
        }

        Unsafe.Add(ref first, at) = popped;
    }

    /// <summary>
    /// Copies a position to storage of the same length that does not overlap it. Boards have 4 to
    /// 16 tubes, so two vectors from either end cover one (they overlap in the middle), where a
    /// general copy goes through a call and a size switch for a few dozen bytes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Copy(ReadOnlySpan<uint> source, Span<uint> target)
    {
        var n = source.Length;
        if (n is > 8 and <= 16 && Vector256.IsHardwareAccelerated && target.Length >= n)
        {
            var head = Vector256.Create(source);
            var tail = Vector256.Create(source[(n - 8)..]);
            head.CopyTo(target);
            tail.CopyTo(target[(n - 8)..]);
        }
        else if (n is >= 4 and <= 8 && Vector128.IsHardwareAccelerated && target.Length >= n)
        {
            var head = Vector128.Create(source);
            var tail = Vector128.Create(source[(n - 4)..]);
            head.CopyTo(target);
            tail.CopyTo(target[(n - 4)..]);
        }
        else
        {
            source.CopyTo(target);
        }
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
