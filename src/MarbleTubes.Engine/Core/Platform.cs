using System.Diagnostics;
using System.Net;
using MarbleTubes.Engine.Diagnostics;
namespace MarbleTubes.Engine.Core;

public enum RuntimePlatform
{
    Desktop,
    Android,
}

/// <summary>Android's Java classes, reached by class name and method; absent on the desktop.</summary>
public interface IAndroidBridge
{
    object? CallStatic(string className, string method, params object?[] args);
    object? Call(object instance, string method, params object?[] args);
    object? GetStatic(string className, string field);
    object? New(string className, params object?[] args);
}

/// <summary>What the machine offers the game: which platform, the data folder, links, quitting.</summary>
public sealed class Platform
{
    private readonly Log _log;
    private readonly GameEngine _engine;

    internal Platform(GameEngine engine, Log log, string dataFolder)
    {
        _engine = engine;
        _log = log;
        DataFolder = dataFolder;
    }

    public RuntimePlatform Kind { get; init; } = RuntimePlatform.Desktop;
    public bool IsMobile => Kind == RuntimePlatform.Android;

    /// <summary>The per-user folder for the store, logs, screenshots and per-install files.</summary>
    public string DataFolder { get; }

    /// <summary>Puts <paramref name="text"/> on the clipboard; false, logged, where the machine has none.</summary>
    public bool CopyText(string text)
    {
        if (_engine.Backend.SetClipboardText(text))
        {
            return true;
        }

        _log.Warning("nothing copied: this backend has no clipboard");
        return false;
    }

    /// <summary>The clipboard's text, or null.</summary>
    public string? PasteText() => _engine.Backend.GetClipboardText();

    /// <summary>Java bridge on Android; null on the desktop.</summary>
    public IAndroidBridge? Android { get; init; }

    /// <summary>Addresses opened so far, newest last (tests read it; the desktop also opens a browser).</summary>
    public List<string> OpenedUrls { get; } = [];

    /// <summary>When false, <see cref="OpenUrl"/> records the address but starts no browser (tests, headless runs).</summary>
    public bool LaunchBrowser { get; set; } = true;

    /// <summary>The program handed an address to open; null for the system's own (explorer, open, xdg-open).</summary>
    public string? Opener { get; set; }

    /// <summary>
    /// An address that passed the check could not be opened after all: there is no opener, or it gave
    /// up (xdg-open ends with an error where no browser is installed). Raised on the main thread, later
    /// than <see cref="OpenUrl"/> returned when the opener fails on its own, so the player can be told
    /// where the link goes.
    /// </summary>
    public event Action<string>? OpenFailed;

    /// <summary>
    /// Opens an address in the system's browser. Only https is allowed (plain http only for a loopback
    /// host); the address goes to the opener as one argument, never through a shell.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!IsSafeWebAddress(url, out var reason) && !(IsMobile && url.StartsWith("market://", StringComparison.Ordinal)))
        {
            _log.Error($"address not opened: {reason}");
            return false;
        }

        OpenedUrls.Add(url);
        _log.Info($"open url: {url}");
        if (!LaunchBrowser)
        {
            return true;
        }

        var opener = Opener ?? (OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open");
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        var process = new Process { StartInfo = psi, EnableRaisingEvents = true };
        try
        {
            // explorer.exe reports 1 whether or not it opened the page, so only the others' exit says anything.
            var exitTells = Opener is not null || !OperatingSystem.IsWindows();
            process.Exited += (_, _) =>
            {
                var code = process.ExitCode;
                process.Dispose();
                if (exitTells && code != 0)
                {
                    _engine.MainThread.Post(() =>
                    {
                        _log.Error($"address not opened: {opener} exited with {code}");
                        OpenFailed?.Invoke(url);
                    });
                }
            };
            process.Start();
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            process.Dispose();
            _log.Error($"address not opened: {e.Message}");
            OpenFailed?.Invoke(url);
            return false;
        }
    }

    public static bool IsSafeWebAddress(string url, out string reason)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            reason = $"'{url}' is not an absolute address";
            return false;
        }

        if (uri.Scheme == Uri.UriSchemeHttps)
        {
            reason = "";
            return true;
        }

        if (uri.Scheme == Uri.UriSchemeHttp && (uri.IsLoopback || (IPAddress.TryParse(uri.Host, out var ip) && IPAddress.IsLoopback(ip))))
        {
            reason = "";
            return true;
        }

        reason = $"'{url}' is not https";
        return false;
    }

    /// <summary>Ends the app at the end of this frame, saving the preference store.</summary>
    public void Quit() => _engine.RequestQuit();
}
