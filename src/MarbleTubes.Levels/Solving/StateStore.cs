using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace MarbleTubes.Levels.Solving;

/// <summary>
/// Every position a search has met, packed end to end in one array (no object per state), with an
/// open-addressing index. Ids are dense and in insertion order, which breadth-first search uses as
/// its queue.
/// </summary>
internal sealed class StateStore
{
    // Kept this big at most between searches, so one huge search does not pin its memory.
    private const int KeepSlotsLimit = 1 << 20;

    /// <summary>Room past the last position, so that a whole vector can be read or written at any position.</summary>
    private const int VectorRoom = TubeCode.VectorWidth;

    private int _width;
    private uint[] _arena;
    private ulong[] _slots;   // hash in the high half, state id + 1 in the low half; 0 = free
    private int _mask;

    public StateStore(int width, int initialCapacity = 1 << 12)
    {
        _width = width;
        var capacity = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(16, initialCapacity));
        _arena = new uint[capacity * width];
        _slots = new ulong[capacity * 2];
        _mask = _slots.Length - 1;
    }

    public int Count { get; private set; }

    /// <summary>Can this store be emptied and kept for the next search without holding too much memory?</summary>
    public bool WorthKeeping => _slots.Length <= KeepSlotsLimit;

    /// <summary>Empties the store for a search on boards of <paramref name="width"/> tubes, keeping its arrays.</summary>
    public void Reset(int width)
    {
        _width = width;
        if (Count > 0)
        {
            Array.Clear(_slots);
        }

        Count = 0;
    }

    public ReadOnlySpan<uint> Get(int id) => _arena.AsSpan(id * _width, _width);

    /// <summary>A stored position's tubes in the first lanes of a vector; the lanes past them hold whatever follows it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector512<uint> GetVector(int id)
    {
        if ((uint)id >= (uint)Count)
        {
            throw new ArgumentOutOfRangeException(nameof(id));
        }

        return Vector512.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(_arena), (nuint)((long)id * _width));
    }

    /// <summary>
    /// Brings the index slot a lookup of <paramref name="hash"/> starts at into cache while other
    /// work goes on. Where the processor has a prefetch, that is used and 0 returned: a plain
    /// read holds up every instruction after it until memory answers. Elsewhere the slot is read
    /// and returned, for the caller to keep from being optimised away.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public unsafe ulong Peek(uint hash)
    {
        ref var slot = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_slots), (int)hash & _mask);
        if (Sse.IsSupported)
        {
            Sse.Prefetch0(Unsafe.AsPointer(ref slot));
            return 0;
        }

        return slot;
    }

    /// <summary>
    /// <see cref="FindOrAdd(ReadOnlySpan{uint}, uint, out bool)"/> for a position held in one vector
    /// (lanes past its tubes are padding): a stored position is compared in one instruction, and a
    /// new one written in one, where a general comparison of a few dozen bytes goes through a call.
    /// The arena keeps a vector's room past its last position for that.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int FindOrAdd(Vector512<uint> state, uint hash, out bool added)
    {
        var tag = (ulong)hash << 32;
        var slot = (int)hash & _mask;
        var tubes = (1UL << _width) - 1;
        ref var arena = ref MemoryMarshal.GetArrayDataReference(_arena);
        while (true)
        {
            var entry = _slots[slot];
            if (entry == 0)
            {
                break;
            }

            if ((entry & 0xFFFF_FFFF_0000_0000UL) == tag)
            {
                var id = (int)(uint)entry - 1;
                var stored = Vector512.LoadUnsafe(ref arena, (nuint)((long)id * _width));
                if ((Vector512.Equals(stored, state).ExtractMostSignificantBits() & tubes) == tubes)
                {
                    added = false;
                    return id;
                }
            }

            slot = (slot + 1) & _mask;
        }

        var newId = Count;
        if (((newId + 1) * _width) + VectorRoom > _arena.Length || (newId + 1) * 2 > _slots.Length)
        {
            Grow();
            return FindOrAdd(state, hash, out added);
        }

        state.StoreUnsafe(ref arena, (nuint)((long)newId * _width));
        _slots[slot] = tag | (uint)(newId + 1);
        Count++;
        added = true;
        return newId;
    }

    /// <summary>Id of <paramref name="state"/>, adding it when new.</summary>
    public int FindOrAdd(ReadOnlySpan<uint> state, out bool added) => FindOrAdd(state, Hash(state), out added);

    /// <summary>
    /// Id of <paramref name="state"/>, hashed by the caller. A store takes one kind of hash for all
    /// its states: <see cref="Hash"/>, or <see cref="Fold"/> of a <see cref="Mix"/> sum.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int FindOrAdd(ReadOnlySpan<uint> state, uint hash, out bool added)
    {
        var tag = (ulong)hash << 32;
        var slot = (int)hash & _mask;
        while (true)
        {
            var entry = _slots[slot];
            if (entry == 0)
            {
                break;
            }

            // The stored hash rules out nearly every non-match without touching the arena.
            if ((entry & 0xFFFF_FFFF_0000_0000UL) == tag)
            {
                var id = (int)(uint)entry - 1;
                if (Get(id).SequenceEqual(state))
                {
                    added = false;
                    return id;
                }
            }

            slot = (slot + 1) & _mask;
        }

        var newId = Count;
        if (((newId + 1) * _width) + VectorRoom > _arena.Length || (newId + 1) * 2 > _slots.Length)
        {
            Grow();
            return FindOrAdd(state, hash, out added);
        }

        TubeCode.Copy(state, _arena.AsSpan(newId * _width, _width));
        _slots[slot] = tag | (uint)(newId + 1);
        Count++;
        added = true;
        return newId;
    }

    private void Grow()
    {
        var needed = ((Count + 1) * _width) + VectorRoom;
        if (needed > _arena.Length)
        {
            Array.Resize(ref _arena, Math.Max(_arena.Length * 2, needed));
        }

        // Half-full slots at most; a store reset for narrower boards fills its slots before its arena.
        if ((Count + 1) * 2 <= _slots.Length)
        {
            return;
        }

        var old = _slots;
        _slots = new ulong[old.Length * 2];
        _mask = _slots.Length - 1;
        foreach (var entry in old)
        {
            if (entry == 0)
            {
                continue;
            }

            var slot = (int)(entry >> 32) & _mask;
            while (_slots[slot] != 0)
            {
                slot = (slot + 1) & _mask;
            }

            _slots[slot] = entry;
        }
    }

    /// <summary>
    /// One tube's share of an order-free hash: a position's hash is the sum over its tubes, so a
    /// child's follows from its parent's by swapping the shares of the two tubes a move changes,
    /// without hashing the whole position again.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong Mix(uint code)
    {
        var x = code * 0x9E3779B97F4A7C15UL;
        x ^= x >> 31;
        x *= 0xD6E8FEB86659FD93UL;
        return x ^ (x >> 32);
    }

    /// <summary>The index hash of a sum of <see cref="Mix"/> shares.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint Fold(ulong sum)
    {
        sum ^= sum >> 29;
        sum *= 0xC4CEB9FE1A85EC53UL;
        return (uint)(sum ^ (sum >> 32));
    }

    /// <summary>Order-sensitive hash, for searches that keep tubes in board order.</summary>
    private static uint Hash(ReadOnlySpan<uint> state)
    {
        ulong h = 0x9E3779B97F4A7C15UL;
        foreach (var code in state)
        {
            h = BitOperations.RotateLeft((h ^ code) * 0xFF51AFD7ED558CCDUL, 29);
        }

        h ^= h >> 32;
        h *= 0xC4CEB9FE1A85EC53UL;
        return (uint)(h ^ (h >> 29));
    }
}
