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

    /// <summary>
    /// The values of <paramref name="names"/> in the file's symbol tables; a name that two symbols
    /// give different values is left out. Only the headers and the symbol and string tables are
    /// read, and names are compared as bytes: the whole library is megabytes and holds thousands
    /// of symbols, and this runs while the window opens.
    /// </summary>
    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        using var file = File.OpenHandle(path);
        var length = RandomAccess.GetLength(file);
        var head = ReadAt(file, length, 0, 64);
        if (head[0] != 0x7F || head[1] != (byte)'E' || head[2] != (byte)'L' || head[3] != (byte)'F' || head[4] != 2 || head[5] != 1)
        {
            throw new InvalidDataException($"{path} is not a little-endian 64-bit ELF file");
        }

        var sectionOffset = (long)BinaryPrimitives.ReadUInt64LittleEndian(head.AsSpan(0x28));
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(head.AsSpan(0x3A));
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(head.AsSpan(0x3C));
        if (sectionCount > 0 && sectionSize < 64)
        {
            throw new InvalidDataException($"{path}: odd section header size {sectionSize}");
        }

        var sections = ReadAt(file, length, sectionOffset, (long)sectionCount * sectionSize);
        var wanted = names.Select(n => (Name: n, Bytes: Encoding.ASCII.GetBytes(n))).ToArray();
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var ambiguous = new HashSet<string>(StringComparer.Ordinal);
        for (var s = 0; s < sectionCount; s++)
        {
            var header = sections.AsSpan(s * sectionSize, 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable)
            {
                continue;
            }

            var tableOffset = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[24..]);
            var tableSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[32..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[40..]);
            var entrySize = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[56..]);
            if (link < 0 || link >= sectionCount)
            {
                throw new InvalidDataException("ELF symbol table links to no section");
            }

            if (entrySize < 24)
            {
                throw new InvalidDataException($"{path}: odd symbol size {entrySize}");
            }

            var strings = sections.AsSpan(link * sectionSize, 64);
            var stringTable = ReadAt(file, length, (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[24..]), (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[32..]));
            var table = ReadAt(file, length, tableOffset, tableSize);
            for (long at = 0; at + entrySize <= tableSize; at += entrySize)
            {
                var symbol = table.AsSpan((int)at, 24);
                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if (value == 0 || nameAt <= 0 || nameAt >= stringTable.Length)
                {
                    continue;
                }

                var rest = stringTable.AsSpan(nameAt);
                foreach (var (name, bytes) in wanted)
                {
                    if (rest.Length <= bytes.Length || rest[bytes.Length] != 0 || !rest.StartsWith(bytes))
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
        }

        foreach (var name in ambiguous)
        {
            found.Remove(name);
        }

        return found;
    }

    private static byte[] ReadAt(Microsoft.Win32.SafeHandles.SafeFileHandle file, long fileLength, long offset, long count)
    {
        if (offset < 0 || count < 0 || offset + count > fileLength || count > int.MaxValue)
        {
            throw new InvalidDataException("ELF section points outside the file");
        }

        var bytes = new byte[count];
        var done = 0;
        while (done < bytes.Length)
        {
            var read = RandomAccess.Read(file, bytes.AsSpan(done), offset + done);
            if (read == 0)
            {
                throw new InvalidDataException("ELF file ended early");
            }

            done += read;
        }

        return bytes;
    }
}
