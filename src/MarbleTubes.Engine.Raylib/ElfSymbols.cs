using System.Buffers.Binary;
using System.Text;

namespace MarbleTubes.Engine.Raylib;

/// <summary>Just enough of ELF64 to read symbol values out of a shared library's .symtab.</summary>
internal static class ElfSymbols
{
    private const int SymbolTable = 2;

    /// <summary>A step that binds something through the library's symbols; false with the reason when it cannot.</summary>
    public delegate bool BindStep(out string? reason);

    /// <summary>
    /// Runs <paramref name="step"/> where the library keeps its symbols (Linux), turning the ways
    /// reading and resolving them can fail into a reason instead of an exception.
    /// </summary>
    public static bool TryBind(BindStep step, out string? reason)
    {
        reason = null;
        if (!OperatingSystem.IsLinux())
        {
            reason = "only the Linux library keeps the symbols it needs";
            return false;
        }

        try
        {
            return step(out reason);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException or ArgumentException)
        {
            reason = e.Message;
            return false;
        }
    }

    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var bytes = File.ReadAllBytes(path);
        var span = bytes.AsSpan();
        if (span.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1)
        {
            throw new InvalidDataException($"{path} is not a little-endian 64-bit ELF file");
        }

        var sectionOffset = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var ambiguous = new HashSet<string>(StringComparer.Ordinal);
        for (var s = 0; s < sectionCount; s++)
        {
            var header = Slice(span, sectionOffset + ((long)s * sectionSize), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable)
            {
                continue;
            }

            var tableOffset = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[24..]);
            var tableSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[32..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[40..]);
            var entrySize = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[56..]);
            var strings = Slice(span, sectionOffset + ((long)link * sectionSize), 64);
            var stringsOffset = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[24..]);
            var stringsSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[32..]);
            var stringTable = Slice(span, stringsOffset, stringsSize);
            if (entrySize < 24)
            {
                throw new InvalidDataException($"{path}: odd symbol size {entrySize}");
            }

            for (long at = 0; at + entrySize <= tableSize; at += entrySize)
            {
                var symbol = Slice(span, tableOffset + at, 24);
                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if (value == 0 || nameAt <= 0 || nameAt >= stringTable.Length)
                {
                    continue;
                }

                var rest = stringTable[nameAt..];
                var end = rest.IndexOf((byte)0);
                var name = Encoding.ASCII.GetString(end >= 0 ? rest[..end] : rest);
                if (!wanted.Contains(name))
                {
                    continue;
                }

                if (found.TryGetValue(name, out var earlier) && earlier != value)
                {
                    ambiguous.Add(name);
                }

                found[name] = value;
            }
        }

        foreach (var name in ambiguous)
        {
            found.Remove(name);
        }

        return found;
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> span, long offset, long length)
    {
        if (offset < 0 || length < 0 || offset + length > span.Length)
        {
            throw new InvalidDataException("ELF section points outside the file");
        }

        return span.Slice((int)offset, (int)length);
    }
}
