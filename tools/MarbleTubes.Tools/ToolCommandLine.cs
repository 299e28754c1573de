using System.CommandLine;

namespace MarbleTubes.Tools;

/// <summary>How the developer tools read and run their command lines.</summary>
internal static class ToolCommandLine
{
    /// <summary>No response files: a value such as a ping body may well start with '@'.</summary>
    public static ParserConfiguration Parsing { get; } = new() { ResponseFileTokenReplacer = null };

    /// <summary>
    /// Parses a tool's arguments as the tools' command line would (<c>marbletubes-tools TOOL ...</c>),
    /// so help, the version and the usage line read as the tool is really run.
    /// </summary>
    public static ParseResult Parse(Command tool, IReadOnlyList<string> args) =>
        new RootCommand { tool }.Parse([tool.Name, .. args], Parsing);

    /// <summary>Runs the parsed command; its failures surface as exceptions for the command to word.</summary>
    public static int Invoke(ParseResult parsed, TextWriter stdout, TextWriter stderr) =>
        parsed.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr, EnableDefaultExceptionHandler = false });
}
