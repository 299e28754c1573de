/*
 * Builds, in code, the three modal panels for entering a code, editing a board and browsing saved
 * puzzles, plus the code line other cards can carry. Calls come in two steps: Build puts the
 * MakingMenu component on the canvas so that buttons can bind to its handlers, and BuildPanels
 * later creates the panels and stores them in that component. Each panel builder makes a modal
 * root, adds the panel component, fills a card with widgets bound to the component's methods, and
 * ends in Finish, which attaches the pop animation and hides the root. Positions are offsets from
 * the card's centre, with y growing downwards.
 */
using System.Globalization;
using System.Numerics;
using MarbleTubes.Art;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Screens.Making;
using MarbleTubes.Game.Text;
using MarbleTubes.Game.Toolkit.Ui;
using MarbleTubes.Levels.Colours;

namespace MarbleTubes.Scenes;

/// <summary>
/// The screens of boards players make and trade: the code line of the in-level panels, and on the
/// title "Play a code", the board editor ("Make a puzzle") and "My puzzles". Every card is drawn for
/// the 540x960 reference and shrinks whole to fit a short window.
/// </summary>
public static class MakingUiBuilder
{
    /// <summary>The component whose handlers the title's three buttons call; its panels come with <see cref="BuildPanels"/>.</summary>
    public static MakingMenu Build(GameObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        // The title's buttons take this component's methods as their handlers, so it must exist
        // before they are made; its panel fields are still unset at this point.
        return canvas.AddComponent<MakingMenu>();
    }

