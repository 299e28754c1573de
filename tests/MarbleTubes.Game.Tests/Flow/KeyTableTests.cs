/*
 * Checks the key table from three sides: that a key has one meaning per state, that the README
 * lists the same bindings, and that two options behave so in a running game. For the README,
 * KeyLines cuts the bullets out of the Controls section, Clauses splits a bullet into statements,
 * and Keys turns the quoted labels into Key values. Where and Says translate the README's wording
 * into states and actions, so new wording there needs an entry here. The result is compared with
 * KeyTable.Rows as sorted text, which makes the order of either list irrelevant.
 */
using System.Text;
using System.Text.RegularExpressions;
using MarbleTubes.Engine.Input;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Screens.Shared;
using MarbleTubes.Game.Services.Menus;
using MarbleTubes.Game.TestSupport;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Game.Tests.Flow;

/// <summary>The one key table: one action per key and state, the README's list of keys, and the keys that moved.</summary>
public sealed partial class KeyTableTests
{
    // How the README names where its keys work, and how each action's words begin there.
    private static readonly Dictionary<string, FlowState?> Where = new(StringComparer.Ordinal)
    {
        ["in a level"] = FlowState.Playing,
        ["under the pause panel"] = FlowState.Paused,
        ["in the menu"] = FlowState.Menu,
        ["over a pop-up"] = FlowState.PopUp,
        ["anywhere"] = null,
    };

    /// <summary>
    /// Each phrase is compared with the start of the words that follow the keys, case included. No
    /// phrase may be the beginning of another, because SingleOrDefault throws when two of them fit
    /// one clause.
    /// </summary>
    private static readonly Dictionary<string, KeyAction> Says = new(StringComparer.Ordinal)
    {
        ["pick tubes"] = KeyAction.PickTube,
        ["move a cursor"] = KeyAction.MoveCursor,
        ["lifts or drops"] = KeyAction.PressCursor,
        ["undo"] = KeyAction.Undo,
        ["restart"] = KeyAction.Restart,
        ["hint"] = KeyAction.Hint,
        ["pause"] = KeyAction.Pause,
        ["resumes"] = KeyAction.Resume,
        ["colour symbols"] = KeyAction.Symbols,
        ["tube numbers"] = KeyAction.TubeNumbers,
        ["plays"] = KeyAction.Play,
        ["goes back"] = KeyAction.Back,
        ["saves a screenshot"] = KeyAction.Screenshot,
    };

    [Fact]
    public void No_key_does_two_things_in_one_state()
    {
        foreach (var state in Enum.GetValues<FlowState>())
        {
            // Rows without a state work everywhere, so they are counted in with each state's own
            // rows. A key bound once for any state and once for Playing would form a group of two
            // in Playing and fail.
            var bound = KeyTable.Rows.Where(r => r.State is null || r.State == state).GroupBy(r => r.Key).Where(g => g.Count() > 1);
            Assert.True(!bound.Any(), $"in {state}: {string.Join(", ", bound.Select(g => $"{g.Key} does {string.Join(" and ", g.Select(r => r.Action))}"))}");
        }

        Assert.Equal(KeyAction.Screenshot, KeyTable.ActionFor(Key.C, FlowState.Playing));
        Assert.Equal(KeyAction.Screenshot, KeyTable.ActionFor(Key.C, FlowState.Menu));
        // A key bound for play has no action under the pause panel, and the lookup answers null
        // for it.
        Assert.Null(KeyTable.ActionFor(Key.U, FlowState.Paused));
        // Tube indexes start at 0 while the keys start at 1: Digit1 gives 0, Digit9 gives 8, and
        // Digit0 comes last with 9.
        Assert.Equal(Enumerable.Range(0, 10), new[] { Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8, Key.Digit9, Key.Digit0 }.Select(KeyTable.TubeIndex));
    }

