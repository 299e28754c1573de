using MarbleTubes.Engine.Raylib;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Tests;

/// <summary>The symbol reader the window uses to reach the GLFW functions raylib keeps to itself.</summary>
public sealed class ElfSymbolsTests
{
    private static string Library => Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [Fact]
    public void Names_are_found_whole_in_the_shipped_library_and_nothing_else_is()
    {
        Assert.SkipUnless(File.Exists(Library), "the Linux library is not beside the tests");
        var found = ElfSymbols.Read(Library, "InitWindow", "CloseWindow", "InitWin", "NoSuchFunctionAnywhere");
        Assert.True(found.TryGetValue("InitWindow", out var init) && init != 0, "InitWindow not found");
        Assert.True(found.TryGetValue("CloseWindow", out var close) && close != 0, "CloseWindow not found");
        Assert.NotEqual(init, close);

        // A prefix of a real name is not that name.
        Assert.Equal(["CloseWindow", "InitWindow"], found.Keys.Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("not an ELF file at all, just text")]
    [InlineData("cut")]
    public void A_damaged_file_is_reported_not_misread(string damage)
    {
        Assert.SkipUnless(File.Exists(Library), "the Linux library is not beside the tests");
        using var dir = new TempFolder();
        var path = dir.File("lib.so");
        if (damage == "cut")
        {
            // The headers say where the tables are, but the file ends before them.
            var whole = File.ReadAllBytes(Library);
            File.WriteAllBytes(path, whole[..(whole.Length / 3)]);
        }
        else
        {
            File.WriteAllText(path, damage.PadRight(80, '.'));
        }

        Assert.Throws<InvalidDataException>(() => ElfSymbols.Read(path, "InitWindow"));
    }
}
