using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace MarbleTubes.Levels.Solving;

/// <summary>
/// One tube packed into 32 bits: ball count in bits 28..30, ball s (0 = bottom) in bits 4s..4s+3.
/// An empty tube is 0, so sorting a board's codes puts its empty tubes first, and two tubes with
/// the same code hold the same balls.
/// </summary>
internal static class TubeCode
{
    private const int CountShift = 28;
    public const uint CellMask = (1u << CountShift) - 1;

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

    /// <summary>Tubes a position held in one vector may have: lanes past the last tube hold <see cref="Padding"/>.</summary>
    public const int VectorWidth = 16;

    /// <summary>Fills the lanes past a position's tubes: above every tube code, so they stay at the end when sorted.</summary>
    public const uint Padding = uint.MaxValue;

    /// <summary>Can <see cref="Replace(Vector512{uint}, int, uint, int, uint)"/> take positions of <paramref name="width"/> tubes on this processor?</summary>
    public static bool CanReplaceInVector(int width) =>
        width <= VectorWidth && Vector512.IsHardwareAccelerated && Avx512F.IsSupported;

    /// <summary>
    /// <see cref="Replace(ReadOnlySpan{uint}, Span{uint}, int, uint, int, uint)"/> on a position held
    /// in one vector, without a branch: each lane of the result is gathered from the parent by its
    /// rank. The sliding loops stop at a point no predictor can guess; on the slowest shipped Hard
    /// levels they took a fifth of a solve.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector512<uint> Replace(Vector512<uint> sorted, int from, uint popped, int to, uint pushed)
    {
        var lane = Vector512<uint>.Indices;
        var low = Vector512.Create((uint)Math.Min(from, to));
        var high = Vector512.Create((uint)Math.Max(from, to));
        var poppedLanes = Vector512.Create(popped);
        var pushedLanes = Vector512.Create(pushed);

        // Ranks among the tubes that stay: the two changed lanes become padding, which counts for neither.
        var staying = sorted | Vector512.Equals(lane, low) | Vector512.Equals(lane, high);
        var poppedRank = (uint)BitOperations.PopCount(Vector512.LessThan(staying, poppedLanes).ExtractMostSignificantBits());
        var pushedRank = (uint)BitOperations.PopCount(Vector512.LessThan(staying, pushedLanes).ExtractMostSignificantBits());

        // Equal codes are the same tube, so which one goes first only has to keep the lanes apart.
        var poppedAt = Vector512.Create(poppedRank + (pushed < popped ? 1u : 0u));
        var pushedAt = Vector512.Create(pushedRank + (popped <= pushed ? 1u : 0u));

        // Lane k takes the staying tube of rank k less the new tubes before it; comparisons give
        // all ones, so adding one subtracts one. That rank is then mapped past the two changed lanes.
        var rank = lane + Vector512.GreaterThan(lane, poppedAt) + Vector512.GreaterThan(lane, pushedAt);
        var source = rank - Vector512.GreaterThanOrEqual(rank, low) - Vector512.GreaterThanOrEqual(rank + Vector512<uint>.One, high);
        var result = Avx512F.PermuteVar16x32(sorted, source);
        result = Vector512.ConditionalSelect(Vector512.Equals(lane, poppedAt), poppedLanes, result);
        return Vector512.ConditionalSelect(Vector512.Equals(lane, pushedAt), pushedLanes, result);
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
