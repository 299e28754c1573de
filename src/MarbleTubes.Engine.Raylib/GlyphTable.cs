using Raylib_cs;

namespace MarbleTubes.Engine.Raylib;

/// <summary>
/// Which of a font's glyphs draws a character, looked up without raylib's linear search per letter.
/// A character the atlas lacks draws as '?', as raylib's own text does.
/// </summary>
internal sealed class GlyphTable
{
    private const int Direct = 256;

    private readonly int[] _low = new int[Direct];
    private readonly Dictionary<int, int> _high = [];
    private readonly int _fallback;

    public unsafe GlyphTable(Font font)
    {
        Array.Fill(_low, -1);
        for (var i = font.GlyphCount - 1; i >= 0; i--)
        {
            // Walking backwards leaves the first glyph of a repeated character, the one raylib finds.
            var value = font.Glyphs[i].Value;
            if (value is >= 0 and < Direct)
            {
                _low[value] = i;
            }
            else
            {
                _high[value] = i;
            }
        }

        _fallback = Math.Max(0, _low['?']);
    }

    public int IndexOf(int codepoint)
    {
        if (codepoint is >= 0 and < Direct)
        {
            var i = _low[codepoint];
            return i >= 0 ? i : _fallback;
        }

        return _high.TryGetValue(codepoint, out var index) ? index : _fallback;
    }
}
