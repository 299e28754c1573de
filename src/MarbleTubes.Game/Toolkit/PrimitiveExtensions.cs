namespace MarbleTubes.Game.Toolkit;

/// <summary>Helpers on plain numbers.</summary>
public static class PrimitiveExtensions
{
    /// <summary>
    /// Drops the last <paramref name="digit"/> decimal digits toward zero: 1234 to 1200 with 2, −1234 to
    /// −1200. A negative digit count gives 0. Counted in 64 bits so a large digit count cannot wrap.
    /// </summary>
    public static int FloorTo(this int value, int digit)
    {
        if (digit < 0)
        {
            return 0;
        }

        var m = 1L;
        for (var i = 0; i < digit && m <= int.MaxValue; i++)
        {
            m *= 10;
        }

        return (int)(value / m * m);
    }
}
