using System.Numerics;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Ui;

namespace MarbleTubes.Scenes;

/// <summary>
/// Lays the options' blocks out in columns under the card's header: as many columns as let the card
/// stand largest in the window (one in a tall window, two or three in a wide one), the blocks kept in
/// reading order down each column and shared out so the tallest column is as short as it can be. A
/// block switched off (the consent button until the privacy settings reveal it) takes no room, and
/// the card stays snug round what shows.
/// </summary>
public sealed class OptionsLayout : Component
{
    public const int MaxColumns = 3;

    public UiCanvas? canvas;
    public UiImage? card;

    /// <summary>The blocks in reading order; each is anchored at the card's top left, its height its own.</summary>
    public List<UiElement> blocks = [];

    public float columnWidth = 420;
    public float padding = 24;
    public float gap = 32;
    public float top = 80;

    private readonly List<UiElement> _shown = [];
    private readonly int[] _starts = new int[MaxColumns + 1];
    private readonly int[] _best = new int[MaxColumns + 1];

    /// <summary>The columns laid out now.</summary>
    public int Columns { get; private set; }

    protected override void LateUpdate()
    {
        if (card is null || canvas is null)
        {
            return;
        }

        _shown.Clear();
        foreach (var b in blocks)
        {
            if (b.GameObject.ActiveSelf)
            {
                _shown.Add(b);
            }
        }

        var screen = Engine.Screen.SafeArea;
        var k = MathF.Max(0.01f, canvas.Scale);
        var room = new Vector2((screen.Width / k) - (2 * card.FitMargin), (screen.Height / k) - (2 * card.FitMargin));
        var bestScale = -1f;
        var bestColumns = 1;
        var bestHeight = 0f;
        for (var columns = 1; columns <= Math.Min(MaxColumns, Math.Max(1, _shown.Count)); columns++)
        {
            var tallest = Split(columns);
            var size = CardSize(columns, tallest);
            var scale = MathF.Min(1, MathF.Min(room.X / size.X, room.Y / size.Y));

            // Another column only where it lets the card stand clearly larger.
            if (scale > bestScale + 0.02f)
            {
                bestScale = scale;
                bestColumns = columns;
                bestHeight = tallest;
                Array.Copy(_starts, _best, _starts.Length);
            }
        }

        Columns = bestColumns;
        card.Size = CardSize(bestColumns, bestHeight);

        // Centred in what the banner's strip leaves, not in the whole window: the card may use it all.
        var whole = Engine.Screen.Height;
        card.Position = new Vector2(card.Position.X, (screen.Center.Y - (whole * 0.5f)) / k);
        for (var c = 0; c < bestColumns; c++)
        {
            var y = top;
            var x = padding + (c * (columnWidth + gap)) + (columnWidth * 0.5f);
            for (var i = _best[c]; i < _best[c + 1]; i++)
            {
                var b = _shown[i];
                b.AnchorMin = b.AnchorMax = Vector2.Zero;
                b.Size = new Vector2(columnWidth, b.Size.Y);
                b.Position = new Vector2(x, y + (b.Size.Y * 0.5f));
                y += b.Size.Y;
            }
        }
    }

    private Vector2 CardSize(int columns, float tallest) =>
        new((2 * padding) + (columns * columnWidth) + ((columns - 1) * gap), top + tallest + padding);

    /// <summary>Shares the shown blocks into <paramref name="columns"/> runs in order, the tallest as short as can be; its height.</summary>
    private float Split(int columns)
    {
        var n = _shown.Count;
        var best = float.MaxValue;
        _starts[0] = 0;
        _starts[columns] = n;
        Span<int> cut = stackalloc int[MaxColumns + 1];
        cut[0] = 0;
        cut[columns] = n;

        // At most three columns of a dozen blocks: every pair of cuts is a few dozen tries.
        void Try(int column, Span<int> cut, ref float best)
        {
            if (column == columns)
            {
                var tallest = 0f;
                for (var c = 0; c < columns; c++)
                {
                    var h = 0f;
                    for (var i = cut[c]; i < cut[c + 1]; i++)
                    {
                        h += _shown[i].Size.Y;
                    }

                    tallest = MathF.Max(tallest, h);
                }

                if (tallest < best)
                {
                    best = tallest;
                    for (var c = 0; c <= columns; c++)
                    {
                        _starts[c] = cut[c];
                    }
                }

                return;
            }

            for (var at = cut[column - 1] + 1; at <= n - (columns - column); at++)
            {
                cut[column] = at;
                Try(column + 1, cut, ref best);
            }
        }

        if (columns == 1)
        {
            var h = 0f;
            foreach (var b in _shown)
            {
                h += b.Size.Y;
            }

            return h;
        }

        Try(1, cut, ref best);
        return best;
    }
}
