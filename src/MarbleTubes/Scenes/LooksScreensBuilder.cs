/*
 * Puts together two of the title's pop-up screens and draws their icons and previews by code,
 * without image files. BuildStats makes a fresh statistics table on the canvas it is given, while
 * ThemeScreen makes its screen once per engine and hands back the same panel afterwards. Both
 * screens start hidden, and TitleButtons takes the finished panels and wires a button to open
 * each. Layout sizes are in interface units, with y growing downwards; the painting methods
 * instead scale everything from the height of the rectangle they receive, so they work at any
 * size.
 */
using System.Numerics;
using MarbleTubes.Art;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Board.Catalogue;
using MarbleTubes.Game.Looks;
using MarbleTubes.Game.Screens.Shared;
using MarbleTubes.Game.Services;
using MarbleTubes.Game.Text;
using MarbleTubes.Game.Toolkit.Ui;
using MarbleTubes.Levels.Colours;

namespace MarbleTubes.Scenes;

/// <summary>The title's statistics and theme screens, and the row of two buttons that opens them.</summary>
public static class LooksScreensBuilder
{
    public const string StatsPanelName = "StatsPanel";
    public const string ThemesPanelName = "ThemesPanel";

    /// <summary>The two round buttons beside the options button in the title's top corner, clear of the name and the logo in either shape.</summary>
    public static void TitleButtons(GameObject root, StatsPanel stats, ThemesPanel themes)
    {
        ArgumentNullException.ThrowIfNull(themes);
        // Both buttons hang from the top right corner, so a negative x runs leftwards. Their
        // centres are 94 units apart and each is 76 wide, which leaves 18 between them; a bigger
        // button needs a wider step.
        UiKit.IconButton(root, "ThemesButton", PaintThemesIcon, 76, new Vector2(-338, 56), () => themes.Open(null), UiPalette.Quiet, UiPalette.Quiet).At(1, 0);
        UiKit.IconButton(root, "StatsButton", PaintStatsIcon, 76, new Vector2(-244, 56), () => Open(stats), UiPalette.Quiet, UiPalette.Quiet).At(1, 0);
    }

    /// <summary>Three marbles in a triangle: the looks to choose from.</summary>
    private static void PaintThemesIcon(ICanvas c, Rect r, Color ink)
    {
        // The icon is designed on a grid 50 high: a rectangle 100 high gives k = 2 and marbles of
        // radius 18.
        var k = r.Height / 50;
        var centre = r.Center;
        var ball = 9 * k;
        // The lower two centres are 20 grid units apart and the top one about 19.7 from each, more
        // than the 18 of two radii. The marbles therefore stay apart, and the fainter inks don't
        // blend where they would overlap.
        c.FillCircle(centre + new Vector2(-10 * k, 7 * k), ball, ink);
        c.FillCircle(centre + new Vector2(10 * k, 7 * k), ball, ink.WithAlpha(ink.A * 0.7f));
        c.FillCircle(centre + new Vector2(0, -10 * k), ball, ink.WithAlpha(ink.A * 0.85f));
    }

    /// <summary>Three bars of a chart: the figures of play.</summary>
    private static void PaintStatsIcon(ICanvas c, Rect r, Color ink)
    {
        var k = r.Height / 50;
        // The bars stand on a shared foot 16 grid units below the centre, and each top is found by
        // subtracting its height. The tallest, 30, thus reaches 14 above the centre.
        var baseY = r.Center.Y + (16 * k);
        float[] heights = [14, 30, 22];
        for (var i = 0; i < heights.Length; i++)
        {
            var x = r.Center.X + ((i - 1) * 12 * k);
            c.FillRoundedRect(new Rect(x - (4.5f * k), baseY - (heights[i] * k), 9 * k, heights[i] * k), 2.5f * k, ink);
        }
    }

    /// <summary>
    /// Shows the panel only if it isn't showing already, so a repeated press doesn't start it a
    /// second time.
    /// </summary>
    private static void Open(Game.Screens.Panels.ShowHidable panel)
    {
        if (!panel.Showing)
        {
            panel.Show(true, null);
        }
    }