    [Fact]
    public void The_readme_lists_every_key_of_the_table_where_it_works_and_nothing_else()
    {
        var listed = new List<(Key Key, KeyAction Action, FlowState? State)>();
        foreach (var (where, body) in KeyLines(File.ReadAllText(Path.Combine(RepoRoot(), "README.md"))))
        {
            // The returned bool is tested and not the state, because "anywhere" is a known place
            // whose state is null.
            Assert.True(Where.TryGetValue(where, out var state), $"the README's \"Keys {where}\" names no state the test knows");
            foreach (var clause in Clauses(body))
            {
                var m = KeysThenWords().Match(clause);
                Assert.True(m.Success, $"\"{clause}\" starts with no key");
                var words = m.Groups["words"].Value;
                // The cast to a nullable action makes "no phrase fits" come out as null. Without
                // it SingleOrDefault would return the enum's zero value, which could pass for a
                // real action.
                var action = Says.Where(s => words.StartsWith(s.Key, StringComparison.Ordinal)).Select(s => (KeyAction?)s.Value).SingleOrDefault();
                Assert.True(action is not null, $"\"{clause}\" says no action the test knows");
                // One clause may bind several keys to the same action, so it adds a row per key:
                // "`1`–`9`, `0`" adds ten.
                listed.AddRange(Keys(m.Groups["keys"].Value).Select(k => (k, action!.Value, state)));
            }
        }

        // Rows become lines such as "Playing U Undo", with "any" for a null state. Sorting drops
        // the order but keeps duplicates, so a key listed twice in the README fails too, and the
        // assertion's text shows which line differs.
        static string Show(IEnumerable<(Key Key, KeyAction Action, FlowState? State)> rows) =>
            string.Join("\n", rows.Select(r => $"{r.State?.ToString() ?? "any"} {r.Key} {r.Action}").Order(StringComparer.Ordinal));
        Assert.Equal(Show(KeyTable.Rows), Show(listed));
    }

    [Fact]
    public void C_only_saves_a_screenshot_and_high_contrast_is_the_options_switch_kept_between_runs()
    {
        // The three games below share one data folder, and each of the first two is disposed
        // before the next starts. That makes the later ones stand for later runs of the same
        // player.
        using var dir = new TempFolder();
        using (var game = new TestGame(args: ["--level", "Easy:1"], dataDir: dir.File("data")))
        {
            game.Frames(5);
            game.Press(Key.C);
            game.Frames(2);
            Assert.False(HighContrast.Enabled);
            Assert.NotNull(ScreenShotManager.LastPath);
        }

        // The options live in the boot scene's menus: through the boot to the title, answering the first run's consent.
        using (var menu = new TestGame(args: ["--start-scene", "Boot"], dataDir: dir.File("data")))
        {
            menu.Frames(240);
            menu.TapButton("ConsentAcceptAllButton");
            menu.Frames(20);
            Assert.Equal("Menu", (string)menu.Dump()["flow"]!);
            // The key is tried in the menu as well as in a level, since the setting must not
            // change from it in either place.
            menu.Press(Key.C);
            menu.Frames(2);
            Assert.False(HighContrast.Enabled);
            UI_Menu.Open("OptionsMenu");
            menu.Frames(30);
            menu.TapButton("HighContrastSwitch");
            menu.Frames(20);
            Assert.True(HighContrast.Enabled);
        }

        // Nothing is switched in this run, so the value can only come from what the run before
        // stored in the shared folder.
        using var again = new TestGame(args: ["--start-scene", "Boot"], dataDir: dir.File("data"));
        again.Frames(240);
        Assert.True(HighContrast.Enabled);
        UI_Menu.Open("OptionsMenu");
        again.Frames(30);
        // The knob's position is compared too, so the options screen must show the stored setting
        // and not just apply it.
        Assert.Equal(UI_Options.KnobOn, again.Engine.FindObjectOfType<UI_Options>()!.highContrastRound!.Position.X);
    }

