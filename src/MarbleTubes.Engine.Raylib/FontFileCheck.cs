using System.Buffers.Binary;

namespace MarbleTubes.Engine.Raylib;

/// <summary>
/// A look at a font file's table directory before raylib's TrueType reader sees it. That reader
/// trusts its input: a truncated or corrupt file makes it read past the buffer and take the
/// process down, where we would rather log a warning and draw with the fallback font.
/// </summary>
internal static class FontFileCheck
{
    private const uint TrueTypeVersion = 0x00010000;
    private const uint AppleTrueType = 0x74727565; // 'true'
    private const uint CompactFontFormat = 0x4F54544F; // 'OTTO'

    private static readonly uint[] AlwaysNeeded = [Tag("cmap"), Tag("head"), Tag("hhea"), Tag("hmtx"), Tag("maxp")];
    private static readonly uint[] OutlinesTrueType = [Tag("glyf"), Tag("loca")];
    private static readonly uint[] OutlinesCff = [Tag("CFF ")];

    /// <summary>Null when the directory is sound, else what is wrong with it.</summary>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12)
        {
            return "too short to be a font";
        }

        var version = BinaryPrimitives.ReadUInt32BigEndian(data);
        var outlines = version switch
        {
            TrueTypeVersion or AppleTrueType => OutlinesTrueType,
            CompactFontFormat => OutlinesCff,
            _ => null,
        };
        if (outlines is null)
        {
            return "not a single TrueType or OpenType font";
        }

        int tableCount = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (tableCount == 0 || 12 + (16L * tableCount) > data.Length)
        {
            return "table directory is cut off";
        }

        var found = 0;
        var all = (1 << (AlwaysNeeded.Length + outlines.Length)) - 1;
        for (var i = 0; i < tableCount; i++)
        {
            var record = data.Slice(12 + (16 * i), 16);
            var tag = BinaryPrimitives.ReadUInt32BigEndian(record);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if ((ulong)offset + length > (ulong)data.Length)
            {
                return $"table '{TagText(tag)}' lies past the end of the file";
            }

            var common = Array.IndexOf(AlwaysNeeded, tag);
            var outline = Array.IndexOf(outlines, tag);
            if (common >= 0)
            {
                found |= 1 << common;
            }
            else if (outline >= 0)
            {
                found |= 1 << (AlwaysNeeded.Length + outline);
            }
        }

        return found == all ? null : "required tables are missing";
    }

    private static uint Tag(string s) => ((uint)s[0] << 24) | ((uint)s[1] << 16) | ((uint)s[2] << 8) | s[3];

    private static string TagText(uint tag) =>
        new([(char)(tag >> 24), (char)((tag >> 16) & 0xFF), (char)((tag >> 8) & 0xFF), (char)(tag & 0xFF)]);
}