    /// <summary>
    /// The headings and row labels are written here once, but the figures are left empty: the panel
    /// gets the grid of cells in _cells, indexed by row label and then by mode column, and must
    /// fill it in that same order.
    /// </summary>
    public static StatsPanel BuildStats(GameObject canvas)
    {
        var t = GameText.Of(canvas.Engine);
        var root = UiKit.ModalRoot(canvas, StatsPanelName);
        root.GetComponent<UiImage>()!.Color = UiPalette.Backdrop;
        var panel = root.AddComponent<StatsPanel>();
        var columns = StatsPanel.Columns(ResourceManager.ModesIn(canvas.Engine).Modes);
        const float rowHeight = 40;
        const float labelWidth = 150;
        var rows = StatsPanel.RowLabels.Length;
        // Up to three modes get the full 90 units each; beyond that they share 320. Four modes
        // give columns of 80 and a card 150 + 320 + 40 = 510 wide.
        var columnWidth = Math.Min(90f, 320f / columns.Count);
        var width = labelWidth + (columnWidth * columns.Count) + 40;
        // The extra row is the headings. With five labels the height is 150 + 240 + 80 = 470: the
        // table ends at 96 + 240 = 336 and the back button starts at 386, a gap of 50 that holds
        // for any number of rows.
        var height = 150 + ((rows + 1) * rowHeight) + 80;
        var card = UiKit.Card(root, "Card", width, height);
        var c = card.GameObject;
        UiKit.Text(c, "Title", t.Get(LooksTexts.StatsTitle), 36, FontWeight.Bold, UiPalette.Text, 28, 48);
        var top = 96f;
        var left = 20f;
        panel._cells = new UiText?[rows, columns.Count];
        for (var col = 0; col < columns.Count; col++)
        {
            Cell(c, $"Column{col}", StatsPanel.Heading(t, columns[col]), left + labelWidth + (col * columnWidth), top, columnWidth, width, FontWeight.Bold, UiPalette.Text);
        }

        for (var r = 0; r < rows; r++)
        {
            // Row 0 of the grid belongs to the headings, so the figures start one row lower.
            var y = top + ((r + 1) * rowHeight);
            UiKit.Rule(c, $"Rule{r}", y - 4, 20);
            Cell(c, $"Label{r}", t.Get(StatsPanel.RowLabels[r]), left, y, labelWidth, width, FontWeight.Regular, UiPalette.SoftText, TextAlign.Left);
            for (var col = 0; col < columns.Count; col++)
            {
                panel._cells[r, col] = Cell(c, $"Cell{r}_{col}", "", left + labelWidth + (col * columnWidth), y, columnWidth, width, FontWeight.Bold, UiPalette.Text);
            }
        }

        var back = UiKit.Button(c, "StatsBackButton", t.Get(LooksTexts.Back), height - 84, 240, 60);
        back.AddListener(panel.OnClickBack);
        PanelFactory.AddPop(root, c);
        // Fetched after AddPop has run on the root; the root is hidden last, once everything is
        // wired.
        panel.anim = root.GetComponent<Engine.Animation.AnimationController>();
        root.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Places text by its left edge and width, turned into insets from both sides of the card. On a
    /// card 510 wide, x = 250 and w = 80 give a right inset of 180.
    /// </summary>
    private static UiText Cell(GameObject card, string name, string text, float x, float y, float w, float cardWidth, FontWeight weight, Color color, TextAlign align = TextAlign.Center)
    {
        var cell = UiKit.Text(card, name, text, 19, weight, color, y, 34, 0, align);
        return cell.Inset(x, cardWidth - x - w);
    }

    /// <summary>
    /// The run's one theme screen, built by the first scene that asks and kept over every load on
    /// its own canvas above Options, so the title and Options (over a level too) open the same screen.
    /// </summary>
    public static ThemesPanel ThemeScreen(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // A later scene gets the existing panel here, before a second canvas can be made.
        if (ThemesPanel.In(engine) is { } built)
        {
            return built;
        }

        var canvas = UiKit.Canvas(engine, "ThemeScreen", DrawLayer.ThemeScreen);
        canvas.AddComponent<DontDestroy>();
        var panel = BuildThemes(canvas);
        // Registered only after BuildThemes returns, so the panel that others get is complete.
        engine.Services.Set(panel);
        return panel;
    }

    private static ThemesPanel BuildThemes(GameObject canvas)
    {
        var engine = canvas.Engine;
        var text = GameText.Of(engine);
        var root = UiKit.ModalRoot(canvas, ThemesPanelName);
        // A light veil only: the screen behind takes the chosen look at once.
        root.GetComponent<UiImage>()!.Color = UiPalette.Backdrop.WithAlpha(0.25f);
        var panel = root.AddComponent<ThemesPanel>();
        var book = ThemeBook.Of(engine);
        // This size is replaced by the orientation layout below, which works it out from the
        // number of tiles.
        var card = UiKit.Card(root, "Card", 100, 100);
        var c = card.GameObject;
        UiKit.Text(c, "Title", text.Get(LooksTexts.ThemesTitle), 34, FontWeight.Bold, UiPalette.Text, 22, 48, 28, TextAlign.Left).Inset(28, 200);
        var back = UiKit.Button(c, "ThemesBackButton", text.Get(LooksTexts.ThemesBack), 20, 160, 52, style: ButtonStyle.Secondary);
        back.AnchorMin = back.AnchorMax = new Vector2(1, 0);
        // The position is the button's centre: half its 160 by 52 size is added to margins of 28
        // and 20. The title's right inset of 200 clears the 188 this takes up.
        back.Position = new Vector2(-28 - 80, 20 + 26);
        back.AddListener(panel.OnClickBack);
        var tiles = new List<UiButton>();
        for (var i = 0; i < book.Themes.Count; i++)
        {
            var theme = book.Themes[i];
            // Declared inside the loop, so each tile's handlers capture their own theme and id.
            var id = theme.Id;
            var button = UiKit.Button(c, ThemesPanel.ButtonName(id), "", 0, ThemeTile.X, ThemeTile.Y, 0, ButtonStyle.Quiet);
            button.AddListener(() => panel.OnClickTheme(id));
            // The current theme is looked up at each painting, not when the tile is built, so the
            // frame moves to a newly chosen theme without rebuilding the tiles.
            UiKit.Child(button.GameObject, "Board").AddComponent(new UiCustom
            {
                Paint = (canvasDraw, r, a) => PaintBoard(canvasDraw, r, a, theme, ThemeBook.Of(engine).Current == theme),
            }).Stretch();
            var name = UiKit.Text(button.GameObject, "Name", theme.Name(text.Language), 20, FontWeight.Bold, UiPalette.Text, ThemeTile.Y - 36, 30, 6);
            name.Shadow = UiPalette.TextShadow;
            panel._tiles.Add((id, button));
            tiles.Add(button);
        }

        // A tall window stacks the tiles two across; a wide one lays them out in two rows.
        root.AddComponent(new OrientationLayout
        {
            Apply = landscape =>
            {
                const float gap = 16, top = 90, side = 24;
                // Both divisions round up. Five tiles in a wide window make 3 across and 2 down,
                // on a card 680 by 450; in a tall one they make 2 across and 3 down, 464 by 626.
                var across = landscape ? Math.Max(2, (tiles.Count + 1) / 2) : 2;
                var downs = (tiles.Count + across - 1) / across;
                card.Size = new Vector2(Math.Max(across * (ThemeTile.X + gap) - gap + (2 * side), 420), top + (downs * (ThemeTile.Y + gap)) + 8);
                for (var i = 0; i < tiles.Count; i++)
                {
                    // Columns are centred on the card: three across stand at -216, 0 and 216, two
                    // at -108 and 108. A short last row fills from the left. The half tile added
                    // to y is there because positions are centres.
                    var x = ((i % across) - ((across - 1) / 2f)) * (ThemeTile.X + gap);
                    tiles[i].Position = new Vector2(x, top + ((i / across) * (ThemeTile.Y + gap)) + (ThemeTile.Y * 0.5f));
                }
            },
        });
        PanelFactory.AddPop(root, c);
        panel.anim = root.GetComponent<Engine.Animation.AnimationController>();
        root.SetActive(false);
        return panel;
    }

    /// <summary>A theme's tile: a small board with its name under it.</summary>
    private static readonly Vector2 ThemeTile = new(200, 160);

    /// <summary>A small board in the theme's colours: its background, three tubes and the first colours of the order in its finish.</summary>
    public static void PaintBoard(ICanvas c, Rect r, float a, Theme theme, bool inUse)
    {
        // The board is designed 170 high. Its tubes end 120 down, which leaves the foot free for
        // the theme's name. Every colour's alpha is multiplied by a, so the whole picture fades as
        // one.
        var k = r.Height / 170;
        var inner = new Rect(r.X + (6 * k), r.Y + (6 * k), r.Width - (12 * k), r.Height - (12 * k));
        c.FillRoundedRectGradient(inner, 14 * k, theme.Top.WithAlpha(a), theme.Bottom.WithAlpha(a));
        if (inUse)
        {
            c.StrokeRoundedRect(inner, 14 * k, 4 * k, theme.AccentColor.WithAlpha(a));
        }

        // The numbers are colour indices, used below both for the theme's marble colour and for
        // its symbol, so the two always agree.
        int[][] tubes = [[BallColours.Order[0], BallColours.Order[1], BallColours.Order[0]], [BallColours.Order[2], BallColours.Order[2], BallColours.Order[3]], [BallColours.Order[4], BallColours.Order[1]]];
        var ball = 12 * k;
        for (var t = 0; t < tubes.Length; t++)
        {
            var x = inner.Center.X + ((t - 1) * 50 * k);
            var body = new Rect(x - (ball + (4 * k)), inner.Y + (14 * k), (ball + (4 * k)) * 2, 100 * k);
            if (theme.Tubes == TubeStyle.Glass)
            {
                c.FillRoundedRect(body, 4 * k, body.Width / 2, Color.FromHex("#DDE6FF").WithAlpha(0.15f * a));
                c.StrokeRoundedRect(body, 4 * k, body.Width / 2, 2 * k, Color.FromHex("#E8EEFF").WithAlpha(0.7f * a));
            }
            else
            {
                c.FillRoundedRect(body, 4 * k, body.Width / 2, Color.FromHex("#0E1030").WithAlpha(0.35f * a));
                c.StrokeRoundedRect(body, 4 * k, body.Width / 2, 2.5f * k, Color.FromHex("#E8EEFF").WithAlpha(0.85f * a));
            }

            for (var i = 0; i < tubes[t].Length; i++)
            {
                var col = theme.Balls[tubes[t][i]];
                // Marbles stack upwards from the tube's foot, the first in each list lowest.
                // Centres are 25 design units apart, two radii of 12 plus a gap of 1; the third
                // sits 66 above the foot, within the tube's 100.
                var centre = new Vector2(x, body.Bottom - ball - (4 * k) - (i * ((ball * 2) + (1 * k))));
                switch (theme.Finish)
                {
                    case BallFinish.Flat:
                        c.FillCircle(centre, ball, col.WithAlpha(a));
                        break;
                    case BallFinish.Matte:
                        c.FillCircleGradient(centre, ball, col.Shade(0.15f).WithAlpha(a), col.Shade(-0.3f).WithAlpha(a));
                        break;
                    default:
                        // Any finish other than flat or matte is painted glossy: a stronger
                        // gradient and a small highlight up and to the left.
                        c.FillCircleGradient(centre, ball, col.Shade(0.35f).WithAlpha(a), col.Shade(-0.45f).WithAlpha(a));
                        c.FillCircle(centre + new Vector2(-4 * k, -4 * k), 3 * k, Color.White.WithAlpha(0.8f * a));
                        break;
                }

                if (theme.Ring)
                {
                    c.StrokeCircle(centre, ball * 0.96f, 1.5f * k, Color.FromHex("#F4F5FF").WithAlpha(0.9f * a));
                }

                // Symbols appear if the theme asks for them or the general setting is on, and are
                // painted last so that the ring and highlight don't cover them.
                if (theme.Symbols || BallSymbols.Enabled)
                {
                    // Lab lightness runs from 0 to 100. Above 62 the symbol is dark, otherwise
                    // white, so it stands out from its marble.
                    var light = ColourScience.ToLab(col).L > 62;
                    Symbols.Draw(c, tubes[t][i], centre, ball * BallSprite.SymbolScale, (light ? Color.FromHex("#14163A") : Color.White).WithAlpha(0.92f * a));
                }
            }
        }
    }
}
