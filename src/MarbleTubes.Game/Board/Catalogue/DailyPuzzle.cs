using System.Globalization;
using MarbleTubes.Engine.Core;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Services;
using MarbleTubes.Game.Services.Save;
using MarbleTubes.Levels;
using MarbleTubes.Levels.Generation;
namespace MarbleTubes.Game.Board.Catalogue;

/// <summary>
/// One puzzle per calendar day, dealt by the level generator from the date alone, so every player
/// gets the same board on the same day without asking a server, and it is proven solvable with its
/// fewest moves known like any shipped level. The streak counts consecutive days solved.
/// </summary>
public static class DailyPuzzle
{
    /// <summary>The number the daily level carries; shipped levels start at 1.</summary>
    public const int LevelNo = 1;

    private static readonly PerEngine<Calendar> S = new(() => new Calendar());

    /// <summary>Fixes "today" (tests and tools); null goes back to the machine's local date.</summary>
    public static void SetToday(GameEngine engine, DateOnly? day) => S.In(engine).Fixed = day;

    /// <summary>The player's calendar day by the engine's wall clock, unless one was fixed.</summary>
    public static DateOnly TodayIn(GameEngine engine)
    {
        if (S.In(engine).Fixed is { } fixedDay)
        {
            return fixedDay;
        }

        try
        {
            return DateOnly.FromDateTime(engine.WallClock.GetLocalNow().DateTime);
        }
        catch (ArgumentOutOfRangeException)
        {
            // A clock at an end of the calendar whose local time would fall past it: its UTC day is the nearest there is.
            return DateOnly.FromDateTime(engine.WallClock.GetUtcNow().UtcDateTime);
        }
    }

    /// <summary>The day's level, with its optimum; the same for a date on every machine.</summary>
    public static Level For(DateOnly day)
    {
        var cache = S.Value;
        if (cache.Day == day && cache.Level is { } cached)
        {
            return cached;
        }

        var level = Generate(day);
        cache.Day = day;
        cache.Level = level;
        return level;
    }

    /// <summary>Deals the day's board. Six colours and two spare tubes: a Normal-sized board, a few minutes of play.</summary>
    public static Level Generate(DateOnly day)
    {
        var settings = new GeneratorSettings
        {
            _targetSwapRange = new IntRange(9, 12),
            _targetGroupRange = new IntRange(6, 6),
            _extraHolderRange = new IntRange(2, 2),
            _targetLevelCount = 1,
            Seed = 0xDA11_0000_0000UL + (ulong)day.DayNumber,
            MaxSolverStates = 400_000,
        };
        var generated = LevelSetGenerator.Generate(settings)[0];
        return new Level(LevelNo, generated.Board) { Optimal = generated.OptimalMoves };
    }

    public static string Key(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>Whether the day's puzzle has been solved.</summary>
    public static bool IsSolved(DateOnly day) => GamePrefs.DailyStars(day).Get() > 0;

    /// <summary>The streak as it stands on <paramref name="today"/>: it lives on while yesterday's or today's puzzle is the last solved.</summary>
    public static int StreakOn(DateOnly today)
    {
        var last = LastSolved();
        return last is { } d && (d == today || IsDayBefore(d, today)) ? GamePrefs.DailyStreak.Get() : 0;
    }

    /// <summary>
    /// The streak a win on <paramref name="day"/> leaves, or null when it stays as it is: a second win
    /// of the last solved day, or an older puzzle (a clock set back). The count never passes the days
    /// the calendar holds.
    /// </summary>
    public static int? StreakAfterWin(DateOnly? last, int streak, DateOnly day)
    {
        if (last is { } l && l >= day)
        {
            return null;
        }

        return last is { } before && IsDayBefore(before, day) ? Math.Clamp(streak, 0, MaxStreak - 1) + 1 : 1;
    }

    /// <summary>Longest streak there can be: one a day over the whole calendar.</summary>
    public const int MaxStreak = 3_652_059;

    /// <summary>Whether <paramref name="earlier"/> is the day before <paramref name="day"/>; counted in day numbers, so the calendar's first day has none before it and no step past an end can throw.</summary>
    public static bool IsDayBefore(DateOnly earlier, DateOnly day) => earlier.DayNumber == day.DayNumber - 1;

    /// <summary>The day whose puzzle was solved last, or null before the first (or when the kept day cannot be read).</summary>
    public static DateOnly? LastSolved() =>
        DateOnly.TryParseExact(GamePrefs.DailyLastSolved.Get(), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : null;

    private sealed class Calendar
    {
        public DateOnly? Fixed;
        public DateOnly Day;
        public Level? Level;
    }
}
