using System.CommandLine;
using System.CommandLine.Parsing;

namespace MarbleTubes;

/// <summary>
/// Our commands' wording for a refused command line: the first problem, naming the option or word
/// that caused it. Shared by the game, the developer tools and the benchmark, so all of them say
/// "unknown option" and "needs a value" alike.
/// </summary>
internal static class CommandLineErrors
{
    /// <summary>The exit code of every refused command line.</summary>
    public const int BadInput = 2;

    /// <summary>The first problem with the command line, or null when it can run.</summary>
    /// <param name="quote">Makes a word from the command line fit to print (short, one line); as given when null.</param>
    public static string? Find(ParseResult result, Func<string, string>? quote = null)
    {
        ArgumentNullException.ThrowIfNull(result);

        // The parser hands an option the next word even when that word is another option
        // ("--frames --headless"); ours never take a value that starts with "--", so that is a
        // missing value, not a strange one.
        for (var command = result.CommandResult; command is not null; command = command.Parent as CommandResult)
        {
            foreach (var option in command.Children.OfType<OptionResult>())
            {
                if (option.Tokens.Any(t => t.Value.StartsWith("--", StringComparison.Ordinal)))
                {
                    return $"option {option.Option.Name} needs a value";
                }
            }
        }

        return result.Errors.Count == 0 ? null : Describe(result, quote ?? (t => t));
    }

    private static string Describe(ParseResult result, Func<string, string> quote)
    {
        foreach (var error in result.Errors)
        {
            var option = error.SymbolResult switch
            {
                OptionResult o => o,
                ArgumentResult { Parent: OptionResult o } => o,
                _ => null,
            };
            if (option is { Implicit: false, Tokens.Count: 0 } && option.Option.Arity.MinimumNumberOfValues > 0)
            {
                return $"option {option.Option.Name} needs a value";
            }
        }

        if (result.UnmatchedTokens.Count > 0)
        {
            var token = result.UnmatchedTokens[0];
            return token.StartsWith('-') ? $"unknown option '{quote(token)}'" : $"unexpected argument '{quote(token)}'";
        }

        return quote(result.Errors[0].Message);
    }
}
