/*
 * Drives the level-choosing menu with taps and stepped frames, and checks which levels can be
 * started, how the grid pools its tiles, and what the player sees when a level file is broken or a
 * link can't be opened. A test builds a game from generated level files and preferences, walks to
 * a mode's grid with OpenMode, then reads the outcome from the JSON dump or from the live grid
 * objects. Frames must be stepped between taps, because panels and scene changes take several
 * frames to settle.
 */
using MarbleTubes.Game.TestSupport;

namespace MarbleTubes.Game.Tests.Screens;

public sealed class MenuTests
{
    /// <summary>
    /// Repeats one small board n times: two mixed tubes and, after the last bar, an empty one. The
    /// empty tube 2 gives each level a legal first pour from tube 0.
    /// </summary>
    private static string Levels(int n) => TestGame.LevelFile(Enumerable.Range(1, n).Select(_ => "0 1|1 0|").ToArray());

    /// <summary>
    /// The modes get different sizes, 12, 20 and 5, so a tile count tells whose grid is up.
    /// </summary>
    private static TestGame Menu(int completedEasy = 0) =>
        new(easy: Levels(12), normal: Levels(20), hard: Levels(5), args: ["--start-scene", "MainMenu", "--pref", $"Easy_Level_Complete={completedEasy}"]);

    /// <summary>
    /// Reads the dump's list of levels rather than the tile objects, so in a scrolled grid it also
    /// covers levels that have no tile at the moment.
    /// </summary>
    private static List<(int N, bool Locked, bool Completed)> Tiles(TestGame game) =>
        game.Dump()["tiles"]!.AsArray().Select(t => ((int)t!["number"]!, (bool)t["locked"]!, (bool)t["completed"]!)).ToList();

