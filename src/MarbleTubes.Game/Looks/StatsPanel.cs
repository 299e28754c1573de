using System.Globalization;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Board.Catalogue;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Progress;
using MarbleTubes.Game.Screens.Panels;
using MarbleTubes.Game.Text;

namespace MarbleTubes.Game.Looks;

/// <summary>
/// The statistics screen: one column per mode and one for the daily puzzle, one row per figure,
/// filled from <see cref="Statistics"/> each time it opens.
/// </summary>
public sealed class StatsPanel : ShowHidable
{
    /// <summary>The rows, top to bottom, by the keys of their labels.</summary>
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

    public override bool GoBack()
    {
        OnClickBack();
        return true;
    }

    public void OnClickBack()
    {
        if (Showing)
        {
            Hide(true, null);
        }
    }

    /// <summary>The columns by the statistics' names: the modes of the table, then the daily puzzle.</summary>
    public static IReadOnlyList<string> Columns(IEnumerable<GameMode> modes) => [.. modes.Select(m => m.Name), Statistics.DailyName];

    /// <summary>A column's heading as shown: the mode's name, or the daily puzzle's.</summary>
    public static string Heading(GameText text, string column)
    {
        ArgumentNullException.ThrowIfNull(text);
        return column == Statistics.DailyName ? text.Get(LooksTexts.DailyColumn) : text.ModeName(new GameMode(column));
    }

    public void Fill()
    {
        var stats = Statistics.Of(Engine);
        var text = GameText.Of(Engine);
        var columns = Columns(ResourceManager.ModesIn(Engine).Modes);
        for (var c = 0; c < columns.Count && c < _cells.GetLength(1); c++)
        {
            var mode = columns[c];
            var daily = mode == Statistics.DailyName;
            var total = !daily && ResourceManager.HasMode(new GameMode(mode)) ? ResourceManager.GetLevels(new GameMode(mode)).Count() : (int?)null;
            string[] values =
            [
                total is { } t ? Of(text, stats.Get(mode, "Solved"), t) : Num(text, stats.Get(mode, "Solved")),
                total is { } s ? Of(text, stats.Get(mode, "Stars"), s * 3) : Num(text, stats.Get(mode, "Stars")),
                Num(text, stats.Get(mode, "AtPar")),
                Num(text, stats.Get(mode, "Moves")),
                Num(text, stats.Get(mode, "Hints")),
                Num(text, stats.Get(mode, "Undos")),
                Num(text, stats.Get(mode, "ExtraTubes")),
                Duration(text, stats.Get(mode, "Seconds")),
                daily ? Num(text, stats.CurrentStreak) : "",
                daily ? Num(text, stats.BestStreak) : "",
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

    private static string Num(GameText text, int n) => text.Number(n, groupFour: true);

    private static string Of(GameText text, int n, int total) => Num(text, n) + "/" + Num(text, total);

    /// <summary>Seconds as "45s", "12m", "3h 05m" (as the language writes them).</summary>
    public static string Duration(GameText text, int seconds)
    {
        ArgumentNullException.ThrowIfNull(text);
        return seconds < 60 ? text.Format("format.seconds", ("seconds", seconds))
            : seconds < 3600 ? text.Format("format.minutes", ("minutes", seconds / 60))
            : text.Format("format.hours", ("hours", seconds / 3600), ("minutes", (seconds / 60 % 60).ToString("00", CultureInfo.InvariantCulture)));
    }
}
