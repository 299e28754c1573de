using System.Globalization;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Board.Catalogue;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Progress;
using MarbleTubes.Game.Screens.Panels;

namespace MarbleTubes.Game.Looks;

/// <summary>
/// The statistics screen: one column per mode and one for the daily puzzle, one row per figure,
/// filled from <see cref="Statistics"/> each time it opens.
/// </summary>
public sealed class StatsPanel : ShowHidable
{
    /// <summary>The rows, top to bottom, with their labels.</summary>
    public static readonly string[] RowLabels =
    [
        LooksTexts.Solved, LooksTexts.Stars, LooksTexts.AtPar, LooksTexts.Moves, LooksTexts.Hints,
        LooksTexts.Undos, LooksTexts.ExtraTubes, LooksTexts.Time, LooksTexts.Streak, LooksTexts.BestStreak,
    ];

    /// <summary>The value cells by row then column (modes in the table's order, then the daily puzzle).</summary>
    public UiText?[,] _cells = new UiText?[0, 0];

    public override InputLayer Layer => InputLayer.Screen;

    public override void Show(bool animate, Action? completed)
    {
        Fill();
        base.Show(animate, completed);
    }

    public void OnClickBack()
    {
        if (Showing)
        {
            Hide(true, null);
        }
    }

    /// <summary>The columns' names: the modes of the table, then the daily puzzle.</summary>
    public static IReadOnlyList<string> Columns(IEnumerable<GameMode> modes) => [.. modes.Select(m => m.Name), Statistics.DailyName];

    public void Fill()
    {
        var stats = Statistics.Of(Engine);
        var columns = Columns(ResourceManager.ModesIn(Engine).Modes);
        for (var c = 0; c < columns.Count && c < _cells.GetLength(1); c++)
        {
            var mode = columns[c];
            var daily = mode == Statistics.DailyName;
            var total = !daily && ResourceManager.HasMode(new GameMode(mode)) ? ResourceManager.GetLevels(new GameMode(mode)).Count() : (int?)null;
            string[] values =
            [
                total is { } t ? Of(stats.Get(mode, "Solved"), t) : Num(stats.Get(mode, "Solved")),
                total is { } s ? Of(stats.Get(mode, "Stars"), s * 3) : Num(stats.Get(mode, "Stars")),
                Num(stats.Get(mode, "AtPar")),
                Num(stats.Get(mode, "Moves")),
                Num(stats.Get(mode, "Hints")),
                Num(stats.Get(mode, "Undos")),
                Num(stats.Get(mode, "ExtraTubes")),
                Duration(stats.Get(mode, "Seconds")),
                daily ? Num(stats.CurrentStreak) : "",
                daily ? Num(stats.BestStreak) : "",
            ];
            for (var r = 0; r < values.Length && r < _cells.GetLength(0); r++)
            {
                if (_cells[r, c] is { } cell)
                {
                    cell.Text = values[r];
                }
            }
        }
    }

    private static string Num(int n) => n.ToString("N0", CultureInfo.InvariantCulture);

    private static string Of(int n, int total) => string.Create(CultureInfo.InvariantCulture, $"{n:N0}/{total:N0}");

    /// <summary>Seconds as "45s", "12m", "3h 05m".</summary>
    public static string Duration(int seconds) =>
        seconds < 60 ? string.Create(CultureInfo.InvariantCulture, $"{seconds}s")
        : seconds < 3600 ? string.Create(CultureInfo.InvariantCulture, $"{seconds / 60}m")
        : string.Create(CultureInfo.InvariantCulture, $"{seconds / 3600}h {seconds / 60 % 60:00}m");
}
