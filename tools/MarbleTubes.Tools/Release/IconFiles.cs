using System.Buffers.Binary;
using System.IO.Compression;
using MarbleTubes.Art;

namespace MarbleTubes.Tools.Release;

/// <summary>
/// The game's icon as files: a PNG for the Linux desktop entry, and a Windows .ico whose small sizes
/// are plain bitmaps (what every Windows shell reads) and whose 256-pixel size is a PNG (as Windows
/// itself stores it). Both are made from <see cref="AppIcon"/>, byte for byte the same each time.
/// </summary>
internal static class IconFiles
{
    /// <summary>Where the Windows executable's icon lives, from the repository's root; the game's project names it.</summary>
    public static readonly string IcoPath = Path.Combine("src", "MarbleTubes", "Art", "marbletubes.ico");

    public static byte[] Png(int size) => EncodePng(size, AppIcon.Render(size));

    public static byte[] Ico()
    {
        var sizes = AppIcon.FileSizes;
        var images = sizes.Select(size => size >= 256 ? EncodePng(size, AppIcon.Render(size)) : Bitmap(size, AppIcon.Render(size))).ToArray();
        using var output = new MemoryStream();
        Span<byte> header = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(header[2..], 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], (ushort)sizes.Length);
        output.Write(header);
        var offset = 6 + (16 * sizes.Length);
        Span<byte> entry = stackalloc byte[16];
        for (var i = 0; i < sizes.Length; i++)
        {
            entry.Clear();
            entry[0] = (byte)(sizes[i] >= 256 ? 0 : sizes[i]); // 0 means 256
            entry[1] = entry[0];
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], images[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            output.Write(entry);
            offset += images[i].Length;
        }

        foreach (var image in images)
        {
            output.Write(image);
        }

        return output.ToArray();
    }

    // A 32-bit device-independent bitmap as an icon holds it: the header says twice the height (the
    // colour rows, then a 1-bit mask), rows bottom up in B, G, R, A; the alpha channel does the work,
    // so the mask stays all clear.
    private static byte[] Bitmap(int size, byte[] rgba)
    {
        var maskRow = ((size + 31) / 32) * 4;
        var bytes = new byte[40 + (size * size * 4) + (maskRow * size)];
        var b = bytes.AsSpan();
        BinaryPrimitives.WriteInt32LittleEndian(b, 40);
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], size);
        BinaryPrimitives.WriteInt32LittleEndian(b[8..], size * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(b[12..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(b[14..], 32);
        BinaryPrimitives.WriteInt32LittleEndian(b[20..], (size * size * 4) + (maskRow * size));
        var at = 40;
        for (var y = size - 1; y >= 0; y--)
        {
            for (var x = 0; x < size; x++)
            {
                var i = ((y * size) + x) * 4;
                bytes[at++] = rgba[i + 2];
                bytes[at++] = rgba[i + 1];
                bytes[at++] = rgba[i];
                bytes[at++] = rgba[i + 3];
            }
        }

        return bytes;
    }

    /// <summary>An 8-bit RGBA PNG, unfiltered rows in one zlib stream.</summary>
    public static byte[] EncodePng(int size, byte[] rgba)
    {
        using var output = new MemoryStream();
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), size);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(output, "IHDR", header);

        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (var y = 0; y < size; y++)
            {
                z.WriteByte(0); // no filter
                z.Write(rgba, y * size * 4, size * 4);
            }
        }

        Chunk(output, "IDAT", packed.ToArray());
        Chunk(output, "IEND", []);
        return output.ToArray();
    }

    private static void Chunk(Stream output, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        output.Write(four);
        var typed = new byte[4 + data.Length];
        for (var i = 0; i < 4; i++)
        {
            typed[i] = (byte)type[i];
        }

        data.CopyTo(typed, 4);
        output.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc32(typed));
        output.Write(four);
    }

    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        var c = (uint)n;
        for (var k = 0; k < 8; k++)
        {
            c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }

        return c;
    }).ToArray();

    private static uint Crc32(byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        }

        return c ^ 0xFFFFFFFFu;
    }
}
