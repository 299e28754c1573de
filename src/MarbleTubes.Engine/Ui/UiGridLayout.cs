using System.Numerics;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Graphics;
namespace MarbleTubes.Engine.Ui;

/// <summary>
/// Lays its active child elements out in rows of <see cref="Columns"/> cells from the top, centred
/// horizontally. Its own height follows the rows, so a scroll view can hold it. A long list keeps only
/// the cells near the view as children: <see cref="FirstCell"/> says which cell the first child fills
/// and <see cref="CellCount"/> how many cells the whole list has.
/// </summary>
public sealed class UiGridLayout : UiElement
{
    private readonly List<UiElement> _cells = [];

    public int Columns { get; set; } = 4;

    /// <summary>When set, <see cref="Columns"/> follows the width: as many cells as fit a row, up to this.</summary>
    public int? MaxColumns { get; set; }
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; } = new(16, 16);
    public float PaddingTop { get; set; } = 16;
    public float PaddingBottom { get; set; } = 16;

    /// <summary>Cell the first active child is placed in (counted from 0, row by row).</summary>
    public int FirstCell { get; set; }

    /// <summary>Cells of the whole list, for the height; null means as many as the active children.</summary>
    public int? CellCount { get; set; }

    /// <summary>Height of all rows with padding, in units.</summary>
    public float ContentHeight { get; private set; }

    public override void Draw(ICanvas canvas)
    {
    }

    protected internal override void LateUpdate() => Arrange();

    /// <summary>Places the children now (also done every frame before drawing).</summary>
    public void Arrange()
    {
        _cells.Clear();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (child.ActiveSelf && child.GetComponent<UiElement>() is { } e)
            {
                _cells.Add(e);
            }
        }

        var width = ScreenRect.Width / Scale;
        if (MaxColumns is { } most)
        {
            Columns = Math.Clamp((int)((width + Spacing.X) / (CellSize.X + Spacing.X)), 1, Math.Max(1, most));
        }

        var rows = ((CellCount ?? (FirstCell + _cells.Count)) + Columns - 1) / Columns;
        ContentHeight = PaddingTop + PaddingBottom + (rows * CellSize.Y) + (Math.Max(0, rows - 1) * Spacing.Y);
        var rowWidth = (Columns * CellSize.X) + ((Columns - 1) * Spacing.X);
        var left = (width - rowWidth) * 0.5f;
        for (var i = 0; i < _cells.Count; i++)
        {
            var (row, col) = ((FirstCell + i) / Columns, (FirstCell + i) % Columns);
            var cell = _cells[i];
            cell.AnchorMin = Vector2.Zero;
            cell.AnchorMax = Vector2.Zero;
            cell.Size = CellSize;
            cell.Position = new Vector2(left + (col * (CellSize.X + Spacing.X)) + (CellSize.X * 0.5f), PaddingTop + (row * (CellSize.Y + Spacing.Y)) + (CellSize.Y * 0.5f));
        }
    }
}
