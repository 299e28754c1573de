using MarbleTubes.Engine;
using MarbleTubes.Tests.Support;

namespace MarbleTubes.Tests.Engine;

public sealed class PreferenceStoreTests
{
    [Fact]
    public void Values_written_by_one_run_are_read_by_the_next()
    {
        using var dir = new TempFolder();
        using (var first = new TestEngine(dir.Path))
        {
            first.Engine.Prefs.SetInt("Easy_Level_Complete", 3);
            first.Engine.Prefs.SetString("name", "ünï ∑ \"quoted\"");
            first.Frames(1); // changes reach the disk at the end of the frame
        }

        using var second = new TestEngine(dir.Path);
        Assert.Equal(3, second.Engine.Prefs.GetInt("Easy_Level_Complete"));
        Assert.Equal("ünï ∑ \"quoted\"", second.Engine.Prefs.GetString("name"));
        Assert.Equal(0, second.Engine.Prefs.GetInt("absent"));
        Assert.Equal(-1, second.Engine.Prefs.GetInt("absent", -1));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("""{"ints": {"a": "text"}}""")]
    [InlineData("[1, 2]")]
    public void A_corrupt_file_is_kept_aside_and_the_game_starts_from_defaults(string content)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(PreferenceStore.FileName), content);
        using var t = new TestEngine(dir.Path);
        Assert.Equal(0, t.Engine.Prefs.Count);
        var error = Assert.Single(t.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(PreferenceStore.FileName, error.Message, StringComparison.Ordinal);
        var aside = Assert.Single(Directory.GetFiles(dir.Path, PreferenceStore.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));

        t.Engine.Prefs.SetInt("k", 1);
        t.Frames(1);
        Assert.Contains("\"k\": 1", File.ReadAllText(dir.File(PreferenceStore.FileName)), StringComparison.Ordinal);
    }
}
