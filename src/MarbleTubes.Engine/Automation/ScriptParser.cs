/*
 * Turns script text into a list of ScriptCommand, stopping at the first bad line with a
 * ScriptException that quotes it. Parse strips comments and blank lines and splits the rest into
 * words; ParseLine checks the frame number, then the word count and values for the command named,
 * with PointAt reading coordinates. No state is kept between calls. The list comes back in line
 * order, not frame order, so whoever plays it has to sort it.
 */
using System.Globalization;
using System.Numerics;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Input;
namespace MarbleTubes.Engine.Automation;

/// <summary>
/// Reads automation scripts: one command a line, <c>&lt;frame&gt; tap &lt;x&gt; &lt;y&gt;</c>,
/// <c>&lt;frame&gt; drag &lt;x1&gt; &lt;y1&gt; &lt;x2&gt; &lt;y2&gt; [frames]</c>, <c>&lt;frame&gt; move &lt;x&gt; &lt;y&gt;</c>,
/// <c>&lt;frame&gt; rightclick &lt;x&gt; &lt;y&gt;</c>, <c>&lt;frame&gt; key &lt;Name&gt;</c>, <c>&lt;frame&gt; focus true|false</c>, <c>&lt;frame&gt; dump &lt;file&gt;</c>,
/// <c>&lt;frame&gt; screenshot &lt;file&gt;</c>, <c>&lt;frame&gt; window &lt;w&gt; &lt;h&gt;</c>, <c>&lt;frame&gt; quit</c>; <c>#</c> starts a comment.
/// Frames count from 1; points are viewport pixels, origin top-left. A drag presses at its first
/// point, moves the pointer over <c>frames</c> frames (default <see cref="DefaultDragFrames"/>) and
/// releases at the second. A window command resizes the viewport as a player resizing the window
/// would, within the sizes the command line's <c>--size</c> takes.
/// </summary>
public static class ScriptParser
{
    /// <summary>
    /// Applies when a drag line has no seventh word.
    /// </summary>
    public const int DefaultDragFrames = 10;

    /// <summary>
    /// Both ends of these ranges are accepted, and MaxSide caps width and height alike. They must
    /// stay constants, because the window case uses them in patterns.
    /// </summary>
    public const int MinWidth = 90;
    public const int MinHeight = 160;
    public const int MaxSide = 8192;

    // A drag longer than a minute of frames is a typo, not a gesture.
    private const int MaxDragFrames = 3600;

    /// <summary>
    /// Either every command of the text is returned or an exception is thrown; a script is never
    /// half accepted. Text with only comments and blank lines gives an empty list.
    /// </summary>
    public static List<ScriptCommand> Parse(string text, string sourceName)
    {
        var commands = new List<ScriptCommand>();
        var lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            // Counted before blank lines are skipped, so the number matches what an editor shows.
            lineNo++;
            // The cut is made at the first # wherever it stands, so a file name in a script cannot
            // contain one.
            var hash = raw.IndexOf('#', StringComparison.Ordinal);
            // Trim also drops the carriage return that Windows line ends leave after splitting on
            // the newline.
            var line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0)
            {
                continue;
            }

