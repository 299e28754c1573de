using System.Globalization;
using System.Numerics;

namespace MarbleTubes.Engine;

/// <summary>
/// Reads automation scripts: one command a line, <c>&lt;frame&gt; tap &lt;x&gt; &lt;y&gt;</c>,
/// <c>&lt;frame&gt; key &lt;Name&gt;</c>, <c>&lt;frame&gt; focus true|false</c>, <c>&lt;frame&gt; dump &lt;file&gt;</c>,
/// <c>&lt;frame&gt; screenshot &lt;file&gt;</c>, <c>&lt;frame&gt; quit</c>; <c>#</c> starts a comment.
/// Frames count from 1; tap points are viewport pixels, origin top-left.
/// </summary>
public static class ScriptParser
{
    public static List<ScriptCommand> Parse(string text, string sourceName)
    {
        var commands = new List<ScriptCommand>();
        var lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var hash = raw.IndexOf('#', StringComparison.Ordinal);
            var line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0)
            {
                continue;
            }

            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            commands.Add(ParseLine(parts, lineNo, Where(sourceName, lineNo, raw.Trim())));
        }

        return commands;
    }

    private static string Where(string source, int line, string text) => $"{Log.Escape(source)}:{line}: '{Log.Escape(text)}'";

    private static ScriptCommand ParseLine(string[] p, int lineNo, string where)
    {
        if (p.Length < 2 || !int.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
        {
            throw new ScriptException($"{where}: expected '<frame> <command> …' with a frame number of 1 or more");
        }

        void Args(int n)
        {
            if (p.Length != n + 2)
            {
                throw new ScriptException($"{where}: '{Log.Escape(p[1], 40)}' takes {n} argument{(n == 1 ? "" : "s")}");
            }
        }

        switch (p[1])
        {
            case "tap":
                Args(2);
                if (!float.TryParse(p[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) ||
                    !float.TryParse(p[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var y) ||
                    !float.IsFinite(x) || !float.IsFinite(y))
                {
                    throw new ScriptException($"{where}: tap needs two numbers (viewport pixels)");
                }

                return new ScriptCommand(frame, ScriptAction.Tap, lineNo) { Point = new Vector2(x, y) };
            case "key":
                Args(1);
                if (!Enum.TryParse<Key>(p[2], ignoreCase: false, out var key) || key == Key.None || !Enum.IsDefined(key) || int.TryParse(p[2], out _))
                {
                    throw new ScriptException($"{where}: unknown key '{Log.Escape(p[2], 40)}' (names like U, R, Escape, Digit1, Space)");
                }

                return new ScriptCommand(frame, ScriptAction.Key, lineNo) { Key = key };
            case "focus":
                Args(1);
                if (p[2] is not ("true" or "false"))
                {
                    throw new ScriptException($"{where}: focus takes true or false");
                }

                return new ScriptCommand(frame, ScriptAction.Focus, lineNo) { Focus = p[2] == "true" };
            case "dump":
                Args(1);
                return new ScriptCommand(frame, ScriptAction.Dump, lineNo) { Path = p[2] };
            case "screenshot":
                Args(1);
                return new ScriptCommand(frame, ScriptAction.Screenshot, lineNo) { Path = p[2] };
            case "quit":
                Args(0);
                return new ScriptCommand(frame, ScriptAction.Quit, lineNo);
            default:
                throw new ScriptException($"{where}: unknown command '{Log.Escape(p[1], 40)}' (tap, key, focus, dump, screenshot, quit)");
        }
    }
}
