/*
 * Turns a PNG file into an RGBA array that tests can query by pixel. Reading walks the chunks,
 * joins the compressed data, inflates it and then undoes the row filters from top to bottom, as
 * each row may depend on the one above. Palette and greyscale images are refused.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace MarbleTubes.TestSupport;

/// <summary>Just enough PNG reading for pixel checks: 8-bit RGB or RGBA, not interlaced.</summary>
public sealed class Png
{
    private readonly byte[] _rgba;

    private Png(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // Four bytes per pixel, row by row: at width 10, pixel (1, 2) starts at (20 + 1) * 4 =
            // 84.
            var i = ((y * Width) + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
        }
    }

    public static Png Read(string path)
    {
        var data = File.ReadAllBytes(path);
        // Skips the eight-byte PNG signature without checking it.
        var pos = 8;
        int width = 0, height = 0, colorType = 0;
        using var idat = new MemoryStream();
        while (pos < data.Length)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // Byte 8 of the header is the bit depth and byte 12 the interlace method; the
                // unfiltering below relies on both.
                if (body[8] != 8 || body[12] != 0)
                {
                    throw new NotSupportedException("only 8-bit non-interlaced PNG");
                }

                colorType = body[9];
            }
            else if (type == "IDAT")
            {
                // The IDAT chunks form one zlib stream that may be split anywhere, so they are
                // joined before inflating.
                idat.Write(body);
            }

            // The 12 covers length, type and checksum, four bytes each; the checksum is not
            // verified.
            pos += 12 + len;
        }

        var bpp = colorType switch
        {
            2 => 3,
            6 => 4,
            _ => throw new NotSupportedException($"PNG colour type {colorType}"),
        };
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var src = raw.ToArray();
        var stride = width * bpp;
        // Starts as zeros, which is what the filters expect above the first row.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            // Each inflated row is one filter byte followed by the pixel bytes, hence stride + 1.
            var filter = src[y * (stride + 1)];
            Array.Copy(src, (y * (stride + 1)) + 1, cur, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                // Left, above and above-left, zero outside the image. The left byte comes from the
                // current row, already unfiltered, so this must run left to right. The sum wraps
                // at 256: 200 + 100 gives 44.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                cur[i] = (byte)(cur[i] + filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                });
            }

            for (var x = 0; x < width; x++)
            {
                var o = ((y * width) + x) * 4;
                rgba[o] = cur[x * bpp];
                rgba[o + 1] = cur[(x * bpp) + 1];
                rgba[o + 2] = cur[(x * bpp) + 2];
                rgba[o + 3] = bpp == 4 ? cur[(x * bpp) + 3] : (byte)255;
            }

            (prev, cur) = (cur, prev);
        }

        return new Png(width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, ties going to a, then b. For 10, 20, 15 the
        // estimate is 15, so c wins.
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
