namespace MarbleTubes.Levels.Codes;

/// <summary>
/// The 32 symbols a board code is written in: digits and upper-case letters without I, L, O and U,
/// so no two look or sound alike when a code is read out or copied off a screenshot. Read
/// case-insensitively.
/// </summary>
public static class CodeAlphabet
{
    public const string Symbols = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";

    /// <summary>The value 0–31 of <paramref name="c"/>, or -1 for a character that is no symbol.</summary>
    public static int ValueOf(char c)
    {
        var upper = char.ToUpperInvariant(c);
        return upper < 128 ? Symbols.IndexOf(upper, StringComparison.Ordinal) : -1;
    }

    public static char SymbolOf(int value) => Symbols[value];
}
