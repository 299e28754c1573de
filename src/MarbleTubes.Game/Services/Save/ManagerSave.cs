using MarbleTubes.Engine.Diagnostics;

namespace MarbleTubes.Game.Services.Save;

/// <summary>
/// The rules of the save string, the service layer's player variables persisted as one text under
/// "ZepSav" in the preference store: entries "name::value" joined by "||", no escaping. Each game's
/// variables are its session's <see cref="SaveStore"/>; the class-level names older callers use
/// (<c>ManagerSave.GetInt</c>, …) forward to it from <c>Forwards/</c>.
/// </summary>
public static class ManagerSave
{
    public const string SaveKey = "ZepSav";
    public const string VarSeparator = "||";
    public const string EntrySeparator = "::";

    /// <summary>
    /// Why <paramref name="text"/> is no whole save string the game could load as it is, or null
    /// when it is one: every entry "name::value", no name twice, nothing that forms a separator,
    /// and each declared variable of its type and range. The empty text is the empty save.
    /// </summary>
    public static string? ProblemOf(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0)
        {
            return null;
        }

        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var piece in text.Split(VarSeparator))
        {
            var parts = piece.Split(EntrySeparator);
            if (parts.Length != 2 || parts[0].Length == 0)
            {
                return $"the entry '{Log.Escape(piece, 80)}' is not name{EntrySeparator}value";
            }

            var (name, value) = (parts[0], parts[1]);
            var problem = FormsSeparator(name) is { } inName ? $"the name '{Log.Escape(name, 80)}' {inName}"
                : FormsSeparator(value) is { } inValue ? $"the value of '{Log.Escape(name, 80)}' {inValue}"
                : !names.Add(name) ? $"'{Log.Escape(name, 80)}' appears twice"
                : PrefRules.ProblemOfSaveVar(name, value);
            if (problem is not null)
            {
                return problem;
            }
        }

        return null;
    }

    /// <summary>Why the text cannot stand in the save string, or null when it can.</summary>
    public static string? FormsSeparator(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        if (text.Contains(VarSeparator, StringComparison.Ordinal))
        {
            return $"contains \"{VarSeparator}\"";
        }

        if (text.Contains(EntrySeparator, StringComparison.Ordinal))
        {
            return $"contains \"{EntrySeparator}\"";
        }

        return text[0] is '|' or ':' ? $"begins with '{text[0]}'"
            : text[^1] is '|' or ':' ? $"ends with '{text[^1]}'"
            : null;
    }
}
