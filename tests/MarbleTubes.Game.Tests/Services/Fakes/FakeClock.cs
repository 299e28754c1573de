namespace MarbleTubes.Game.Tests.Services.Fakes;

/// <summary>A wall clock that stands where the test puts it.</summary>
public sealed class FakeClock(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => Now;

    /// <summary>Noon UTC on the given day of 2026.</summary>
    public static DateTimeOffset Day(int dayOfYear, int year = 2026) => new DateTimeOffset(year, 1, 1, 12, 0, 0, TimeSpan.Zero).AddDays(dayOfYear - 1);
}
