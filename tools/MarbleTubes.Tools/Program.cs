using MarbleTubes.Tools.Levels;
using MarbleTubes.Tools.Partner;

const string usage =
    """
    usage: marbletubes-tools <tool> [arguments]

      levels generate|verify|stats ...   make and check the level files (levels --help)
      partner-server [options]           a local stand-in for the partner's server (partner-server --help)
    """;

return args switch
{
    ["levels", .. var rest] => LevelsCli.Run(rest, Console.Out, Console.Error),
    ["partner-server", .. var rest] => PartnerServer.Run(rest, Console.Out),
    ["--help" or "-h"] => Help(Console.Out),
    _ => Help(Console.Error, 2),
};

static int Help(TextWriter to, int code = 0)
{
    to.WriteLine(usage);
    return code;
}