    /// <summary>
    /// Expects the title with no panel open. The 20 frames after each tap let the panel change
    /// finish, so the next tap finds its button.
    /// </summary>
    private static void OpenMode(TestGame game, string button)
    {
        game.TapButton("PlayButton");
        game.Frames(20);
        game.TapButton(button);
        game.Frames(20);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void The_grid_marks_completed_open_and_locked_levels(int completed)
    {
        using var game = Menu(completed);
        game.Frames(2);
        OpenMode(game, "EasyButton");
        var tiles = Tiles(game);
        Assert.Equal(12, tiles.Count);
        // With 5 completed, levels 1 to 5 are completed, 6 is neither completed nor locked, and 7
        // to 12 are locked. With 0, level 1 is the open one.
        Assert.All(tiles, t =>
        {
            Assert.Equal(t.N <= completed, t.Completed);
            Assert.Equal(t.N > completed + 1, t.Locked);
        });
        var open = game.Engine.Find($"LevelTile{completed + 1}")!.GetComponent<MarbleTubes.Game.Screens.Menu.LevelTileUI>()!;
        Assert.Equal(1f, open._fillImg!.Color.A);
        Assert.Equal(0f, game.Engine.Find($"LevelTile{completed + 2}")!.GetComponent<MarbleTubes.Game.Screens.Menu.LevelTileUI>()!._fillImg!.Color.A);
    }

    [Fact]
    public void Tiles_are_reused_across_modes_and_leftovers_are_hidden()
    {
        using var game = Menu();
        game.Frames(2);
        OpenMode(game, "NormalButton");
        var grid = MarbleTubes.Game.Screens.Menu.UIManager.Instance!.LevelsPanel!;
        var first = grid.Tiles[0];
        Assert.Equal(20, grid.Tiles.Count);

        game.TapButton("BackButton");
        game.Frames(20);
        game.TapButton("HardButton");
        game.Frames(20);
        // Hard needs 5 tiles, yet the pool keeps the 20 made for Normal. Index 5, the sixth tile,
        // is the first one left over and has to be inactive.
        Assert.Equal(20, grid.Tiles.Count);
        Assert.Same(first, grid.Tiles[0]);
        Assert.Equal(5, Tiles(game).Count);
        Assert.False(grid.Tiles[5].GameObject.ActiveSelf);
    }

    [Fact]
    public void A_thousand_levels_share_a_screenful_of_tiles_and_each_is_reached_by_scrolling()
    {
        using var game = new TestGame(easy: Levels(3), normal: Levels(3), hard: Levels(1000),
            args: ["--start-scene", "MainMenu", "--pref", "Hard_Level_Complete=999"]);
        game.Frames(2);
        OpenMode(game, "HardButton");
        var grid = MarbleTubes.Game.Screens.Menu.UIManager.Instance!.LevelsPanel!;
        var tiles = Tiles(game);
        // The dump lists all 1000 levels although far fewer tile objects exist, as the range check
        // below shows.
        Assert.Equal(Enumerable.Range(1, 1000), tiles.Select(t => t.N));
        Assert.Equal(999, tiles.Count(t => t.Completed));

        // Opened where the player is; the tiles near the top of the list are not in use.
        Assert.NotNull(game.Engine.Find("LevelTile1000"));
        Assert.Null(game.Engine.Find("LevelTile1"));

        var scroll = grid._scroll!;
        scroll.ScrollTo(scroll.MaxScroll / 2);
        game.Frames(2);
        // ToList copies the pool, so a tile added or replaced by the scrolling below would break
        // the comparisons; a reference to the live list would just be compared with itself.
        var made = grid.Tiles.ToList();
        Assert.InRange(made.Count, 40, 100);
        Assert.Null(game.Engine.Find("LevelTile1000"));
        scroll.ScrollTo(0);
        game.Frames(2);
        Assert.NotNull(game.Engine.Find("LevelTile1"));
        Assert.Equal(made, grid.Tiles);
        scroll.ScrollTo(scroll.MaxScroll);
        game.Frames(2);
        Assert.Equal(made, grid.Tiles);

        // Scrolling to the end has put a tile back on level 1000, which the tap needs to find it
        // by name.
        game.TapButton("LevelTile1000");
        game.Frames(40);
        Assert.Equal("Main", game.Engine.Scenes.ActiveSceneName);
        Assert.Equal(1000, game.Level.Level.No);
    }

    [Fact]
    public void An_open_tile_starts_its_level_and_a_locked_one_is_ignored()
    {
        using var game = Menu(completedEasy: 2);
        game.Frames(2);
        OpenMode(game, "EasyButton");
        // With 2 completed, 3 is the open level and 5 is locked, so this tap must leave the scene
        // as it was.
        game.TapButton("LevelTile5");
        game.Frames(30);
        Assert.Equal("MainMenu", game.Engine.Scenes.ActiveSceneName);

        game.TapButton("LevelTile3");
        game.Frames(40);
        Assert.Equal("Main", game.Engine.Scenes.ActiveSceneName);
        Assert.Equal(3, game.Level.Level.No);
    }

    /// <summary>Broken Normal files: not JSON, a colour outside the table, a tube over capacity, a gap in the numbering.</summary>
    [Theory]
    [InlineData("""{"levels": [ {"no": 1, "map": [ """, "not valid JSON")]
    [InlineData("""{"levels": [{"no": 1, "map": [{"values": [0, 99]}, {"values": [0]}]}]}""", "colour id 99")]
    [InlineData("""{"levels": [{"no": 1, "map": [{"values": [0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0]}, {"values": []}]}]}""", "holds 12 balls")]
    [InlineData("""{"levels": [{"no": 2, "map": [{"values": [0]}]}]}""", "expected 1")]
    public void A_broken_mode_file_gets_a_message_on_its_mode_and_the_other_modes_still_play(string normal, string reason)
    {
        using var game = new TestGame(easy: Levels(3), normal: normal, hard: Levels(3), args: ["--start-scene", "MainMenu"]);
        game.Frames(2);
        // The error is logged before the mode is opened, and it has to name both the file and the
        // cause.
        Assert.Contains(game.Lines, l => l.Level == MarbleTubes.Engine.Diagnostics.LogLevel.Error
            && l.Message.Contains("levels/Normal.json", StringComparison.Ordinal) && l.Message.Contains(reason, StringComparison.Ordinal));

        OpenMode(game, "NormalButton");
        var popup = game.Dump()["popup"];
        Assert.NotNull(popup);
        Assert.Equal("Normal", (string?)popup["title"]);
        Assert.Contains("could not be loaded", (string?)popup["message"], StringComparison.Ordinal);
        Assert.Empty(Tiles(game));
        Assert.Equal("MainMenu", game.Engine.Scenes.ActiveSceneName);

        // Closing the message leaves the mode buttons up, so Hard is tapped directly, without
        // going through PlayButton again.
        game.TapButton("PopUpButton0");
        game.Frames(20);
        Assert.Null(game.Dump()["popup"]);
        game.TapButton("HardButton");
        game.Frames(20);
        Assert.Equal(3, Tiles(game).Count);
        game.TapButton("BackButton");
        game.Frames(20);
        game.TapButton("EasyButton");
        game.Frames(20);
        game.TapButton("LevelTile1");
        game.Frames(40);
        Assert.Equal("Main", game.Engine.Scenes.ActiveSceneName);
        // Tube 2 is empty, so the two taps make one legal pour. An undo count of 1 proves that the
        // level takes moves and didn't merely load.
        game.TapTube(0);
        game.TapTube(2);
        Assert.Equal(1, (int)game.Dump()["level"]!["undo"]!);
    }

    [Fact]
    public void A_link_no_browser_can_open_shows_its_address_in_a_toast()
    {
        using var game = new TestGame(args: ["--start-scene", "Boot"]);
        game.Engine.Platform.LaunchBrowser = true;
        game.Engine.Platform.Opener = "/nonexistent/opener"; // a machine without a browser opener
        // Waits at most 600 frames for the button to be both listed and interactable, since a tap
        // on a button that is still held back does nothing. A timeout just ends the loop, and the
        // steps below then fail.
        for (var i = 0; i < 600 && !game.Dump()["buttons"]!.AsArray().Any(b => (string?)b!["name"] == "ConsentPrivacyPolicyButton" && (bool)b["interactable"]!); i++)
        {
            game.Frames(1);
        }

        game.Frames(30);
        game.TapButton("ConsentPrivacyPolicyButton"); // the first run's consent question
        game.Frames(2);
        Assert.Equal("No browser could open the link:\nhttps://marbletubes.example/privacy", (string?)game.Dump()["toast"]);
    }
}
