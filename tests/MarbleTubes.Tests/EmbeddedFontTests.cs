using System.Buffers.Binary;
using System.Reflection;
using System.Text;
using MarbleTubes.Engine.Raylib;

namespace MarbleTubes.Tests;

/// <summary>
/// The faces the build takes out of the font package and embeds in the window backend: a single-file
/// or native game has no other copy, so a build that left one out or cut it short must fail here.
/// </summary>
public sealed class EmbeddedFontTests
{
    private static readonly Assembly Backend = typeof(RaylibBackend).Assembly;

    [Theory]
    [InlineData("MarbleTubes.Fonts.Inter-Regular.ttf", "Regular")]
    [InlineData("MarbleTubes.Fonts.Inter-Bold.ttf", "Bold")]
    public void Each_face_is_embedded_whole_and_is_the_face_it_is_named_after(string resource, string style)
    {
        var ttf = Read(resource);
        Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(ttf));
        var tables = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(4));
        for (var i = 0; i < tables; i++)
        {
            var record = ttf.AsSpan(12 + (16 * i), 16);
            var end = (long)BinaryPrimitives.ReadUInt32BigEndian(record[8..]) + BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            Assert.True(end <= ttf.Length, $"{resource}: table {i} ends at {end}, past the file's {ttf.Length} bytes");
        }

        // The name table spells family and style in UTF-16 big-endian on the Windows platform.
        Assert.Contains("Inter", Utf16(ttf), StringComparison.Ordinal);
        Assert.Contains(style, Utf16(ttf), StringComparison.Ordinal);
    }

    [Fact]
    public void The_faces_licence_is_embedded_beside_them_and_ships_as_a_file()
    {
        var text = Encoding.UTF8.GetString(Read("MarbleTubes.Fonts.Inter-OFL.txt"));
        Assert.Contains("SIL OPEN FONT LICENSE", text, StringComparison.Ordinal);
        Assert.Contains("The Inter Project Authors", text, StringComparison.Ordinal);
        Assert.Equal(text, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "licenses", "Inter-OFL.txt")));
    }

    private static byte[] Read(string name)
    {
        using var stream = Backend.GetManifestResourceStream(name);
        Assert.True(stream is not null, $"{name} is not embedded (have: {string.Join(", ", Backend.GetManifestResourceNames())})");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    private static string Utf16(byte[] ttf) => Encoding.BigEndianUnicode.GetString(ttf);
}
