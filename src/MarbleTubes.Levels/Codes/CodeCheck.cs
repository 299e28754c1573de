namespace MarbleTubes.Levels.Codes;

/// <summary>
/// The two check symbols of a code: a 10-bit CRC over its symbols, five bits each. A CRC of degree
/// ten catches every error confined to ten consecutive bits, so any one changed symbol (five bits),
/// and any two neighbouring ones, always fails the check.
/// </summary>
public static class CodeCheck
{
    // x^10 + x^9 + x^5 + x^4 + x + 1, the x^10 term implied.
    private const int Polynomial = 0x233;
    private const int Mask = 0x3FF;

    public const int Symbols = 2;

    public static int Of(ReadOnlySpan<int> symbols)
    {
        var crc = 0;
        foreach (var symbol in symbols)
        {
            for (var bit = 4; bit >= 0; bit--)
            {
                var top = ((crc >> 9) & 1) ^ ((symbol >> bit) & 1);
                crc = (crc << 1) & Mask;
                if (top != 0)
                {
                    crc ^= Polynomial;
                }
            }
        }

        return crc;
    }

    /// <summary>The check as two symbols, high five bits first.</summary>
    public static (int High, int Low) Split(int check) => (check >> 5, check & 31);
}
