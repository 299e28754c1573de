using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text;

namespace MarbleTubes.Engine.Raylib;

/// <summary>
/// Pulls Inter's TrueType files out of the font package's assembly that the build places beside the
/// game. The assembly is only read as a file, never loaded, so nothing of that UI toolkit runs here.
/// </summary>
internal static class InterFont
{
    public const string AssemblyFileName = "Avalonia.Fonts.Inter.dll";
    public const string RegularPath = "/Assets/Inter-Regular.ttf";
    public const string BoldPath = "/Assets/Inter-Bold.ttf";

    private const string ResourceName = "!AvaloniaResources";

    public static string DefaultAssemblyPath => Path.Combine(AppContext.BaseDirectory, AssemblyFileName);

    /// <summary>Reads the regular and bold faces; throws with a readable message when the file is missing or not what we expect.</summary>
    public static (byte[] Regular, byte[] Bold) Read(string assemblyPath)
    {
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        var metadata = pe.GetMetadataReader();
        foreach (var handle in metadata.ManifestResources)
        {
            var resource = metadata.GetManifestResource(handle);
            if (!resource.Implementation.IsNil || !metadata.StringComparer.Equals(resource.Name, ResourceName))
            {
                continue;
            }

            var directory = pe.PEHeaders.CorHeader?.ResourcesDirectory
                ?? throw new InvalidDataException($"{assemblyPath} has no managed resources");
            var block = pe.GetSectionData(directory.RelativeVirtualAddress);
            var reader = block.GetReader((int)resource.Offset, block.Length - (int)resource.Offset);
            var length = reader.ReadInt32();
            var blob = reader.ReadBytes(length);
            return (Extract(blob, RegularPath), Extract(blob, BoldPath));
        }

        throw new InvalidDataException($"{assemblyPath} holds no {ResourceName}");
    }

    /// <summary>
    /// The bundle is an int32 index length, then the index (version, count, then path, offset, size
    /// per entry), then the files, with offsets counted from the end of the index.
    /// </summary>
    internal static byte[] Extract(byte[] bundle, string path)
    {
        using var reader = new BinaryReader(new MemoryStream(bundle, writable: false), Encoding.UTF8);
        var indexLength = reader.ReadInt32();
        var version = reader.ReadInt32();
        if (version != 2)
        {
            throw new InvalidDataException($"font bundle index version {version}, expected 2");
        }

        var count = reader.ReadInt32();
        var dataStart = sizeof(int) + indexLength;
        for (var i = 0; i < count; i++)
        {
            var name = reader.ReadString();
            var offset = reader.ReadInt32();
            var size = reader.ReadInt32();
            if (name != path)
            {
                continue;
            }

            if (offset < 0 || size <= 0 || (long)dataStart + offset + size > bundle.Length)
            {
                throw new InvalidDataException($"font bundle entry {path} points outside the bundle");
            }

            return bundle.AsSpan(dataStart + offset, size).ToArray();
        }

        throw new InvalidDataException($"font bundle has no {path}");
    }
}
