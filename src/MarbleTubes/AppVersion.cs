using System.CommandLine;
using System.CommandLine.Invocation;
using System.Reflection;

namespace MarbleTubes;

/// <summary>
/// The game's version as players see it: from the Version property in Directory.Build.props, the
/// one place it is set, and the same text for <c>--version</c>, the log's first line and the title
/// screen's corner.
/// </summary>
public static class AppVersion
{
    /// <summary>The release number alone, such as 1.0.0 (a build's commit is for developers, not shown).</summary>
    public static string Number { get; } = Read();

    /// <summary>"MarbleTubes 1.0.0".</summary>
    public static string Text { get; } = $"{GameApp.Title} {Number}";

    private static string Read()
    {
        var informational = typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? typeof(AppVersion).Assembly.GetName().Version?.ToString(3)
            ?? "0.0.0";
        var plus = informational.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? informational : informational[..plus];
    }

    /// <summary>What <c>--version</c> does: prints <see cref="Text"/>.</summary>
    internal sealed class PrintAction : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            ArgumentNullException.ThrowIfNull(parseResult);
            parseResult.InvocationConfiguration.Output.WriteLine(Text);
            return 0;
        }
    }
}
