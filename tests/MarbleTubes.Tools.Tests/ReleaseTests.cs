/*
 * Checks what a release is made of: the committed icon against the painted one, the licence
 * notices, the folders and archives built from a publish, and the menu installer. The packing test
 * lays out a fake publish with Fake, runs it through Assemble and Pack, and reads the result back
 * with ReadTar. The same kind of checks run on real archives when an environment variable names
 * their folder, with small PE readers inspecting the Windows program. ReadTar and ReadZip load
 * entries fully into memory, so the assertions work on plain dictionaries after the archive is
 * closed.
 */
using System.Buffers.Binary;
using System.Formats.Tar;
using System.IO.Compression;
using MarbleTubes.Art;
using MarbleTubes.TestSupport;
using MarbleTubes.Tools.Release;

namespace MarbleTubes.Tools.Tests;

/// <summary>
/// The release: the icon the Windows build embeds, the notices every shipped part needs, the
/// player's folder laid out from a publish, and (where CI hands them over) the real archives.
/// </summary>
public sealed class ReleaseTests
{
    private static readonly string Repository = ReleaseBuilder.FindRepository(AppContext.BaseDirectory)!;
    /// <summary>
    /// Heights as fractions of the icon's size, each falling on a different marble.
    /// </summary>
    private static readonly float[] MarbleRows = [0.28f, 0.52f, 0.75f];

