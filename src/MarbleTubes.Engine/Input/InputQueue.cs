namespace MarbleTubes.Engine.Input;

/// <summary>
/// Events gathered between two frames. Backends and the automation script both write here; the
/// engine drains it once per frame. It is a plain growable buffer so steady play allocates nothing.
/// </summary>
public sealed class InputQueue
{
    private InputEvent[] _items = new InputEvent[64];

    public int Count { get; private set; }

    public void Enqueue(in InputEvent e)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[Count++] = e;
    }

    public ref readonly InputEvent this[int i] => ref _items[i];

    /// <summary>Drops the first <paramref name="n"/> events, keeping the rest for the next frame.</summary>
    public void RemoveFirst(int n)
    {
        Array.Copy(_items, n, _items, 0, Count - n);
        Count -= n;
    }

    public void Clear() => Count = 0;
}
