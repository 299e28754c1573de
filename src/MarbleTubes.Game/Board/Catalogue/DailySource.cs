using MarbleTubes.Game.Text;
using Level = MarbleTubes.Levels.Level;
namespace MarbleTubes.Game.Board.Catalogue;

/// <summary>The day's one puzzle: its own stars key and streak, no skip, and back to the title after it.</summary>
public sealed class DailySource(DateOnly day) : BoardSource
{
    public const string NoSkipText = "The daily puzzle cannot be skipped";

    public DateOnly Day => day;

    public override string Name => ModeTable.DailyName;

    public override string Caption(GameText text) => text.Get("title.daily");

    public override GameMode? Mode => null;

    // Skipping would hand out a streak day for an ad.
    public override string? SkipRefusal => "toast.dailyNoSkip";

    public override string BarTitle(GameText text, Level level) => text.Format("daily.barTitle", ("date", text.DayMonth(day)));

    public override string CompleteTitle(GameText text, Level level) => text.Format("daily.completeTitle", ("date", text.DayMonth(day)));

    // The daily puzzle is one board: after it the player goes back to the title, where it was offered.
    public override LoadGameData? NextBoard(Level won, bool again) => again ? new LoadGameData(default, won) { Daily = day } : null;
}
