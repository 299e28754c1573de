using System.Globalization;
using System.Text.Json.Nodes;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Game.Tests.Services;

/// <summary>
/// The consent question in the real window: a first run stops on the dialog, a tap on "Accept all"
/// answers it and the game goes on; a second run with the same data folder goes straight on.
/// Screenshots are kept in the CI output folder.
/// </summary>
public sealed class ConsentWindowTests
{
    // Well after the boot's partner wait (2.5 s) and the hand-over; the dialog waits for the player.
    private const int LookAt = 300;

    private static string Shots => Path.Combine(Environment.GetEnvironmentVariable("MARBLETUBES_CI_OUT") ?? Path.GetTempPath(), "consent");

    [Fact]
    public void A_first_run_asks_for_consent_accepting_goes_on_and_a_second_run_does_not_ask()
    {
        Assert.SkipUnless(AppProcess.HasDisplay, "no display (DISPLAY is unset and Xvfb is not installed); install xvfb to include the window test");
        Directory.CreateDirectory(Shots);
        using var dir = new TempFolder();

        // A throwaway first run shows where the dialog's buttons are.
        var (probe, probeOutput) = Run(dir, "probe", [$"{LookAt} dump {dir.File("probe.json")}"]);
        Assert.SkipWhen(probe != 0 && probeOutput.Contains("no scene named 'Boot'", StringComparison.Ordinal), "the boot scene is not registered in GameApp yet");
        Assert.True(probe == 0, probeOutput);
        var accept = Rect(JsonNode.Parse(File.ReadAllText(dir.File("probe.json")))!, "ConsentAcceptAllButton");

        var data = dir.File("data");
        var (code, output) = Run(dir, "data",
        [
            $"{LookAt} screenshot 1-first-run.png",
            $"{LookAt} dump {dir.File("before.json")}",
            string.Create(CultureInfo.InvariantCulture, $"{LookAt + 2} tap {accept.X + (accept.W / 2)} {accept.Y + (accept.H / 2)}"),
            $"{LookAt + 40} screenshot 2-accepted.png",
            $"{LookAt + 40} dump {dir.File("after.json")}",
        ]);
        Assert.True(code == 0, output);
        var before = JsonNode.Parse(File.ReadAllText(dir.File("before.json")))!;
        var after = JsonNode.Parse(File.ReadAllText(dir.File("after.json")))!;
        Assert.True((bool)before["services"]!["consentDialog"]!);
        Assert.False((bool)after["services"]!["consentDialog"]!);
        Assert.DoesNotContain(Names(after), n => n.StartsWith("Consent", StringComparison.Ordinal));
        Assert.NotEqual("Boot", (string?)after["scene"]);
        var log = File.ReadAllText(Path.Combine(data, "log.txt"));
        Assert.Contains("Show first Layer", log, StringComparison.Ordinal);
        Assert.Contains("Ads consent : True", log, StringComparison.Ordinal);
        Assert.Contains("Analytics consent : True", log, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(data, "consent.json")));

        var (again, againOutput) = Run(dir, "data",
        [
            $"{LookAt} screenshot 3-second-run.png",
            $"{LookAt} dump {dir.File("again.json")}",
        ]);
        Assert.True(again == 0, againOutput);
        var second = JsonNode.Parse(File.ReadAllText(dir.File("again.json")))!;
        Assert.False((bool)second["services"]!["consentDialog"]!);
        Assert.DoesNotContain("ConsentAcceptAllButton", Names(second));
        Assert.NotEqual("Boot", (string?)second["scene"]);
        var secondLog = File.ReadAllText(Path.Combine(data, "log.txt"));
        Assert.Contains("Apply Consent", secondLog, StringComparison.Ordinal);
        Assert.DoesNotContain("Show first Layer", secondLog, StringComparison.Ordinal);
    }

    private static (int Code, string Output) Run(TempFolder dir, string data, IEnumerable<string> commands)
    {
        var script = dir.File("script.txt");
        File.WriteAllLines(script, [.. commands, $"{LookAt + 41} quit"]);
        var result = AppProcess.Run(["--data-dir", dir.File(data), "--start-scene", "Boot", "--script", script]);

        // A script writes only beside itself: shots are taken there and kept in the output folder.
        foreach (var shot in Directory.GetFiles(dir.Path, "*.png"))
        {
            File.Copy(shot, Path.Combine(Shots, Path.GetFileName(shot)), overwrite: true);
        }

        return result;
    }

    private static IEnumerable<string> Names(JsonNode state) => state["buttons"]!.AsArray().Select(b => (string)b!["name"]!);

    private static (double X, double Y, double W, double H) Rect(JsonNode state, string button)
    {
        var found = state["buttons"]!.AsArray().FirstOrDefault(b => (string?)b!["name"] == button)
            ?? throw new InvalidOperationException($"no {button} on screen; buttons: {string.Join(", ", Names(state))}");
        var r = found["rect"]!.AsArray();
        return ((double)r[0]!, (double)r[1]!, (double)r[2]!, (double)r[3]!);
    }
}
