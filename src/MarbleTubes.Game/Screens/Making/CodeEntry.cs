using System.Text;
using MarbleTubes.Engine.Input;
using MarbleTubes.Levels.Codes;

namespace MarbleTubes.Game.Screens.Making;

/// <summary>
/// The text of a code field: typed symbols are grouped as the game writes codes (<c>MT1-XXXXX-…</c>),
/// so a player types only letters and digits; a pasted text is kept as it came, for the reader to judge.
/// </summary>
public sealed class CodeEntry
{
    public const int MaxLength = 200;

    public string Text { get; private set; } = "";

    /// <summary>Takes a key: a letter or digit is typed, Backspace takes the last one back. False for any other key.</summary>
    public bool Type(Key key)
    {
        char? c = key switch
        {
            >= Key.A and <= Key.Z => (char)('A' + (key - Key.A)),
            >= Key.Digit0 and <= Key.Digit9 => (char)('0' + (key - Key.Digit0)),
            _ => null,
        };
        var compact = Compact(Text);
        if (key == Key.Backspace)
        {
            Text = Grouped(compact.Length > 0 ? compact[..^1] : compact);
            return true;
        }

        if (c is not { } ch || compact.Length >= MaxLength)
        {
            return false;
        }

        Text = Grouped(compact + ch);
        return true;
    }

    public void Paste(string? text) => Text = (text ?? "").Trim() is var t && t.Length > MaxLength ? t[..MaxLength] : (text ?? "").Trim();

    public void Clear() => Text = "";

    private static string Compact(string text) => text.Replace("-", "", StringComparison.Ordinal).ToUpperInvariant();

    /// <summary>"MT1" and a dash, then groups of five.</summary>
    public static string Grouped(string compact)
    {
        ArgumentNullException.ThrowIfNull(compact);
        var head = BoardCode.Prefix.Length + 1;
        if (compact.Length <= head)
        {
            return compact;
        }

        var sb = new StringBuilder(compact.Length + (compact.Length / BoardCode.GroupLength) + 1);
        sb.Append(compact, 0, head).Append('-');
        for (var i = head; i < compact.Length; i++)
        {
            if (i > head && (i - head) % BoardCode.GroupLength == 0)
            {
                sb.Append('-');
            }

            sb.Append(compact[i]);
        }

        return sb.ToString();
    }
}
