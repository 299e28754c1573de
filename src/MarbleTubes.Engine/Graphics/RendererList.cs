using System.Numerics;
namespace MarbleTubes.Engine.Graphics;

/// <summary>
/// The enabled sprite renderers, kept sorted by sorting order and creation, drawn through the main
/// camera. Sorting is an insertion sort over an almost sorted list, so a frame allocates nothing.
/// </summary>
public sealed class RendererList
{
    private readonly List<SpriteRenderer> _items = [];

    public int Count => _items.Count;

    internal void Add(SpriteRenderer r) => _items.Add(r);

    internal void Remove(SpriteRenderer r) => _items.Remove(r);

    internal void Draw(ICanvas canvas, Camera camera)
    {
        SortInPlace();
        var view = camera.WorldToViewport;

        // Sprite space has y down; the world has y up and so does the view's mapping: flipping
        // twice keeps pictures upright and never mirrors them.
        var flip = Matrix3x2.CreateScale(1f, -1f);
        foreach (var r in _items)
        {
            if (r.Sprite is null)
            {
                continue;
            }

            var m = r.Transform.LocalToWorld;
            var world = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
            canvas.PushTransform(flip * world * view);
            r.Sprite.Draw(canvas, r.Color);
            canvas.PopTransform();
        }
    }

    private void SortInPlace()
    {
        for (var i = 1; i < _items.Count; i++)
        {
            var x = _items[i];
            var j = i - 1;
            while (j >= 0 && Compare(_items[j], x) > 0)
            {
                _items[j + 1] = _items[j];
                j--;
            }

            _items[j + 1] = x;
        }
    }

    private static int Compare(SpriteRenderer a, SpriteRenderer b)
    {
        var c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.GameObject.Serial.CompareTo(b.GameObject.Serial);
    }
}
