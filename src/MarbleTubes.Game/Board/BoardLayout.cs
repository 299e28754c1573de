using System.Numerics;

namespace MarbleTubes.Game.Board;

/// <summary>
/// Where the tubes of a board go: up to six in one centred row, seven or more in two rows, the whole
/// board one world unit below the controller. Depends only on the count, the spacing, the
/// controller's position and the screen's pixel size.
/// </summary>
public static class BoardLayout
{
    public static IEnumerable<Vector2> Positions(int count, float minX, Vector2 origin, float screenW, float screenH, out float expectWidth)
    {
        var points = new List<Vector2>(Math.Max(0, count));
        expectWidth = 4 * minX;
        if (count <= 6)
        {
            expectWidth = MathF.Max(expectWidth, count * minX);
            AddRow(points, count, minX, origin.X, origin.Y - 1);
            return points;
        }

        var top = (count + 1) / 2;
        var bottom = count - top;
        if ((top + 1) * minX > expectWidth)
        {
            expectWidth = (top + 1) * minX;
        }

        var visibleHeight = expectWidth / (screenW / screenH);
        AddRow(points, top, minX, origin.X, origin.Y + (visibleHeight / 6f) - 1);
        AddRow(points, bottom, minX, origin.X, origin.Y - (visibleHeight / 6f) - 1);
        return points;
    }

    private static void AddRow(List<Vector2> points, int k, float minX, float px, float y)
    {
        for (var j = 0; j < k; j++)
        {
            points.Add(new Vector2(px - ((k - 1) * 0.5f * minX) + (j * minX), y));
        }
    }
}
