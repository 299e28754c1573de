/*
 * Hands the command line to one of three developer tools: the first argument picks the tool, and
 * the arguments after it go on without that name. Other input, including none, falls to Root,
 * which parses it against a command tree of the same tools and either refuses it or invokes the
 * result.
 */
using System.CommandLine;
using MarbleTubes;
using MarbleTubes.Tools;
using MarbleTubes.Tools.Levels;
using MarbleTubes.Tools.Partner;
using MarbleTubes.Tools.Release;

// Each tool words its own refusals (and its tests call it directly); the root only knows the tools.
return args switch
{
    ["levels", .. var rest] => LevelsCli.Run(rest, Console.Out, Console.Error),
    ["partner-server", .. var rest] => PartnerServer.Run(rest, Console.Out),
    ["release", .. var rest] => ReleaseCli.Run(rest, Console.Out, Console.Error),
    _ => Root(args),
};

static int Root(string[] args)
{
    var root = new RootCommand("MarbleTubes developer tools.")
    {
        LevelsCli.Command(Console.Out, Console.Error),
        PartnerServer.Command(Console.Out),
        ReleaseCli.Command(Console.Out, Console.Error),
    };
    var parsed = root.Parse(args, ToolCommandLine.Parsing);
    // An empty command line gets its own message, so CommandLineErrors.Find is asked only when
    // there is something to judge.
    var problem = args.Length == 0 ? "missing tool (levels, partner-server or release)" : CommandLineErrors.Find(parsed);
    if (problem is not null)
    {
        Console.Error.WriteLine($"marbletubes-tools: {problem}");
        Console.Error.WriteLine("run 'marbletubes-tools --help' for usage");
        return CommandLineErrors.BadInput;
    }

    return ToolCommandLine.Invoke(parsed, Console.Out, Console.Error);
}