    /// <summary>The bullet items under "## Controls" that list keys, as (where, what follows the colon), continuation lines joined.</summary>
    private static IEnumerable<(string Where, string Body)> KeyLines(string readme)
    {
        // The search includes the line break before the heading, and the 1 added skips it, so the
        // slice begins with the heading's own "##".
        var controls = readme[(readme.IndexOf("\n## Controls", StringComparison.Ordinal) + 1)..];
        // The section ends at the next heading of the same level; "\n### " does not match because
        // of its third hash. Such a heading must follow Controls, as the -1 of a failed search is
        // no valid end for the slice.
        controls = controls[..controls.IndexOf("\n## ", 3, StringComparison.Ordinal)];
        var items = new List<StringBuilder>();
        foreach (var line in controls.Split('\n'))
        {
            // A dash starts a new item and an indented line continues the last one. Blank or
            // unindented lines are passed over, so wrapping a long bullet in the README does not
            // change the result.
            if (line.StartsWith("- ", StringComparison.Ordinal))
            {
                items.Add(new StringBuilder(line));
            }
            else if (line.StartsWith("  ", StringComparison.Ordinal) && items.Count > 0)
            {
                items[^1].Append(' ').Append(line.Trim());
            }
        }

        foreach (var item in items.Select(i => i.ToString()))
        {
            // Bullets of another form are skipped without complaint, so the section may hold other
            // advice. The closing full stop is cut off so that the last clause ends like the
            // others.
            if (KeyItem().Match(item) is { Success: true } m)
            {
                yield return (m.Groups["where"].Value, m.Groups["body"].Value.TrimEnd('.'));
            }
        }
    }

    /// <summary>The body split at its semicolons, except those inside brackets.</summary>
    private static IEnumerable<string> Clauses(string body)
    {
        // Depth counts the open brackets, and a semicolon splits only at depth 0. "a (b; c); d"
        // gives "a (b; c)" and "d".
        var depth = 0;
        var start = 0;
        for (var i = 0; i < body.Length; i++)
        {
            depth += body[i] switch { '(' => 1, ')' => -1, _ => 0 };
            if (body[i] == ';' && depth == 0)
            {
                yield return body[start..i].Trim();
                start = i + 1;
            }
        }

        // The last clause has no semicolon after it and is returned here. A body that is empty or
        // ends in a semicolon gives an empty clause, which the caller reports as starting with no
        // key.
        yield return body[start..].Trim();
    }

    /// <summary>"`1`–`9`, `0`" or "`Space` or `Enter`" as keys: a dash between two digits is the digits from one to the other.</summary>
    private static IEnumerable<Key> Keys(string text)
    {
        foreach (Match part in KeyOrRange().Matches(text))
        {
            var from = ToKey(part.Groups["a"].Value);
            // A label without a dash becomes a range from the key to itself, so one loop serves
            // both forms.
            var to = part.Groups["b"].Success ? ToKey(part.Groups["b"].Value) : from;
            // The loop counts through the enum's values, so it needs Digit0 to Digit9 to be
            // consecutive; ToKey's addition needs the same.
            for (var k = from; k <= to; k++)
            {
                yield return k;
            }
        }
    }

    /// <summary>
    /// A single digit is handled before Enum.Parse because Parse would read "7" as the numeric
    /// value 7, not as Digit7. Apart from Esc, other labels must be spelled exactly like the Key
    /// member or Parse throws.
    /// </summary>
    private static Key ToKey(string label) => label switch
    {
        "Esc" => Key.Escape,
        [>= '0' and <= '9'] => Key.Digit0 + (label[0] - '0'),
        _ => Enum.Parse<Key>(label),
    };

    private static string RepoRoot()
    {
        // Tests run from a build output folder, so the search climbs from there until a folder
        // holds the solution file. Above the root Parent is null, which ends the loop and leads to
        // the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "MarbleTubes.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException($"no MarbleTubes.slnx above {AppContext.BaseDirectory}");
    }

    /// <summary>
    /// Takes the place from the bold text, e.g. "in a level" from "- **Keys in a level**: …", and
    /// the rest of the line as the body.
    /// </summary>
    [GeneratedRegex(@"^- \*\*Keys (?<where>[^*]+)\*\*: (?<body>.*)$")]
    private static partial Regex KeyItem();

    /// <summary>
    /// The keys part is one or more labels in backticks joined by a comma, "or" or a dash; the
    /// words are everything after it. At least one space must separate the two.
    /// </summary>
    [GeneratedRegex(@"^(?<keys>`[^`]+`(?:\s*(?:,|or|–)\s*`[^`]+`)*)\s+(?<words>.+)$")]
    private static partial Regex KeysThenWords();

    /// <summary>
    /// "`1`–`9`, `0`" gives two matches: one with a = 1 and b = 9, one with only a = 0. The dash
    /// must touch both labels to make a range.
    /// </summary>
    [GeneratedRegex(@"`(?<a>[^`]+)`(?:–`(?<b>[^`]+)`)?")]
    private static partial Regex KeyOrRange();
}
