using CsCheck;

namespace MarbleTubes.TestSupport;

/// <summary>
/// Documents broken the way files and answers break: a few characters replaced, dropped, doubled or
/// inserted. As a generator, a failure shrinks towards fewer and plainer edits before it is reported
/// with the seed that reproduces it.
/// </summary>
public static class Mangled
{
    private const string Alphabet = "{}[]\":,0123456789-.eE tapkeyquit\n\\u00ff#";

    private static readonly Gen<(int Kind, double At, char Char)> Edit =
        Gen.Select(Gen.Int[0, 3], Gen.Double[0, 1], Gen.Char[Alphabet]);

    /// <summary>One to five edits of <paramref name="text"/>.</summary>
    public static Gen<string> Of(string text) => Edit.Array[1, 5].Select(edits => Apply(text, edits));

    private static string Apply(string text, (int Kind, double At, char Char)[] edits)
    {
        var chars = new List<char>(text);
        foreach (var (kind, at, c) in edits)
        {
            if (chars.Count == 0)
            {
                break;
            }

            var i = Math.Min((int)(at * chars.Count), chars.Count - 1);
            switch (kind)
            {
                case 0:
                    chars[i] = c;
                    break;
                case 1:
                    chars.RemoveAt(i);
                    break;
                case 2:
                    chars.Insert(i, chars[i]);
                    break;
                default:
                    chars.Insert(i, c);
                    break;
            }
        }

        return new string([.. chars]);
    }
}
