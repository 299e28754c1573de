/*
 * Plants something unreadable where a small document belongs and checks that each reader gives up
 * in its own way. Consent and installation id files are moved to a `.corrupt-` name, a settings
 * file raises `SettingsException`, and a remote fetch faults while the defaults stay. The planted
 * reads of the first three run on a worker under a 30 second limit, so an open that blocks fails
 * the test instead of hanging the run.
 */
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Storage;
using MarbleTubes.Game.Platform;
using MarbleTubes.Game.Services.Configuration;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Game.Tests.Services;

/// <summary>
/// Every reader of a file the game did not just write, handed something else than it expects: a
/// FIFO (which would block a plain open forever), a folder, a file far too large, plain garbage.
/// Each ends at once with its documented outcome and an error naming the file.
/// </summary>
public sealed class HostileFileTests
{
    /// <summary>
    /// "garbage" has no case of its own in `Plant` and takes the default branch, as a misspelt kind
    /// would.
    /// </summary>
    public static TheoryData<string> Kinds => ["fifo", "folder", "too large", "garbage"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task A_bad_consent_file_is_set_aside_and_the_player_is_asked_again(string kind)
    {
        using var dir = new TempFolder();
        var path = Plant(dir, ConsentDecisionStore.FileName, kind, OutsideFile.SmallDocumentBytes);
        var log = new Log { ToConsole = false };
        var errors = new List<string>();
        // Messages below error level go in as empty strings, which cannot contain the path, so
        // only an error satisfies the check.
        log.Logged += (level, message) => errors.Add(level == LogLevel.Error ? message : "");
        // The limit ends the wait, not the read: a blocked `Read` would keep its pool thread after
        // the test has failed.
        var read = await Task.Run(() => new ConsentDecisionStore(path, log).Read(), TestContext.Current.CancellationToken).WaitAsync(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken);
        Assert.Null(read);
        Assert.Contains(errors, e => e.Contains(path, StringComparison.Ordinal));
        Assert.Single(Directory.GetFileSystemEntries(dir.Path, ConsentDecisionStore.FileName + ".corrupt-*"));
        // The bad entry was moved rather than copied, and no replacement was written under the old
        // name.
        Assert.Equal(FileKind.Missing, OutsideFile.KindOf(path, followLinks: false));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task A_bad_installation_id_is_set_aside_and_a_new_one_made(string kind)
    {
        using var dir = new TempFolder();
        var path = Plant(dir, InstallationId.FileName, kind, 4096);
        // Starting the engine is under the limit too, as it opens the folder that already holds
        // the planted entry.
        using var t = await Task.Run(() => new TestEngine(dir.Path), TestContext.Current.CancellationToken).WaitAsync(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken);
        var id = await Task.Run(() => InstallationId.Get(t.Engine), TestContext.Current.CancellationToken).WaitAsync(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken);
        Assert.True(Guid.TryParseExact(id, "D", out _));
        // The id handed out must be the one on disk, or the next start would read a different one.
        Assert.Equal(id, File.ReadAllText(path).Trim());
        Assert.Contains(t.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(path, StringComparison.Ordinal));
        Assert.Single(Directory.GetFileSystemEntries(dir.Path, InstallationId.FileName + ".corrupt-*"));
    }

    /// <summary>
    /// Garbage is left out, because here the file is refused for its kind or size and not for its
    /// content.
    /// </summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    [InlineData("too large")]
    public async Task A_settings_file_that_is_no_small_regular_file_stops_the_start_naming_it(string kind)
    {
        using var dir = new TempFolder();
        var path = Plant(dir, "settings.json", kind, SettingsFile.MaxFileBytes);
        var shipped = Path.Combine(AppContext.BaseDirectory, "content", SettingsFile.ShippedName);
        var load = Task.Run(() => SettingsFile.Load(shipped, path));
        // The exception type must match exactly, so a `TimeoutException` from a load that hangs
        // fails the test as well.
        var e = await Assert.ThrowsAsync<SettingsException>(() => load.WaitAsync(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken));
        Assert.Equal(path, e.File);
    }

    [Fact]
    public void A_scene_after_the_boot_that_does_not_exist_stops_the_start_and_long_values_are_quoted_short()
    {
        using var dir = new TempFolder();
        var shipped = Path.Combine(AppContext.BaseDirectory, "content", SettingsFile.ShippedName);
        var over = dir.File("s.json");
        File.WriteAllText(over, """{ "sceneName": "Nowhere" }""");
        var e = Assert.Throws<SettingsException>(() => SettingsFile.Load(shipped, over).CheckSceneName(n => n == "Splash", ["Boot", "Splash"]));
        // The error names the override file and not the shipped one, because the bad value was
        // written there.
        Assert.Equal((over, "sceneName"), (e.File, e.Key));
        Assert.Contains("Nowhere", e.Message, StringComparison.Ordinal);
        SettingsFile.Load(shipped, null).CheckSceneName(n => n == "Splash", ["Splash"]); // the shipped one names a real scene

        // The value is over 100,000 characters long, so a message that quoted it whole would break
        // the limit of 600 below.
        File.WriteAllText(over, $$"""{ "adsTimer": "{{new string('x', 100_000)}}\n[error] forged" }""".Replace("\n", "\\n", StringComparison.Ordinal));
        var quoted = Assert.Throws<SettingsException>(() => SettingsFile.Load(shipped, over));
        Assert.True(quoted.Message.Length < 600, $"the message is {quoted.Message.Length} characters long");
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("device")]
    [InlineData("too large")]
    public async Task Remote_values_from_an_endless_or_special_file_fail_at_once_and_the_defaults_stay(string kind)
    {
        using var dir = new TempFolder();
        // `/dev/zero` never reaches an end, so a reader that waits for one would not return. It is
        // used where it stands, while the other kinds are planted.
        var source = kind == "device" ? "/dev/zero" : Plant(dir, "rc.json", kind, OutsideFile.SmallDocumentBytes);
        using var t = new TestEngine(dir.File("data"));
        var config = new DesktopRemoteConfig(t.Engine, source);
        await config.SetDefaultsAsync(new Dictionary<string, object?> { ["displayPopup"] = "kept" });
        var fetch = config.FetchAsync(TimeSpan.Zero);
        // Polled instead of awaited, so a fetch that hangs leaves the loop after 3000 rounds and
        // fails the next assertion. Each round runs a frame, so the game loop keeps turning
        // meanwhile.
        for (var i = 0; i < 3000 && !fetch.IsCompleted; i++)
        {
            t.Frames(1);
            Thread.Sleep(1);
        }

        Assert.True(fetch.IsFaulted);
        Assert.Equal(LastFetchStatus.Failure, config.Info.LastFetchStatus);
        Assert.Equal("kept", config.GetValue("displayPopup"));
    }

    /// <summary>
    /// Creates the entry and returns its path. `cap` is the reader's size limit and matters only to
    /// "too large".
    /// </summary>
    private static string Plant(TempFolder dir, string name, string kind, int cap)
    {
        var path = dir.File(name);
        switch (kind)
        {
            case "fifo":
                dir.Fifo(name);
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "too large":
                // Two characters over the limit: a cap of 4096 gives 4096 spaces and two braces,
                // 4098 bytes. It is still a valid empty JSON object, so for a JSON reader only the
                // size is wrong.
                File.WriteAllText(path, "{" + new string(' ', cap) + "}");
                break;
            default:
                // Control characters come first, so it parses neither as JSON nor as an id, and
                // the second line has the look of a log entry.
                File.WriteAllText(path, "\u0000\u0001 not what belongs here \n[error] forged");
                break;
        }

        return path;
    }
}
