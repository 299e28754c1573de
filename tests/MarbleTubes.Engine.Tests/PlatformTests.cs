/*
 * Exercises opening web addresses through Engine.Platform, from the check on the address to the
 * report of a failed launch. The first test keeps LaunchBrowser off, so it sees what OpenUrl
 * decides, logs and records. The second turns it on, puts a Unix program in Opener and steps
 * frames, because a failure after the start must reach OpenFailed on the thread that runs the
 * frames.
 */
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Engine.Tests;

public sealed class PlatformTests
{
    [Theory]
    [InlineData("https://marbletubes.example/privacy", true)]
    [InlineData("http://127.0.0.1:8080/store", true)]
    [InlineData("http://marbletubes.example/privacy", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    public void Only_addresses_that_pass_the_https_check_are_opened_and_logged_as_opened(string url, bool opened)
    {
        using var t = new TestEngine();
        t.Engine.Platform.LaunchBrowser = false;
        Assert.Equal(opened, t.Engine.Platform.OpenUrl(url));
        Assert.Equal(opened, t.Lines.Contains((LogLevel.Information, $"open url: {url}")));
        // OpenedUrls fills even with LaunchBrowser off, so the decision can be checked without a
        // browser; a refused address leaves it empty.
        Assert.Equal(opened ? [url] : [], t.Engine.Platform.OpenedUrls);
        Assert.Equal(!opened, t.Lines.Any(l => l.Level == LogLevel.Error && l.Message.StartsWith("address not opened", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("/nonexistent/opener", false, 0)] // no opener at all: said at once
    [InlineData("false", true, 1)] // the opener starts and gives up (xdg-open where no browser is installed): said once it has
    [InlineData("true", true, 0)]
    public void An_address_the_opener_cannot_open_is_reported_on_the_main_thread(string opener, bool started, int laterFailures)
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "the stand-in openers are Unix programs");
        using var t = new TestEngine();
        t.Engine.Platform.LaunchBrowser = true;
        t.Engine.Platform.Opener = opener;
        var failed = new List<(string Url, int Thread)>();
        t.Engine.Platform.OpenFailed += url => failed.Add((url, Environment.CurrentManagedThreadId));
        const string url = "https://marbletubes.example/privacy";
        Assert.Equal(started, t.Engine.Platform.OpenUrl(url));
        Assert.Equal(started ? 0 : 1, failed.Count);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The wait ends as soon as the expected count is reached. For "true" that count is 0, so
        // the loop is skipped and the pause below is what gives an unexpected report time to
        // arrive.
        while (failed.Count < (started ? laterFailures : 1) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(10);
            t.Frames(1);
        }

        Thread.Sleep(100); // and nothing more after it
        t.Frames(2);
        Assert.Equal(started ? laterFailures : 1, failed.Count);
        Assert.All(failed, f => Assert.Equal((url, Environment.CurrentManagedThreadId), f));
        Assert.Equal(failed.Count, t.Lines.Count(l => l.Level == LogLevel.Error && l.Message.StartsWith("address not opened", StringComparison.Ordinal)));
    }
}
