using System.Globalization;
using System.Text.Json.Nodes;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Game.Tests.Services.Ads;

/// <summary>
/// The demo ads in the real window: a level with the banner at the bottom, skip shows the rewarded
/// video over everything, and once it has been watched and closed the next level is open. Each run
/// replays the taps found so far and looks once more; screenshots are kept in the CI output folder.
/// </summary>
public sealed class AdsWindowTests
{
    private readonly List<string> _taps = [];

    [Fact]
    public void Skip_on_a_level_shows_the_rewarded_demo_ad_and_after_it_the_next_level_is_open()
    {
        Assert.SkipUnless(AppProcess.HasDisplay, "no display (DISPLAY is unset and Xvfb is not installed); install xvfb to include the window test");
        var shots = Path.Combine(Environment.GetEnvironmentVariable("MARBLETUBES_CI_OUT") ?? Path.GetTempPath(), "ads");
        Directory.CreateDirectory(shots);
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("ads.json"), """{ "demoAdFailRate": 0, "demoAdLoadSeconds": 1, "demoAdSeconds": 3 }""");

        var (level, _) = Look(dir, shots, "0-level", 150);
        Assert.Equal(1, (int)level["level"]!["no"]!);
        Assert.Contains("AdBannerButton", Names(level));
        Tap(level, "SkipButton", 155);

        var (ad, _) = Look(dir, shots, "1-rewarded-ad", 185);
        Assert.Contains("AdCloseButton", Names(ad));
        Assert.Equal(1, (int)ad["level"]!["no"]!);
        Tap(ad, "AdCloseButton", 155 + 240); // well after the three seconds of the video

        var (after, log) = Look(dir, shots, "2-next-level", 480);
        Assert.Equal("Main", (string?)after["scene"]);
        Assert.Equal(2, (int)after["level"]!["no"]!);
        Assert.Equal("Playing", (string?)after["level"]!["state"]);
        Assert.Equal(1, (int)after["progress"]!["Easy"]!);
        Assert.DoesNotContain("AdCloseButton", Names(after));
        Assert.Contains("WATERFALL: DISPLAY UNRESTRICTED RW AD", log, StringComparison.Ordinal);
    }

    private (JsonNode State, string Log) Look(TempFolder dir, string shots, string name, int frame)
    {
        var script = dir.File("script.txt");
        File.WriteAllLines(script, [.. _taps, $"{frame} screenshot {name}.png", $"{frame} dump {dir.File("state.json")}", $"{frame + 1} quit"]);
        var data = dir.File("data-" + name);
        var (code, output) = AppProcess.Run(["--data-dir", data, "--script", script, "--settings", dir.File("ads.json"), "--level", "Easy:1", "--pref", "IsFirstTime=0"]);
        Assert.True(code == 0, output);

        // A script writes only beside itself: the shot is taken there and kept in the output folder.
        File.Copy(dir.File(name + ".png"), Path.Combine(shots, name + ".png"), overwrite: true);
        return (JsonNode.Parse(File.ReadAllText(dir.File("state.json")))!, File.ReadAllText(Path.Combine(data, "log.txt")));
    }

    private void Tap(JsonNode state, string button, int frame)
    {
        var rect = state["buttons"]!.AsArray().Last(b => (string?)b!["name"] == button)!["rect"]!.AsArray();
        _taps.Add(string.Create(CultureInfo.InvariantCulture, $"{frame} tap {(double)rect[0]! + ((double)rect[2]! / 2):F1} {(double)rect[1]! + ((double)rect[3]! / 2):F1}"));
    }

    private static List<string> Names(JsonNode state) => state["buttons"]!.AsArray().Select(b => (string)b!["name"]!).ToList();
}
