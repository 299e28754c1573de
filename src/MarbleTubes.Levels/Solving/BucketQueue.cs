namespace MarbleTubes.Levels.Solving;

/// <summary>
/// Open list for A* with small integer costs: one bucket per f, and inside it one stack per g so the
/// deepest node of the cheapest f comes out first. Preferring depth among equal f reaches the goal
/// after few expansions when the heuristic is tight, as it usually is here.
/// </summary>
internal sealed class BucketQueue
{
    private readonly List<Layer?> _layers = [];
    private int _minF;

    public long Count { get; private set; }

    /// <summary>Empties the queue, keeping its buckets for the next search.</summary>
    public void Clear()
    {
        foreach (var layer in _layers)
        {
            layer?.Clear();
        }

        _minF = 0;
        Count = 0;
    }

    public void Push(int f, int g, int id)
    {
        while (_layers.Count <= f)
        {
            _layers.Add(null);
        }

        var layer = _layers[f] ??= new Layer();
        layer.Push(g, id);
        if (f < _minF)
        {
            _minF = f;
        }

        Count++;
    }

    public bool TryPop(out int f, out int g, out int id)
    {
        while (_minF < _layers.Count)
        {
            var layer = _layers[_minF];
            if (layer is not null && layer.Count > 0)
            {
                layer.Pop(out g, out id);
                f = _minF;
                Count--;
                return true;
            }

            _minF++;
        }

        f = g = id = 0;
        return false;
    }

    private sealed class Layer
    {
        private readonly List<IntStack> _byG = [];
        private int _maxG = -1;

        public int Count { get; private set; }

        public void Clear()
        {
            foreach (var stack in _byG)
            {
                stack.Clear();
            }

            _maxG = -1;
            Count = 0;
        }

        public void Push(int g, int id)
        {
            while (_byG.Count <= g)
            {
                _byG.Add(new IntStack());
            }

            _byG[g].Push(id);
            if (g > _maxG)
            {
                _maxG = g;
            }

            Count++;
        }

        public void Pop(out int g, out int id)
        {
            while (_byG[_maxG].Count == 0)
            {
                _maxG--;
            }

            g = _maxG;
            id = _byG[_maxG].Pop();
            Count--;
        }
    }

    private sealed class IntStack
    {
        private int[] _items = new int[16];

        public int Count { get; private set; }

        public void Clear() => Count = 0;

        public void Push(int value)
        {
            if (Count == _items.Length)
            {
                Array.Resize(ref _items, _items.Length * 2);
            }

            _items[Count++] = value;
        }

        public int Pop() => _items[--Count];
    }
}
