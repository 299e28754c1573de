/*
 * Measures where things lie on the screen. Most tests put the game into a state, run enough frames
 * for it to settle, and then compare rectangles from the JSON dump, or from live objects, with
 * those of the tubes. Window sizes are passed on the command line because tall and wide windows
 * lay out tubes and bar differently. The last test measures colour instead: it gathers dumps from
 * several screens first and judges them together. Small helpers at the end find a panel, read a
 * rectangle and test for overlap.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Game.Board;
using MarbleTubes.Game.Screens.InGame;
using MarbleTubes.Game.Screens.Shared;
using MarbleTubes.Game.TestSupport;
using MarbleTubes.Game.Toolkit.Ui;

namespace MarbleTubes.Game.Tests.Screens;

/// <summary>What lies over the board in a level: the no-moves card, the toasts, the hint arrow, and the game bar's buttons.</summary>
public sealed class InLevelLayoutTests
{
    // Tube 0's 0 onto tube 1 fills it; then no top has a tube to go to. Eight tubes lie in two rows in
    // a tall window. With one more tube the first board can be won; the second has five of colour 3,
    // one more than a tube holds, so no number of tubes sorts it.
    private const string Rescued = "0 1 0 1|1 0 1|0 2 2 2|3 4 3 4|4 3 4 3|5 6 5 6|6 5 6 5|7 7 7 7";
    private const string Hopeless = "0 1 0 1|1 0 1|0 2 2 2|3 4 3 4|4 3 4 3|5 6 5 6|6 5 6 5|7 7 3 7";

    /// <summary>
    /// The columns are window size, board, and whether one more tube would save the game. The board
    /// that can be saved is tried in tall, wide and low windows, since the card has to find free
    /// room in each.
    /// </summary>
    public static TheoryData<string, string, bool> StuckBoards => new()
    {
        { "540x960", Rescued, true },
        { "1600x900", Rescued, true },
        { "900x600", Rescued, true },
        { "540x960", Hopeless, false },
        { "1600x900", Hopeless, false },
    };

    [Theory]
    [MemberData(nameof(StuckBoards))]
    public void The_no_moves_card_leaves_every_tube_in_view_and_offers_the_extra_tube_only_where_it_helps(string size, string board, bool rescued)
    {
        using var game = new TestGame(easy: TestGame.LevelFile(board, "0|0"), args: ["--level", "Easy:1", "--size", size]);
        game.Frames(5);
        // The 1 on top of tube 0 joins the 1 on tube 1. The only gap left is in tube 0, which now
        // shows a 0, while the other tops are 1, 2, 4, 3, 6, 5 and 7, so no ball fits and the card
        // comes up.
        game.TapTube(0);
        game.TapTube(1);
        game.Frames(80);

        var dump = game.Dump();
        var card = Panel(dump, NoMovesPanel.PanelId);
        Assert.True((bool)card["showing"]!);
        var rect = Rect(card["rect"]!);
        foreach (var tube in dump["level"]!["tubes"]!.AsArray())
        {
            Assert.False(Overlap(rect, Rect(tube!["rect"]!)), $"the card {rect} lies over a tube at {Rect(tube!["rect"]!)}");
        }

        // A missing button gives null here instead of throwing, because on the hopeless board its
        // absence is the right result.
        var offer = dump["buttons"]!.AsArray().FirstOrDefault(b => (string?)b!["name"] == "NoMovesExtraTubeButton");
        Assert.Equal(rescued, offer is not null);
        // The level's own answer must agree with the card, so the offer cannot drift away from the
        // rule behind it.
        Assert.Equal(rescued, game.Level.ExtraTubeRescues);
        foreach (var name in new[] { "NoMovesUndoButton", "NoMovesRestartButton" })
        {
            var button = dump["buttons"]!.AsArray().Last(b => (string?)b!["name"] == name)!;
            // The middle of the button is what is tested, so this proves that the button belongs
            // to the card, not that its edges stay inside.
            Assert.True(rect.Contains(Rect(button["rect"]!).Center), $"{name} lies outside its card");
        }
    }

    [Fact]
    public void A_toast_in_a_level_keeps_to_the_bar_and_off_the_board()
    {
        // A new game for each size, disposed at the end of its round, so only one is alive at a
        // time and the toast belongs to it.
        foreach (var size in new[] { "540x960", "1600x900" })
        {
            using var game = new TestGame(easy: TestGame.LevelFile(Rescued, "0|0"), args: ["--level", "Easy:1", "--size", size]);
            game.Frames(5);
            ToastMessage.ShowToastOnUiThread(GamePlayPanel.ExtraTubeAddedText);
            game.Frames(30);
            var box = ToastMessage.In(game.Engine)!.Box!.Value;
            foreach (var tube in game.Dump()["level"]!["tubes"]!.AsArray())
            {
                Assert.False(Overlap(box, Rect(tube!["rect"]!)), $"{size}: the toast {box} lies over a tube at {Rect(tube!["rect"]!)}");
            }
        }
    }

    [Theory]
    [InlineData("--level", "Daily", false)]
    [InlineData("--level", "Easy:1", true)]
    public void Skip_looks_unavailable_where_it_is_refused(string option, string value, bool available)
    {
        using var game = new TestGame(args: [option, value]);
        game.Frames(5);
        // Reads the state the dump reports for the button. The daily puzzle has no next level of
        // its mode to skip to, so there it must be shown as off.
        Assert.Equal(available, (bool)game.Dump()["buttons"]!.AsArray().Last(b => (string?)b!["name"] == "SkipButton")!["interactable"]!);
    }

    [Theory]
    [InlineData("540x960")]
    [InlineData("1600x900")]
    public void The_hint_arrow_passes_over_the_tubes_between_and_under_the_bar(string size)
    {
        // The one move that wins takes tube 0's top ball over three full tubes to the last one.
        using var game = new TestGame(easy: TestGame.LevelFile("0 0 0 1|2 2 2 2|3 3 3 3|4 4 4 4|1 1 1", "0|0"), args: ["--level", "Easy:1", "--size", size]);
        game.Frames(5);
        HintAdvisor.Instance!.RequestHint();
        game.Frames(3);
        // Tube 4 holds three 1s and the only other 1 tops tube 0, so the hint must point from 0 to
        // 4. That is what makes the arrow cross tubes 1 to 3.
        Assert.Equal((0, 4), (HintAdvisor.Instance.Suggestion!.Value.From, HintAdvisor.Instance.Suggestion.Value.To));
        var path = HintAdvisor.Instance.ArrowPath!;
        var cam = game.Engine.MainCamera!;
        var bar = game.Engine.FindObjectOfType<GamePlayPanel>()!;
        foreach (var p in path)
        {
            for (var i = 1; i <= 3; i++)
            {
                var glass = game.Level.Holders[i].Glass;
                // Only points between the left and right sides of a tube matter. In world space Y
                // grows upwards, so Y plus height is the rim and the arrow has to be above it.
                if (p.X > glass.X && p.X < glass.Right)
                {
                    Assert.True(p.Y > glass.Y + glass.Height, $"the arrow at {p} runs through tube {i}");
                }
            }

            // The bar's words are placed in screen space and the arrow in world space, so the
            // point is converted before the two are compared. Words that are switched off cannot
            // be crossed.
            var screen = cam.WorldToScreenPoint(new System.Numerics.Vector3(p, 0));
            foreach (var words in new[] { bar._lvlTxt!, bar._movesTxt! })
            {
                Assert.False(words.IsActiveAndEnabled && words.ScreenRect.Contains(screen), $"the arrow at {screen} runs across '{words.Text}'");
            }
        }
    }

    /// <summary>
    /// Every button's label against the fill it sits on, as the dump reports them, on each screen a
    /// player passes: 4.5:1, or 3:1 for words of 24 px and more and for an icon (a button without
    /// words). A button that is switched off is drawn faded on purpose and is not held to it.
    /// </summary>
    [Theory]
    [InlineData("540x960")]
    [InlineData("1600x900")]
    public void Every_label_reads_against_its_fill(string size)
    {
        // Dumps are plain data and outlast their games, so both games can be closed before any
        // colour is judged.
        var screens = new List<(string Where, JsonObject Dump)>();
        using (var menu = new TestGame(args: ["--start-scene", "MainMenu", "--size", size]))
        {
            menu.Frames(30);
            screens.Add(("title", menu.Dump()));
            menu.TapButton("PlayButton");
            menu.Frames(30);
            screens.Add(("mode chooser", menu.Dump()));
            menu.TapButton("EasyButton");
            menu.Frames(30);
            screens.Add(("level grid", menu.Dump()));
        }

        using (var level = new TestGame(easy: TestGame.LevelFile("0 1|1 0|", "0|0"), args: ["--level", "Easy:1", "--size", size]))
        {
            level.Frames(10);
            screens.Add(("level", level.Dump()));
            level.TapButton("PauseButton");
            level.Frames(30);
            screens.Add(("pause", level.Dump()));
            level.TapButton("PauseCloseButton");
            level.Frames(30);
            foreach (var t in new[] { 0, 2, 1, 0, 2, 1 })
            {
                // Three moves on 0 1|1 0| and an empty tube: the 1 goes from 0 to 2, the 0 from 1
                // to 0, and the 1 from 2 to 1. That wins the level and brings up the complete
                // panel.
                level.TapTube(t);
            }

            level.Frames(90);
            screens.Add(("complete", level.Dump()));
        }

        // Faults are gathered instead of asserted one at a time, so a single run names every label
        // that is too faint, with its screen.
        var faults = new List<string>();
        foreach (var (where, dump) in screens)
        {
            foreach (var b in dump["buttons"]!.AsArray().Where(b => (bool)b!["interactable"]!))
            {
                var ratio = UiPalette.Contrast(Color.FromHex((string)b!["labelColour"]!), Color.FromHex((string)b["fillColour"]!));
                // A label of 20 px with words needs 4.5, while one of 24 px, or an empty one,
                // needs 3.
                var need = (double)b["fontSize"]! >= 24 || ((string?)b["label"])!.Length == 0 ? 3 : 4.5;
                if (ratio < need)
                {
                    faults.Add(string.Create(CultureInfo.InvariantCulture, $"{where}: {b["name"]} {b["labelColour"]} on {b["fillColour"]} is {ratio:0.00}:1, under {need}:1"));
                }
            }
        }

        // Guards the check that follows: had the win never come, the last dump would hold no
        // complete panel and the list of faults could be empty for the wrong reason.
        Assert.Contains(screens, s => s.Where == "complete" && s.Dump["buttons"]!.AsArray().Any(b => (string?)b!["name"] == "ContinueButton"));
        Assert.Empty(faults);
    }

    /// <summary>
    /// Strict comparisons, so rectangles that only touch do not overlap: one ending at 100 and one
    /// starting at 100 give false.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>
    /// Throws when no panel has the name, so a missing panel is never taken for a hidden one.
    /// </summary>
    private static JsonNode Panel(JsonObject dump, string name) => dump["panels"]!.AsArray().First(p => (string?)p!["name"] == name)!;

    /// <summary>
    /// Expects four numbers: x, y, width and height. They are read as doubles and then narrowed,
    /// because a node that holds a double in memory refuses to be read directly as a float.
    /// </summary>
    private static Rect Rect(JsonNode node)
    {
        var a = node.AsArray();
        return new Rect((float)(double)a[0]!, (float)(double)a[1]!, (float)(double)a[2]!, (float)(double)a[3]!);
    }
}