    /// <summary>The title's three panels, built after the title's own screens so they lie over them.</summary>
    public static MakingMenu BuildPanels(GameObject canvas, MakingMenu menu)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(menu);
        // The buttons were bound to the menu's methods, not to panels, so filling these fields
        // afterwards is enough to connect them. The order of the three calls is also the order in
        // which the panels are added to the canvas.
        menu._playCode = PlayCode(canvas);
        menu._editor = Editor(canvas);
        menu._myPuzzles = MyPuzzles(canvas);
        return menu;
    }

    /// <summary>A board's code and its copy button on <paramref name="card"/>, centred <paramref name="y"/> below its middle.</summary>
    public static CodeLine AddCodeLine(GameObject card, float y)
    {
        ArgumentNullException.ThrowIfNull(card);
        var t = GameText.Of(card.Engine);
        var root = UiKit.Child(card, "CodeLine");
        var line = root.AddComponent<CodeLine>();
        // The text and the button are children of the card, not of the CodeLine object, so their
        // offsets count from the card's middle. The text spans x from -200 to 100 and the button
        // from 102 to 198, which leaves 2 units between them; widening either one means moving the
        // other.
        line._text = UiKit.Text(card, "BoardCodeText", "", 17, new Vector2(300, 66), new Vector2(-50, y), color: UiPalette.SoftText);
        line._copy = UiKit.Button(card, "CopyCodeButton", t.Get("codeLine.copy"), new Vector2(96, 48), new Vector2(150, y), line.OnClickCopy, UiPalette.Quiet, UiPalette.Quiet);
        return line;
    }

    /// <summary>
    /// The component is added before the card is filled because the buttons need its methods as
    /// handlers. The code text and the message are kept in its fields so that it can rewrite them;
    /// the message starts empty and holds its place between the field and the buttons.
    /// </summary>
    private static PlayCodePanel PlayCode(GameObject canvas)
    {
        var t = GameText.Of(canvas.Engine);
        var root = UiKit.ModalRoot(canvas, "PlayCodePanel");
        var panel = root.AddComponent<PlayCodePanel>();
        var card = UiKit.Card(root, "Card", new Vector2(480, 460));
        UiKit.Text(card.GameObject, "Title", t.Get("playCode.title"), 40, new Vector2(420, 56), new Vector2(0, -170), FontWeight.Bold);
        UiKit.Text(card.GameObject, "Hint", t.Get("playCode.hint"), 20, new Vector2(420, 30), new Vector2(0, -122), color: UiPalette.SoftText);
        // This frame is only a picture behind the code. It is added before the text, which shares
        // its centre and is 20 units narrower and 8 lower in height, so the characters stay inside
        // the outline.
        UiKit.Child(card.GameObject, "Field").AddComponent(new UiImage
        {
            Size = new Vector2(430, 92),
            Position = new Vector2(0, -50),
            Color = UiPalette.Track,
            CornerRadius = 16,
            Outline = UiPalette.CardRim,
            OutlineThickness = 2,
        });
        panel._field = UiKit.Text(card.GameObject, "CodeField", t.Get("playCode.placeholder"), 24, new Vector2(410, 84), new Vector2(0, -50), FontWeight.Bold, UiPalette.SoftText);
        panel._message = UiKit.Text(card.GameObject, "CodeMessage", "", 19, new Vector2(440, 52), new Vector2(0, 30), color: UiPalette.Accent);
        UiKit.Button(card.GameObject, "PasteCodeButton", t.Get("playCode.paste"), new Vector2(190, 66), new Vector2(-105, 115), panel.OnClickPaste, UiPalette.Secondary, UiPalette.SecondaryBottom);
        UiKit.Button(card.GameObject, "PlayCodeConfirmButton", t.Get("playCode.play"), new Vector2(190, 66), new Vector2(105, 115), panel.OnClickPlay, UiPalette.Primary, UiPalette.PrimaryBottom);
        UiKit.Button(card.GameObject, "PlayCodeCloseButton", t.Get("playCode.close"), new Vector2(200, 52), new Vector2(0, 186), panel.OnClickClose, UiPalette.Quiet, UiPalette.Quiet);
        Finish(root, panel, card.GameObject);
        return panel;
    }

    /// <summary>
    /// Creates the widgets once for the largest board and leaves what they show to the panel: the
    /// tube count, verdict and counts start empty and are reached through its fields. The lower
    /// buttons stand in columns at -160, 0 and 160, and at 150 wide they keep 10 units between
    /// them.
    /// </summary>
    private static EditorPanel Editor(GameObject canvas)
    {
        var words = GameText.Of(canvas.Engine);
        var root = UiKit.ModalRoot(canvas, "EditorPanel");
        var panel = root.AddComponent<EditorPanel>();
        var card = UiKit.Card(root, "Card", new Vector2(520, 900));
        var c = card.GameObject;
        UiKit.Text(c, "Title", words.Get("editor.title"), 38, new Vector2(460, 54), new Vector2(0, -405), FontWeight.Bold);
        UiKit.Button(c, "FewerTubesButton", "–", new Vector2(64, 54), new Vector2(-120, -345), panel.OnClickFewerTubes, UiPalette.Quiet, UiPalette.Quiet);
        panel._tubeCount = UiKit.Text(c, "TubeCount", "", 26, new Vector2(160, 40), new Vector2(0, -345), FontWeight.Bold);
        UiKit.Button(c, "MoreTubesButton", "+", new Vector2(64, 54), new Vector2(120, -345), panel.OnClickMoreTubes, UiPalette.Quiet, UiPalette.Quiet);

        // The tube buttons below are all created at zero, so their places have to come from these
        // two values. A cell of 60 by 196 round a button of 54 by 184 leaves gaps of 6 across and
        // 12 down.
        panel._boardCentre = new Vector2(0, -120);
        panel._cell = new Vector2(60, 196);
        for (var t = 0; t < BoardDraft.MaxTubes; t++)
        {
            // A for loop has one shared counter, and a lambda that captured it would see its final
            // value, so that every button would report MaxTubes. The copy gives each button its
            // own index.
            var tube = t;
            var button = UiKit.Button(c, "EditorTube" + (t + 1).ToString(CultureInfo.InvariantCulture), "", new Vector2(54, 184), Vector2.Zero, () => panel.OnClickTube(tube), Color.Clear, Color.Clear);
            button.Transparent = true;
            button.IconInset = 0;
            // The button's own face is clear and the tube is drawn as its icon, with no inset so
            // that it gets the full rectangle. The draft is read from the panel at each painting,
            // not captured here, so edits and a replaced draft show without rebuilding buttons. In
            // this lambda, canvas is the drawing surface, not the game object.
            button.Icon = (canvas, r, _) => PaintTube(canvas, r, panel.Draft, tube);
            panel._tubes.Add(button);
        }

        for (var i = 0; i < BallColours.Order.Count; i++)
        {
            var id = BallColours.Order[i];
            // Eight swatches fill a row, 58 apart, and integer division picks the row. Index 0
            // lands at (-203, 110), index 7 at (203, 110) and index 9 at (-145, 168). Two rows end
            // at y 191, just above the verdict's box at 202, so more than sixteen colours would
            // run into it.
            var swatch = UiKit.Button(c, "EditorColour" + id.ToString(CultureInfo.InvariantCulture), "", new Vector2(46, 46),
                new Vector2((i % 8 * 58) - 203, 110 + (i / 8 * 58)), () => panel.OnClickColour(id), Palette.Balls[id], Palette.Balls[id]);
            // Clearing the gradient leaves a flat fill, so the swatch shows the ball's plain
            // colour.
            swatch.GradientBottom = null;
            panel._swatches.Add(swatch);
        }

        panel._verdict = UiKit.Text(c, "EditorVerdict", "", 26, new Vector2(470, 40), new Vector2(0, 222), FontWeight.Bold, UiPalette.SoftText);
        panel._counts = UiKit.Text(c, "EditorCounts", "", 18, new Vector2(470, 58), new Vector2(0, 270), color: UiPalette.SoftText);
        UiKit.Button(c, "EditorUndoButton", words.Get("editor.undo"), new Vector2(150, 58), new Vector2(-160, 335), panel.OnClickUndo, UiPalette.Quiet, UiPalette.Quiet);
        UiKit.Button(c, "EditorClearButton", words.Get("editor.clear"), new Vector2(150, 58), new Vector2(0, 335), panel.OnClickClear, UiPalette.Quiet, UiPalette.Quiet);
        UiKit.Button(c, "EditorShareButton", words.Get("editor.copyCode"), new Vector2(150, 58), new Vector2(160, 335), panel.OnClickShare, UiPalette.Quiet, UiPalette.Quiet);
        UiKit.Button(c, "EditorPlayButton", words.Get("editor.play"), new Vector2(150, 66), new Vector2(-160, 405), panel.OnClickPlay, UiPalette.Primary, UiPalette.PrimaryBottom);
        UiKit.Button(c, "EditorSaveButton", words.Get("editor.save"), new Vector2(150, 66), new Vector2(0, 405), panel.OnClickSave, UiPalette.Secondary, UiPalette.SecondaryBottom);
        UiKit.Button(c, "EditorCloseButton", words.Get("editor.close"), new Vector2(150, 66), new Vector2(160, 405), panel.OnClickClose, UiPalette.Quiet, UiPalette.Quiet);
        Finish(root, panel, c);
        return panel;
    }

    /// <summary>A tube of the draft: the glass, and its balls from the bottom up.</summary>
    private static void PaintTube(ICanvas canvas, Rect r, BoardDraft draft, int t)
    {
        // There is a button for each possible tube, also beyond the draft's current count. With
        // five tubes, index 5 and up stop here and draw nothing, and the draft is not asked for a
        // tube it lacks.
        if (t >= draft.TubeCount)
        {
            return;
        }

        // The radius is limited by width and by the height each ball can have. For a 54 by 184
        // rectangle and a capacity of 4, width allows 19.44 and height 18.4, so 18.4 wins and the
        // glass becomes about 47.8 wide and 169.3 high.
        var radius = MathF.Min(r.Width * 0.36f, r.Height / (draft.Capacity * 2.5f));
        var glass = new Rect(r.X + (r.Width / 2) - (radius * 1.3f), r.Y + (r.Height * 0.04f), radius * 2.6f, r.Height * 0.92f);
        canvas.FillRoundedRect(glass, radius * 0.4f, radius * 1.3f, Color.White.WithAlpha(0.08f));
        canvas.StrokeRoundedRect(glass, radius * 0.4f, radius * 1.3f, MathF.Max(1.5f, radius * 0.12f), Color.White.WithAlpha(0.55f));
        var balls = draft.Tube(t);
        // Space for the balls is the glass height less 0.6 of a radius, split evenly at both ends.
        // In the same example a step is (169.28 - 11.04) / 4 = 39.56, more than the 36.8 diameter,
        // so neighbours do not touch.
        var step = (glass.Height - (radius * 0.6f)) / draft.Capacity;
        for (var s = 0; s < balls.Count; s++)
        {
            // Index 0 is the bottom ball: y grows downwards, so each step is subtracted from the
            // glass's lower edge. The half step puts the centre in the middle of its slot.
            var centre = new Vector2(glass.X + (glass.Width / 2), glass.Y + glass.Height - (radius * 0.3f) - (step * (s + 0.5f)));
            canvas.FillCircle(centre, radius, Palette.Balls[balls[s]]);
            canvas.FillCircle(centre - new Vector2(radius * 0.3f, radius * 0.35f), radius * 0.28f, Color.White.WithAlpha(0.45f));
        }
    }

    /// <summary>
    /// Makes a fixed set of rows rather than one per saved puzzle. The widgets of a row go into the
    /// panel as one tuple, in index order, so the row number passed by a button's handler matches
    /// its place in that list.
    /// </summary>
    private static MyPuzzlesPanel MyPuzzles(GameObject canvas)
    {
        var t = GameText.Of(canvas.Engine);
        var root = UiKit.ModalRoot(canvas, "MyPuzzlesPanel");
        var panel = root.AddComponent<MyPuzzlesPanel>();
        var card = UiKit.Card(root, "Card", new Vector2(520, 860));
        var c = card.GameObject;
        UiKit.Text(c, "Title", t.Get("myPuzzles.title"), 40, new Vector2(460, 56), new Vector2(0, -380), FontWeight.Bold);
        for (var i = 0; i < MyPuzzlesPanel.Rows; i++)
        {
            var row = i;
            // Rows are 106 apart, the first at -290 and the second at -184. Across, the name ends
            // at x 5, play covers 10 to 94, code 100 to 184 and delete 188 to 240, inside the
            // card's edge at 260.
            var y = -290 + (i * 106);
            var n = (i + 1).ToString(CultureInfo.InvariantCulture);
            var title = UiKit.Text(c, "PuzzleName" + n, "", 24, new Vector2(250, 34), new Vector2(-120, y - 16), FontWeight.Bold);
            title.Align = TextAlign.Left;
            var detail = UiKit.Text(c, "PuzzleDetail" + n, "", 17, new Vector2(250, 28), new Vector2(-120, y + 18), color: UiPalette.SoftText);
            detail.Align = TextAlign.Left;
            var play = UiKit.Button(c, "PuzzlePlayButton" + n, t.Get("myPuzzles.play"), new Vector2(84, 52), new Vector2(52, y), () => panel.OnClickPlay(row), UiPalette.Primary, UiPalette.PrimaryBottom);
            var share = UiKit.Button(c, "PuzzleShareButton" + n, t.Get("myPuzzles.code"), new Vector2(84, 52), new Vector2(142, y), () => panel.OnClickShare(row), UiPalette.Quiet, UiPalette.Quiet);
            var delete = UiKit.Button(c, "PuzzleDeleteButton" + n, "", new Vector2(52, 52), new Vector2(214, y), () => panel.OnClickDelete(row), UiPalette.Quiet, UiPalette.Quiet, PaintCross);
            play.LabelSize = share.LabelSize = 20;
            panel._rows.Add((title, detail, play, share, delete));
        }

        panel._empty = UiKit.Text(c, "PuzzlesEmpty", t.Get("myPuzzles.empty"), 24, new Vector2(440, 90), new Vector2(0, -100), color: UiPalette.SoftText);
        UiKit.Button(c, "MyPuzzlesCloseButton", t.Get("myPuzzles.close"), new Vector2(220, 64), new Vector2(0, 370), panel.OnClickClose, UiPalette.Quiet, UiPalette.Quiet);
        Finish(root, panel, c);
        return panel;
    }

    /// <summary>
    /// Draws two diagonals through the rectangle's middle, scaled by its width alone. Only the
    /// alpha of the given ink is used, so the cross keeps the danger colour yet fades along with
    /// its button.
    /// </summary>
    private static void PaintCross(ICanvas canvas, Rect r, Color ink)
    {
        var k = r.Width * 0.28f;
        var m = new Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2));
        canvas.Line(m - new Vector2(k, k), m + new Vector2(k, k), r.Width * 0.09f, UiPalette.Danger.WithAlpha(ink.A));
        canvas.Line(m - new Vector2(k, -k), m + new Vector2(k, -k), r.Width * 0.09f, UiPalette.Danger.WithAlpha(ink.A));
    }

    /// <summary>
    /// The last step for each panel here. The controller is looked up only after AddPop has been
    /// given the root, and hiding comes last so that the panel waits, fully wired, until it is
    /// shown.
    /// </summary>
    private static void Finish(GameObject root, Game.Screens.Panels.ShowHidable panel, GameObject card)
    {
        PanelFactory.AddPop(root, card);
        panel.anim = root.GetComponent<Engine.Animation.AnimationController>();
        root.SetActive(false);
    }
}
