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
        Assert.Equal(opened ? [url] : [], t.Engine.Platform.OpenedUrls);
        Assert.Equal(!opened, t.Lines.Any(l => l.Level == LogLevel.Error && l.Message.StartsWith("address not opened", StringComparison.Ordinal)));
    }
}