    [Fact]
    public void The_committed_windows_icon_is_the_one_the_art_paints()
    {
        // The comparison is byte for byte, so painting and encoding the icon must give the same
        // bytes on each run.
        var committed = File.ReadAllBytes(Path.Combine(Repository, IconFiles.IcoPath));
        Assert.True(committed.AsSpan().SequenceEqual(IconFiles.Ico()),
            $"{IconFiles.IcoPath} is out of date with Art/AppIcon.cs: run 'dotnet run --project tools/MarbleTubes.Tools -- release --write-icon' and commit it");
    }

    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(256)]
    public void The_icon_is_a_rounded_square_with_opaque_marbles(int size)
    {
        var rgba = AppIcon.Render(size);
        // Pixels are four bytes, row by row, with alpha last. At size 16 the point (0.5, 0.1) is
        // column 8, row 1, so its alpha is at (1 * 16 + 8) * 4 + 3 = 99.
        byte Alpha(float x, float y) => rgba[((((int)(y * size) * size) + (int)(x * size)) * 4) + 3];
        Assert.Equal(0, Alpha(0, 0)); // the corner is cut away
        Assert.Equal(255, Alpha(0.5f, 0.5f)); // the middle marble
        Assert.Equal(255, Alpha(0.5f, 0.1f)); // the square, above the tube

        // Three marbles of three colours down the tube's middle.
        var colours = MarbleRows.Select(y => ((((int)(y * size) * size) + (size / 2)) * 4)).Select(i => (rgba[i], rgba[i + 1], rgba[i + 2])).Distinct();
        // The samples lie in the centre column; at size 16 they are rows 4, 8 and 12. Distinct
        // compares whole RGB triples, so two marbles of one colour would leave fewer than three.
        Assert.Equal(3, colours.Count());
    }

    [Fact]
    public void The_icon_file_holds_every_size_as_windows_reads_it()
    {
        var ico = IconFiles.Ico();
        // In the ICO header the 16-bit type at offset 2 is 1 for icons, and the number of images
        // follows at offset 4.
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.Equal(AppIcon.FileSizes.Length, count);
        for (var i = 0; i < count; i++)
        {
            // Entries are 16 bytes each and start right after the 6-byte header. Their order has
            // to match AppIcon.FileSizes.
            var entry = ico.AsSpan(6 + (16 * i));
            // The width is a single byte, which cannot hold 256; the format writes 0 for it.
            var size = entry[0] == 0 ? 256 : entry[0];
            Assert.Equal(AppIcon.FileSizes[i], size);
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.True(offset + length <= ico.Length);
            var image = ico.AsSpan(offset, length);
            if (size == 256)
            {
                // The 256 pixel image is stored as a PNG, recognised by the start of its
                // signature; smaller ones are bitmaps that begin with a 40-byte header.
                Assert.True(image[..4].SequenceEqual((byte[])[0x89, (byte)'P', (byte)'N', (byte)'G']));
            }
            else
            {
                Assert.Equal(40, BinaryPrimitives.ReadInt32LittleEndian(image));
                Assert.Equal(size * 2, BinaryPrimitives.ReadInt32LittleEndian(image[8..])); // colour rows and mask
            }
        }
    }

    /// <summary>
    /// Each row pairs the files of a release with the notices that should be reported missing.
    /// Complete sets for Linux and Windows expect nothing, filtered sets expect just what was
    /// filtered out, and a set without notices expects all of them.
    /// </summary>
    public static TheoryData<string[], string[]> NoticeCases => new()
    {
        { ["marbletubes", "libraylib.so", .. ReleaseNotices.All], [] },
        { ["marbletubes.exe", "raylib.dll", .. ReleaseNotices.All], [] },
        { ["marbletubes", "libraylib.so", .. ReleaseNotices.All.Where(n => !n.Contains("raylib-LICENSE", StringComparison.Ordinal))], ["licenses/raylib-LICENSE.txt"] },
        { ["marbletubes.exe", "raylib.dll", .. ReleaseNotices.All.Where(n => !n.Contains("Inter", StringComparison.Ordinal) && !n.Contains("dotnet-LICENSE", StringComparison.Ordinal))], ["licenses/dotnet-LICENSE.txt", "licenses/Inter-OFL.txt"] },
        { ["marbletubes", "libraylib.so"], [.. ReleaseNotices.All] },
    };

    [Theory]
    [MemberData(nameof(NoticeCases))]
    public void Each_shipped_part_needs_its_notice(string[] files, string[] missing)
    {
        // Missing returns a text whose first word is the notice's path, so those paths must not
        // contain spaces. Both sides are sorted, so the order of reporting does not matter.
        var found = ReleaseNotices.Missing(files).Select(m => m.Split(' ')[0]).Order(StringComparer.Ordinal);
        Assert.Equal(missing.Order(StringComparer.Ordinal), found);
    }

    [Fact]
    public void Every_notice_a_release_needs_is_committed()
    {
        // The font's licence lives beside the font; the rest in licenses/, the game's own at the root.
        foreach (var notice in ReleaseNotices.All)
        {
            var name = Path.GetFileName(notice);
            var source = name switch
            {
                "MarbleTubes-LICENSE.txt" => Path.Combine(Repository, "LICENSE"),
                "Inter-OFL.txt" => Path.Combine(Repository, "src", "MarbleTubes.Engine.Raylib", "Fonts", name),
                _ => Path.Combine(Repository, "licenses", name),
            };
            // The existence test comes first because Length throws for a missing file. The 500
            // byte minimum also rejects a stub in place of a licence text.
            Assert.True(File.Exists(source) && new FileInfo(source).Length > 500, $"{source} is missing or empty");
        }
    }

    [Fact]
    public void A_linux_publish_becomes_a_players_folder_and_a_symbols_folder()
    {
        using var dir = new TempFolder();
        var published = dir.File("publish");
        var linux = ReleaseBuilder.Platforms.Single(p => p.Rid == "linux-x64");
        // Besides the game this publish holds a .dbg and an .xml file, neither of which may reach
        // the player. All notices are included so that the check for missing ones can come out
        // empty.
        Fake(published, ["marbletubes", "marbletubes.dbg", "libraylib.so", "MarbleTubes.Game.xml", "content/modes.json", "content/levels/Easy.json", .. ReleaseNotices.All]);

        var (player, symbols) = ReleaseBuilder.Assemble(published, linux, "9.8.7", dir.File("stage"));
        var archive = dir.File(linux.Archive("9.8.7"));
        var symbolArchive = dir.File(linux.Archive("9.8.7", symbols: true));
        ReleaseBuilder.Pack(player, archive, zip: false);
        ReleaseBuilder.Pack(symbols, symbolArchive, zip: false);

        Assert.Equal("MarbleTubes-9.8.7-linux-x64.tar.gz", Path.GetFileName(archive));
        var entries = ReadTar(archive);
        Assert.All(entries.Keys, name => Assert.StartsWith("MarbleTubes-9.8.7/", name, StringComparison.Ordinal));
        // Directories are dropped and the top folder is cut off, because the notices are listed by
        // paths relative to the player's folder.
        var files = entries.Where(e => e.Value.Type == TarEntryType.RegularFile).ToDictionary(e => e.Key["MarbleTubes-9.8.7/".Length..], e => e.Value);
        Assert.DoesNotContain(files.Keys, ReleaseBuilder.IsSymbols);
        Assert.DoesNotContain("MarbleTubes.Game.xml", files.Keys);
        Assert.Empty(ReleaseNotices.Missing(files.Keys));
        // The first four are not in the fake publish and must be added by the release code; the
        // level file shows that nested content is kept.
        foreach (var expected in (string[])["README.txt", "marbletubes.desktop", "marbletubes.png", "install.sh", "content/levels/Easy.json"])
        {
            Assert.Contains(expected, files.Keys);
        }

        // Fake writes plain files without an execute bit, so the bits seen here are set by the
        // release code.
        Assert.True(files["marbletubes"].Mode.HasFlag(UnixFileMode.UserExecute));
        Assert.True(files["install.sh"].Mode.HasFlag(UnixFileMode.OtherExecute));
        Assert.False(files["README.txt"].Mode.HasFlag(UnixFileMode.UserExecute));
        Assert.Contains("MarbleTubes 9.8.7", files["README.txt"].Text, StringComparison.Ordinal);
        Assert.Contains("Exec=marbletubes", files["marbletubes.desktop"].Text, StringComparison.Ordinal);
        // The "\n" matters: with a carriage return before it the kernel would look for an
        // interpreter named "/bin/sh\r".
        Assert.StartsWith("#!/bin/sh\n", files["install.sh"].Text, StringComparison.Ordinal);

        Assert.Equal(["MarbleTubes-9.8.7-symbols/marbletubes.dbg"], ReadTar(symbolArchive).Where(e => e.Value.Type == TarEntryType.RegularFile).Select(e => e.Key));
    }

    [Fact]
    public void The_installer_puts_an_entry_that_starts_the_game_from_its_folder_into_the_menus()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "the installer is a Linux shell script");
        using var dir = new TempFolder();
        // The space in the folder name makes the test fail if the script or the Exec line leaves
        // the path unquoted.
        var game = Directory.CreateDirectory(dir.File("My Games/MarbleTubes")).FullName;
        File.WriteAllText(Path.Combine(game, PlayerFiles.DesktopName), PlayerFiles.DesktopEntry());
        File.WriteAllText(Path.Combine(game, PlayerFiles.InstallerName), PlayerFiles.Installer());
        File.WriteAllBytes(Path.Combine(game, PlayerFiles.IconName), IconFiles.Png(32));
        var share = dir.File("share");

        Assert.Equal(0, Sh(Path.Combine(game, PlayerFiles.InstallerName), share));
        var entry = File.ReadAllText(Path.Combine(share, "applications", "marbletubes.desktop"));
        // The shipped entry says just Exec=marbletubes; the installer must replace that with the
        // quoted absolute path, since the game's folder is not on the PATH.
        Assert.Contains($"Exec=\"{game}/marbletubes\"\n", entry, StringComparison.Ordinal);
        var icon = Path.Combine(share, "icons", "hicolor", "256x256", "apps", "marbletubes.png");
        Assert.Contains($"Icon={icon}\n", entry, StringComparison.Ordinal);
        Assert.True(File.Exists(icon));

        // Running it with --remove must take away both files the first run created.
        Assert.Equal(0, Sh(Path.Combine(game, PlayerFiles.InstallerName), share, "--remove"));
        Assert.False(File.Exists(Path.Combine(share, "applications", "marbletubes.desktop")));
        Assert.False(File.Exists(icon));
    }

    /// <summary>
    /// The archives CI made with the release command (MARBLETUBES_RELEASE_DIR names their folder):
    /// what the player unpacks has every notice, no debug symbols, and on Windows a windowed program
    /// with an icon.
    /// </summary>
    [Fact]
    public void The_release_archives_ship_their_notices_and_no_symbols()
    {
        var folder = Environment.GetEnvironmentVariable("MARBLETUBES_RELEASE_DIR");
        Assert.SkipWhen(string.IsNullOrEmpty(folder), "no release archives given (CI sets MARBLETUBES_RELEASE_DIR after the release command)");
        // The archives must carry the same version as the build under test, as their names and top
        // folder are derived from it.
        var version = AppVersion.Number;
        var top = $"MarbleTubes-{version}/";
        foreach (var platform in ReleaseBuilder.Platforms)
        {
            var archive = Path.Combine(folder!, platform.Archive(version));
            Assert.True(File.Exists(archive), $"{archive} was not made");
            Assert.True(File.Exists(Path.Combine(folder!, platform.Archive(version, symbols: true))), "no symbols archive beside " + archive);
            // Both formats are reduced to a map from full path to content without directories, so
            // the checks below serve either platform.
            var files = platform.Zip
                ? ReadZip(archive)
                : ReadTar(archive).Where(e => e.Value.Type == TarEntryType.RegularFile).ToDictionary(e => e.Key, e => e.Value.Data);
            Assert.All(files.Keys, name => Assert.StartsWith(top, name, StringComparison.Ordinal));
            var names = files.Keys.Select(k => k[top.Length..]).ToList();
            Assert.DoesNotContain(names, ReleaseBuilder.IsSymbols);
            Assert.Empty(ReleaseNotices.Missing(names));
            Assert.Contains("README.txt", names);
            Assert.Contains(platform.Executable, names);
            if (platform.Zip)
            {
                var exe = files[top + platform.Executable];
                Assert.Equal(2, PeSubsystem(exe)); // IMAGE_SUBSYSTEM_WINDOWS_GUI: no console window
                Assert.Contains(14, PeResourceTypes(exe)); // RT_GROUP_ICON
            }
            else
            {
                Assert.Contains("marbletubes.desktop", names);
                Assert.Contains("marbletubes.png", names);
            }
        }
    }

    private static void Fake(string root, IEnumerable<string> files)
    {
        foreach (var file in files)
        {
            var path = Path.Combine(root, file);
            // Names such as content/levels/Easy.json need their parent folders first; WriteAllText
            // does not create them.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "x " + file);
        }
    }

    private static int Sh(string script, string share, params string[] args)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("/bin/sh") { RedirectStandardOutput = true, RedirectStandardError = true };
        // The script is handed to /bin/sh as an argument, so it runs even though the test wrote it
        // without an execute bit.
        psi.ArgumentList.Add(script);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        // Redirects the installer's output to the test's folder, keeping the menus of whoever runs
        // the tests untouched.
        psi.Environment["XDG_DATA_HOME"] = share;
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Standard output is drained in the background while standard error is read to its end.
        // Reading one after the other could deadlock once the script fills the pipe that nobody is
        // reading.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        // A failing script ends the test here with its own output as the message, so callers only
        // ever get 0 back.
        Assert.True(p.ExitCode == 0, error + output.Result);
        return p.ExitCode;
    }

    private sealed record TarFile(TarEntryType Type, UnixFileMode Mode, byte[] Data)
    {
        public string Text => System.Text.Encoding.UTF8.GetString(Data);
    }

    private static Dictionary<string, TarFile> ReadTar(string path)
    {
        var entries = new Dictionary<string, TarFile>();
        using var gz = new GZipStream(File.OpenRead(path), CompressionMode.Decompress);
        using var tar = new TarReader(gz);
        while (tar.GetNextEntry() is { } entry)
        {
            using var data = new MemoryStream();
            // DataStream is null for entries without data, such as directories, which leaves an
            // empty array. The copy must happen before the next entry is requested, because the
            // compressed stream only moves forward.
            entry.DataStream?.CopyTo(data);
            // Add throws on a repeated name, so an archive holding the same entry twice fails the
            // test.
            entries.Add(entry.Name, new TarFile(entry.EntryType, entry.Mode, data.ToArray()));
        }

        return entries;
    }

    private static Dictionary<string, byte[]> ReadZip(string path)
    {
        using var zip = ZipFile.OpenRead(path);
        // Zip entries that end in '/' are folders. ToDictionary reads the contents at once, while
        // the archive is still open.
        return zip.Entries.Where(e => !e.FullName.EndsWith('/')).ToDictionary(e => e.FullName, e =>
        {
            using var from = e.Open();
            using var to = new MemoryStream();
            from.CopyTo(to);
            return to.ToArray();
        });
    }

    /// <summary>
    /// The 32-bit value at 0x3C is the offset of the PE signature; the optional header follows
    /// after 4 signature bytes and the 20-byte file header. The callers expect a well-formed
    /// program, as nothing is validated.
    /// </summary>
    private static int OptionalHeader(byte[] pe) => BinaryPrimitives.ReadInt32LittleEndian(pe.AsSpan(0x3C)) + 24;

    /// <summary>
    /// The subsystem field is at offset 68 in both the 32-bit and the 64-bit layout, so no
    /// distinction is needed here.
    /// </summary>
    private static int PeSubsystem(byte[] pe) => BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(OptionalHeader(pe) + 68));

    // The resource directory's top level lists the resource types the file holds.
    private static List<int> PeResourceTypes(byte[] pe)
    {
        var optional = OptionalHeader(pe);
        var header = optional - 24;
        // 0x20B marks the 64-bit layout (PE32+), whose wider fields move the data directories from
        // offset 96 to 112.
        var plus = BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(optional)) == 0x20B;
        // Data directories take 8 bytes each and resources are the third, hence the 16. The value
        // is an address in the loaded image, not a file offset.
        var rva = BinaryPrimitives.ReadInt32LittleEndian(pe.AsSpan(optional + (plus ? 112 : 96) + 16));
        var sections = BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(header + 6));
        // The section table begins where the optional header ends, and the size of that header is
        // stored in the file header.
        var table = optional + BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(header + 20));
        for (var i = 0; i < sections; i++)
        {
            var s = pe.AsSpan(table + (40 * i));
            var (size, va, raw) = (BinaryPrimitives.ReadInt32LittleEndian(s[8..]), BinaryPrimitives.ReadInt32LittleEndian(s[12..]), BinaryPrimitives.ReadInt32LittleEndian(s[20..]));
            // Finds the section that contains the address and turns it into a file offset. With va
            // 0x5000, raw 0x3000 and rva 0x5010 the directory lies at 0x3010 in the file.
            if (rva >= va && rva < va + size)
            {
                var dir = pe.AsSpan(rva - va + raw);
                // The directory counts its named and its numbered entries separately; both kinds
                // follow its 16-byte header in one list.
                var count = BinaryPrimitives.ReadUInt16LittleEndian(dir[12..]) + BinaryPrimitives.ReadUInt16LittleEndian(dir[14..]);
                // Each entry is 8 bytes and starts with its id. Named entries have the top bit set
                // and so read as negative numbers, which cannot be mistaken for a resource type
                // such as 14.
                return [.. Enumerable.Range(0, count).Select(n => BinaryPrimitives.ReadInt32LittleEndian(pe.AsSpan(rva - va + raw + 16 + (8 * n))))];
            }
        }

        // No section covers the address, as in a program without resources; the empty list then
        // fails the caller's icon check.
        return [];
    }
}