            // A null separator means any white space, and runs of it count as one. There is no
            // quoting, so a path with a space becomes two words and fails the argument count.
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            commands.Add(ParseLine(parts, lineNo, Where(sourceName, lineNo, raw.Trim())));
        }

        return commands;
    }

    /// <summary>
    /// Builds the prefix of the error messages, in the form source:3: 'text'. The text is the whole
    /// trimmed line with its comment, escaped because it comes straight from the script.
    /// </summary>
    private static string Where(string source, int line, string text) => $"{Log.Escape(source)}:{line}: '{Log.Escape(text)}'";

    private static ScriptCommand ParseLine(string[] p, int lineNo, string where)
    {
        // NumberStyles.None takes digits only, so "+5", "-1" and "1.5" are refused, as is a number
        // too big for an int.
        if (p.Length < 2 || !int.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
        {
            throw new ScriptException($"{where}: expected '<frame> <command> …' with a frame number of 1 or more");
        }

        // The 2 stands for the frame number and the command word: "5 tap 10 20" has four words, so
        // Args(2) passes. It must run before a case reads p[2] or beyond.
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
                return new ScriptCommand(frame, ScriptAction.Tap, lineNo) { Point = PointAt(p, 2, where, "tap") };
            case "move":
                Args(2);
                return new ScriptCommand(frame, ScriptAction.Move, lineNo) { Point = PointAt(p, 2, where, "move") };
            case "rightclick":
                Args(2);
                return new ScriptCommand(frame, ScriptAction.RightClick, lineNo) { Point = PointAt(p, 2, where, "rightclick") };
            case "drag":
                if (p.Length is not (6 or 7))
                {
                    throw new ScriptException($"{where}: drag takes x1 y1 x2 y2 and an optional frame count");
                }

                var frames = DefaultDragFrames;
                // A failed parse sets frames to 0, but that path throws, so the default survives
                // only when the word is absent.
                if (p.Length == 7 && (!int.TryParse(p[6], NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames < 1 || frames > MaxDragFrames))
                {
                    throw new ScriptException($"{where}: a drag's frame count is a whole number from 1 to {MaxDragFrames}");
                }

                return new ScriptCommand(frame, ScriptAction.Drag, lineNo) { Point = PointAt(p, 2, where, "drag"), To = PointAt(p, 4, where, "drag"), Frames = frames };
            case "key":
                Args(1);
                // Enum.TryParse also accepts numbers, so "5" could pass as whichever key has that
                // value; the int.TryParse test keeps keys to their names. Case matters, and None
                // is refused although it is a defined name.
                if (!Enum.TryParse<Key>(p[2], ignoreCase: false, out var key) || key == Key.None || !Enum.IsDefined(key) || int.TryParse(p[2], out _))
                {
                    throw new ScriptException($"{where}: unknown key '{Log.Escape(p[2], 40)}' (names like U, R, Escape, Digit1, Space)");
                }

                return new ScriptCommand(frame, ScriptAction.Key, lineNo) { Key = key };
            case "focus":
                Args(1);
                // Only these two lower-case words pass, so the comparison below can treat anything
                // but "true" as false.
                if (p[2] is not ("true" or "false"))
                {
                    throw new ScriptException($"{where}: focus takes true or false");
                }

                return new ScriptCommand(frame, ScriptAction.Focus, lineNo) { Focus = p[2] == "true" };
            case "dump":
                Args(1);
                // The path is taken as written; the runner resolves it when the command is played.
                return new ScriptCommand(frame, ScriptAction.Dump, lineNo) { Path = p[2] };
            case "screenshot":
                Args(1);
                return new ScriptCommand(frame, ScriptAction.Screenshot, lineNo) { Path = p[2] };
            case "window":
                Args(2);
                if (!int.TryParse(p[2], NumberStyles.None, CultureInfo.InvariantCulture, out var w) || w is < MinWidth or > MaxSide ||
                    !int.TryParse(p[3], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || h is < MinHeight or > MaxSide)
                {
                    throw new ScriptException($"{where}: window takes a width from {MinWidth} to {MaxSide} and a height from {MinHeight} to {MaxSide} (whole pixels)");
                }

                return new ScriptCommand(frame, ScriptAction.Window, lineNo) { Size = (w, h) };
            case "quit":
                Args(0);
                return new ScriptCommand(frame, ScriptAction.Quit, lineNo);
            default:
                throw new ScriptException($"{where}: unknown command '{Log.Escape(p[1], 40)}' (tap, drag, move, rightclick, key, focus, dump, screenshot, window, quit)");
        }
    }

    /// <summary>
    /// Reads p[at] and p[at + 1]; callers check the word count first, so both exist. A drag calls
    /// it with 2 for its start and 4 for its end.
    /// </summary>
    private static Vector2 PointAt(string[] p, int at, string where, string command)
    {
        // Float parsing lets "NaN" and "Infinity" through, hence the finite checks. Negative
        // points and points outside the viewport are accepted, and the decimal sign is a dot
        // whatever the machine's culture.
        if (!float.TryParse(p[at], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) ||
            !float.TryParse(p[at + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y) ||
            !float.IsFinite(x) || !float.IsFinite(y))
        {
            throw new ScriptException($"{where}: {command} needs two numbers (viewport pixels) for each point");
        }

        return new Vector2(x, y);
    }
}
