using System.Numerics;
using MarbleTubes.Engine.Graphics;

namespace MarbleTubes.Game.Board;

/// <summary>
/// Fits a board into the part of the window the interface leaves free, at the window's real size and
/// shape. Each tube owns a cell as large as its hit area (the glass plus the hover space of a lifted
/// ball) and a small gap, so no two hit areas meet and a lifted ball never reaches into the tube
/// above. Rows are filled in board order, top row first, centred like the one- and two-row layout;
/// the number of rows is the one that draws the tubes largest, so a wide window lays 16 tubes in one
/// row and a tall one stacks them.
/// </summary>
public static class BoardFit
{
    /// <summary>The most rows a board is split into; beyond that tubes would be too short to read.</summary>
    public const int MaxRows = 4;

    /// <summary>How many times its own height the free area gives a row at most: a small board on a big
    /// window stays a board with air around it rather than filling the glass edge to edge.</summary>
    public const float MinAirPerRow = 1.4f;

    /// <summary>How much larger the tubes must be drawn before a board is split into one more row:
    /// a single row reads at a glance, so it wins unless stacking clearly pays.</summary>
    public const float RowGain = 1.25f;

    /// <summary>
    /// Tube i's bottom centre in world units, the camera's half-height and the pixels per world unit.
    /// <paramref name="hitBottom"/> and <paramref name="hitTop"/> are the hit area's edges above the
    /// tube's bottom, <paramref name="hitWidth"/> its width, <paramref name="spacing"/> the distance of
    /// neighbouring tube centres (world units); <paramref name="area"/> is the free part of the
    /// viewport in pixels, <paramref name="cameraPosition"/> where the camera looks.
    /// </summary>
    public static Result Fit(int count, float spacing, float hitWidth, float hitBottom, float hitTop, float rowGap, Rect area, Vector2 viewport, Vector2 cameraPosition)
    {
        var best = new Result([], 5f, 1f, 1);
        if (count <= 0 || area.Width <= 0 || area.Height <= 0)
        {
            return best;
        }

        var pitch = MathF.Max(spacing, hitWidth + rowGap);
        var cellHeight = hitTop - hitBottom + rowGap;
        var maxPpu = area.Height / (cellHeight * MinAirPerRow);
        var bestPpu = 0f;
        var rowsTried = Math.Min(MaxRows, count);
        for (var rows = 1; rows <= rowsTried; rows++)
        {
            var cols = (count + rows - 1) / rows;
            var width = ((cols - 1) * pitch) + hitWidth;
            var height = (rows * cellHeight) - rowGap;
            var ppu = MathF.Min(MathF.Min(area.Width / width, area.Height / height), maxPpu);
            if (ppu > bestPpu * RowGain)
            {
                bestPpu = ppu;
                best = best with { Rows = rows };
            }
        }

        var top = (count + best.Rows - 1) / best.Rows;
        var points = new List<Vector2>(count);
        var boardHeight = ((best.Rows * cellHeight) - rowGap) * bestPpu;
        var firstTop = area.Y + ((area.Height - boardHeight) / 2f);
        var centreX = area.X + (area.Width / 2f);
        var left = count;
        for (var r = 0; r < best.Rows; r++)
        {
            var k = Math.Min(top, left);
            left -= k;

            // The tube's bottom sits below its hit area's top by hitTop; pixel y grows downwards.
            var bottomPx = firstTop + (r * cellHeight * bestPpu) + (hitTop * bestPpu);
            for (var j = 0; j < k; j++)
            {
                var xPx = centreX + ((j - ((k - 1) * 0.5f)) * pitch * bestPpu);
                points.Add(new Vector2(
                    cameraPosition.X + ((xPx - (viewport.X / 2f)) / bestPpu),
                    cameraPosition.Y - ((bottomPx - (viewport.Y / 2f)) / bestPpu)));
            }
        }

        return new Result(points, viewport.Y / (2f * bestPpu), bestPpu, best.Rows);
    }

    public sealed record Result(IReadOnlyList<Vector2> Points, float OrthographicSize, float PixelsPerUnit, int Rows);
}
