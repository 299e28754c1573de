using System.Runtime.CompilerServices;

namespace MarbleTubes.Levels.Solving;

/// <summary>
/// Open list for A* with small integer costs: one bucket per f, and inside it one stack per g so the
/// deepest node of the cheapest f comes out first. Preferring depth among equal f reaches the goal
/// after few expansions when the heuristic is tight, as it usually is here. Plain arrays indexed by
/// f and g: a push and a pop happen for nearly every position, so they go through no lists or
/// objects per bucket.
/// </summary>
internal sealed class BucketQueue
{
    private int[][][] _items = [];   // [f][g]: a stack of ids
    private int[][] _counts = [];    // [f][g]: how many of _items[f][g] are in use
    private int[] _sizes = [];       // [f]: ids in the bucket
    private int[] _maxG = [];        // [f]: no stack above it holds an id
    private int _minF;

    public long Count { get; private set; }

    /// <summary>Empties the queue, keeping its buckets for the next search.</summary>
    public void Clear()
    {
        for (var f = 0; f < _sizes.Length; f++)
        {
            if (_sizes[f] > 0)
            {
                Array.Clear(_counts[f]);
                _sizes[f] = 0;
            }

            _maxG[f] = -1;
        }

        _minF = 0;
        Count = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Push(int f, int g, int id)
    {
        if (f >= _sizes.Length || g >= _counts[f].Length)
        {
            Grow(f, g);
        }

        ref var used = ref _counts[f][g];
        var stack = _items[f][g];
        if (used == stack.Length)
        {
            Array.Resize(ref _items[f][g], stack.Length * 2);
            stack = _items[f][g];
        }

        stack[used++] = id;
        _sizes[f]++;
        if (g > _maxG[f])
        {
            _maxG[f] = g;
        }

        if (f < _minF)
        {
            _minF = f;
        }

        Count++;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool TryPop(out int f, out int g, out int id)
    {
        while (_minF < _sizes.Length)
        {
            if (_sizes[_minF] > 0)
            {
                f = _minF;
                var counts = _counts[f];
                var top = _maxG[f];
                while (counts[top] == 0)
                {
                    top--;
                }

                _maxG[f] = top;
                g = top;
                id = _items[f][top][--counts[top]];
                _sizes[f]--;
                Count--;
                return true;
            }

            _minF++;
        }

        f = g = id = 0;
        return false;
    }

    private void Grow(int f, int g)
    {
        var layers = _sizes.Length;
        if (f >= layers)
        {
            var size = Math.Max(f + 1, layers * 2);
            Array.Resize(ref _items, size);
            Array.Resize(ref _counts, size);
            Array.Resize(ref _sizes, size);
            Array.Resize(ref _maxG, size);
            for (var i = layers; i < size; i++)
            {
                _items[i] = [];
                _counts[i] = [];
                _maxG[i] = -1;
            }
        }

        var depths = _counts[f].Length;
        if (g >= depths)
        {
            var size = Math.Max(g + 1, depths * 2);
            Array.Resize(ref _items[f], size);
            Array.Resize(ref _counts[f], size);
            for (var i = depths; i < size; i++)
            {
                _items[f][i] = new int[16];
            }
        }
    }
}
