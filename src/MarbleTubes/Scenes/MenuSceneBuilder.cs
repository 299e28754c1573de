/*
 * Assembles the menu scene on one canvas: the title, the mode chooser, the level grid and the
 * panels for player-made boards. Build adds the screens in stacking order and hands the later ones
 * to the UIManager and MakingMenu components, while buttons call methods on their own screen's
 * component. The title and the mode chooser carry an OrientationLayout whose Apply callback
 * recomputes positions for tall and wide windows, so many coordinates given at creation are only
 * starting values. The level grid receives a template from which its tiles are made. Two small
 * components at the end keep the symbols button's colours and the mode progress texts up to date.
 */
using System.Numerics;
using MarbleTubes.Art;
using MarbleTubes.Engine.Animation;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Board.Catalogue;
using MarbleTubes.Game.Board.Scoring;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Looks;
using MarbleTubes.Game.Screens.Making;
using MarbleTubes.Game.Screens.Menu;
using MarbleTubes.Game.Screens.Shared;
using MarbleTubes.Game.Services.Save;
using MarbleTubes.Game.Text;
using MarbleTubes.Game.Toolkit.Ui;

namespace MarbleTubes.Scenes;

/// <summary>
/// The menu scene "MainMenu": the title screen with its play-on button, the mode chooser and the level grid. Each
/// later screen lies over the one before it, so Back simply hides the top one.
/// </summary>
public sealed class MenuSceneBuilder(GameContent content)
{
    public const string SceneName = "MainMenu";

    /// <summary>
    /// The call order matters in two ways. The making component has to exist before the title binds
    /// buttons to it, and its panels are built last so that they lie over the title, modes and
    /// levels.
    /// </summary>
    public void Build(GameEngine engine)
    {
        SceneBasics.CameraAndBackground(engine, content, new Vector3(0, 0, -10));
        SceneBasics.Shared(engine, content);

        var canvas = UiKit.Canvas(engine, "MenuCanvas", DrawLayer.Screen, safeArea: true);
        var ui = engine.CreateObject("UIManager").AddComponent<MarbleTubes.Game.Screens.Menu.UIManager>();
        var making = MakingUiBuilder.Build(canvas);
        BuildTitle(canvas, making);
        ui._gameModePanel = BuildModes(canvas);
        ui._levelsPanel = BuildLevels(canvas);
        MakingUiBuilder.BuildPanels(canvas, making);
    }

    private void BuildTitle(GameObject canvas, MakingMenu making)
    {
        var root = UiKit.Child(canvas, "MenuPanel");
        // The clear image draws nothing. Stretched over the canvas, it gives the title an area of
        // full size, which the children placed with At use to find their corners.
        root.AddComponent(new UiImage { Color = Color.Clear }).Stretch();
        var menu = root.AddComponent<MenuPanel>();

        var logo = UiKit.Child(root, "Logo").AddComponent(new UiCustom { Size = new Vector2(360, 200), Position = new Vector2(0, -250) });
        logo.Paint = PaintLogo;
        var title = UiKit.Text(root, "Title", "MarbleTubes", 64, new Vector2(520, 90), new Vector2(0, -90), FontWeight.Bold);
        var subtitle = UiKit.Text(root, "Subtitle", GameText.Of(canvas.Engine).Get("title.subtitle"), 24, new Vector2(480, 40), new Vector2(0, -30), color: UiPalette.SoftText);

        // The first and biggest button plays on at once ("Continue – Easy 16", or "Play – Easy 1" on a
        // first run); choosing a mode and a level is the second, one tap away.
        menu._continueBtn = UiKit.Button(root, "ContinueLevelButton", "", new Vector2(400, 96), new Vector2(0, 55), menu.OnClickContinue, UiPalette.Primary, UiPalette.PrimaryBottom);
        menu._continueBtn.LabelSize = 32;
        var play = UiKit.Button(root, "PlayButton", GameText.Of(canvas.Engine).Get("title.chooseLevel"), new Vector2(360, 72), new Vector2(0, 150), menu.OnClickPlay, UiPalette.Secondary, UiPalette.SecondaryBottom);
        menu._dailyBtn = UiKit.Button(root, "DailyButton", GameText.Of(canvas.Engine).Get("title.daily"), new Vector2(360, 72), new Vector2(0, 232), menu.OnClickDaily, UiPalette.Accent, UiPalette.AccentBottom);
        menu._dailyCaption = UiKit.Text(root, "DailyCaption", "", 20, new Vector2(420, 28), new Vector2(0, 282), color: UiPalette.SoftText);
        var exit = UiKit.Button(root, "ExitButton", GameText.Of(canvas.Engine).Get("title.exit"), new Vector2(220, 60), new Vector2(0, 410), menu.OnClickExit, UiPalette.Quiet, UiPalette.Quiet);
        // Kept as an array because the layout below moves the row as a unit: the middle button,
        // index 1, takes a slot in the column and the other two are placed relative to it.
        UiButton[] makingRow =
        [
            UiKit.Button(root, "PlayCodeButton", GameText.Of(canvas.Engine).Get("title.playCode"), new Vector2(140, 56), new Vector2(-146, 334), making.OnClickPlayCode, UiPalette.Quiet, UiPalette.Quiet),
            UiKit.Button(root, "MakePuzzleButton", GameText.Of(canvas.Engine).Get("title.makePuzzle"), new Vector2(140, 56), new Vector2(0, 334), making.OnClickMakePuzzle, UiPalette.Quiet, UiPalette.Quiet),
            UiKit.Button(root, "MyPuzzlesButton", GameText.Of(canvas.Engine).Get("title.myPuzzles"), new Vector2(140, 56), new Vector2(146, 334), making.OnClickMyPuzzles, UiPalette.Quiet, UiPalette.Quiet),
        ];
        foreach (var b in makingRow)
        {
            b.LabelSize = 18;
        }
        // Anchored to the bottom right corner, with offsets to the label's centre: half of 160 by
        // 24 leaves a margin of 4 on both sides.
        UiKit.Text(root, "VersionLabel", AppVersion.Text, 16, new Vector2(160, 24), new Vector2(-84, -16), color: UiPalette.SoftText).At(1, 1);

        // A wide window shows the name on the left and the buttons on the right, so nothing is pushed
        // off a short screen; a tall one stacks them. With nothing left to play on (every mode done),
        // the buttons under the first close up instead of leaving its slot empty (and a landscape
        // column is centred again). The rating dialog's card keeps clear of these places
        // (SharedUiBuilder).
        UiElement[] titles = [logo, title, subtitle];
        // Both arrays are matched by index with titleY and buttonY inside Apply, so an element
        // added here needs a value in each of the tall and wide lists. The continue button must
        // stay first, since the closing-up rule treats index 0 as the slot that may be empty.
        UiElement[] buttons = [menu._continueBtn, play, menu._dailyBtn, menu._dailyCaption, makingRow[1], exit];
        var continueButton = menu._continueBtn.GameObject;
        // Variant turns the continue button's visibility into a number, so that a change in it can
        // be noticed as well as a change of orientation. Apply then reads the visibility again for
        // itself.
        root.AddComponent(new OrientationLayout
        {
            Variant = () => continueButton.ActiveSelf ? 1 : 0,
            Apply = landscape =>
            {
                float[] titleY = landscape ? [-110, 50, 106] : [-250, -90, -30];
                float[] buttonY = landscape ? [-98, -10, 66, 0, 136, 200] : [55, 150, 232, 282, 334, 410];
                // The shift is the distance between the first two slots: 150 - 55 = 95 when tall,
                // -10 + 98 = 88 when wide. With the first button hidden, a tall window moves play
                // up to 55. A wide one also adds back half, 44, so play lands at -54 and exit at
                // 156.
                var closeUp = continueButton.ActiveSelf ? 0f : buttonY[1] - buttonY[0];
                var recentre = landscape ? closeUp / 2f : 0f;
                for (var i = 0; i < titles.Length; i++)
                {
                    titles[i].Position = new Vector2(landscape ? -220 : 0, titleY[i]);
                }

                for (var i = 0; i < buttons.Length; i++)
                {
                    // Index 0 is left out of the closing-up because it is the hidden button
                    // itself; the others move up by the same amount and keep their spacing.
                    buttons[i].Position = new Vector2(landscape ? 230 : 0, buttonY[i] - (i > 0 ? closeUp : 0f) + recentre);
                }

                // A wide window has no height for the daily puzzle's line in the column (the banner's
                // strip takes the foot): it stands under the name instead.
                if (landscape)
                {
                    // Must follow the loop, which has just put the caption in the button column
                    // using the unused 0 in the wide list.
                    menu._dailyCaption.Position = new Vector2(-220, 150);
                }

                // The outer two follow the middle button after it has its final place, so they
                // need no entries of their own. At 140 wide and 146 apart, the gap is 6.
                makingRow[0].Position = makingRow[1].Position - new Vector2(146, 0);
                makingRow[2].Position = makingRow[1].Position + new Vector2(146, 0);
            },
        });
        BootSceneBuilder.AddOptionsButton(root, new Vector2(76, 76), new Vector2(-150, 56)).At(1, 0);

        // The click handler passed here is empty; the SoundButton component on the same object is
        // what receives the icons, with sound on first and sound off second.
        var sound = UiKit.IconButton(root, "SoundButton", Icons.SoundOn, 76, new Vector2(-56, 56), () => { }, UiPalette.Quiet, UiPalette.Quiet).At(1, 0);
        sound.GameObject.AddComponent(new SoundButton { _soundEnableAndDisableSprites = [Icons.SoundOn, Icons.SoundOff] });
        // The click only flips the shared setting. SymbolsButtonLook reads that setting and
        // recolours the button, so the handler need not touch its look.
        var symbols = UiKit.IconButton(root, "SymbolsButton", Icons.Shapes, 76, new Vector2(56, 56), () => BallSymbols.Enabled = !BallSymbols.Enabled, UiPalette.Quiet, UiPalette.Quiet).At(0, 0);
        symbols.GameObject.AddComponent(new SymbolsButtonLook { _button = symbols });
        // BuildStats runs as an argument, so whatever it adds to the canvas comes before the mode
        // and level screens that Build creates after the title.
        LooksScreensBuilder.TitleButtons(root, LooksScreensBuilder.BuildStats(canvas), LooksScreensBuilder.ThemeScreen(canvas.Engine));
        root.AddComponent(new MenuKeyboard { _menu = menu });
    }

    /// <summary>
    /// Creates a button for each row of the mode table and leaves size and place to the layout
    /// callback. The button's own label is empty because name and progress are separate child texts
    /// that scale and move independently.
    /// </summary>
    private static GameModePanel BuildModes(GameObject canvas)
    {
        var root = UiKit.ModalRoot(canvas, "GameModePanel");
        // The dimming image is expected to be on the root already: ModalRoot has to supply it, or
        // this line fails. At 0.92 alpha the title still shows faintly through.
        root.GetComponent<UiImage>()!.Color = Palette.BackgroundBottom.WithAlpha(0.92f);
        var panel = root.AddComponent<GameModePanel>();
        var modes = ResourceManager.ModesIn(canvas.Engine).Rows;
        var card = UiKit.Card(root, "Card", new Vector2(460, 560));
        var title = UiKit.Text(card.GameObject, "Title", GameText.Of(canvas.Engine).Get("modeChooser.title"), 40, new Vector2(420, 60), new Vector2(0, -220), FontWeight.Bold);
        var buttons = new List<(UiButton Button, UiText Name, UiText Detail)>();
        foreach (var row in modes)
        {
            var mode = row.Mode;
            var button = UiKit.Button(card.GameObject, row.ButtonName, "", new Vector2(380, 110), Vector2.Zero, () => panel.OnClickButton(mode), row.Face, row.Bottom);
            var modeName = UiKit.Text(button.GameObject, "Name", GameText.Of(canvas.Engine).ModeName(mode), 36, new Vector2(360, 44), new Vector2(0, -16), FontWeight.Bold, button.LabelColor);
            var detail = GameText.Of(canvas.Engine).ModeDetail(mode, row.Detail);
            var progress = UiKit.Text(button.GameObject, "Detail", detail, 22, new Vector2(360, 30), new Vector2(0, 26), color: button.LabelColor);
            // The fields are set in the initialiser, before the component joins the object, so its
            // OnEnable finds the text already there.
            button.GameObject.AddComponent(new ModeProgressText { _mode = mode, _text = progress, _detail = detail });
            buttons.Add((button, modeName, progress));
        }

        // A tall window stacks the modes, a wide one puts them side by side, each with its progress
        // on two lines. Three fit at full size either way; more share the same room, each button
        // and its text scaled down alike, so the card never outgrows the screen or reaches the back button.
        root.AddComponent(new OrientationLayout
        {
            Apply = landscape =>
            {
                // Counting at least one avoids a division by zero when the table has no rows; the
                // card then keeps the size for a single mode.
                var n = Math.Max(1, buttons.Count);
                const float gap = 20;
                // When tall, the stack may take 500 units including gaps. Three or four modes keep
                // the full 110, while five get (500 - 80) / 5 = 84 each, with a pitch of 104.
                var height = landscape ? 170 : Math.Min(110, (500 - ((n - 1) * gap)) / n);
                // When wide, 870 units are shared out across. Three modes get 290 each, and five
                // get 174, which makes their buttons 164 wide.
                var pitch = landscape ? Math.Min(290, 870f / n) : height + gap;
                // One factor scales the text along with its button: for five modes it is 174 / 290
                // = 0.6 when wide and 84 / 110, about 0.76, when tall.
                var k = landscape ? Math.Min(1, pitch / 290) : height / 110;
                var stack = (n * height) + ((n - 1) * gap);
                // Set before the title and buttons, which measure from the card's top edge through
                // half its height. When tall, the extra 190 is 125 above the stack for the title
                // and 65 below it; three modes give 190 + 370 = 560.
                card.Size = landscape ? new Vector2(900, 340) : new Vector2(460, 190 + stack);
                card.Position = new Vector2(0, landscape ? 25 : 0);
                title.Position = new Vector2(0, landscape ? -115 : 60 - (card.Size.Y / 2));
                for (var i = 0; i < buttons.Count; i++)
                {
                    var (button, modeName, progress) = buttons[i];
                    button.Size = landscape ? new Vector2(pitch - 10, 170) : new Vector2(380, height);
                    // A wide row is centred on zero: three modes stand at -290, 0 and 290. A tall
                    // stack starts 125 below the card's top, and half a button is added because
                    // positions are centres, so three modes stand at -100, 30 and 160.
                    button.Position = landscape
                        ? new Vector2((i - ((n - 1) / 2f)) * pitch, 35)
                        : new Vector2(0, 125 - (card.Size.Y / 2) + (height / 2) + (i * pitch));
                    modeName.FontSize = 36 * k;
                    modeName.Size = landscape ? new Vector2(pitch - 30, 44 * k) : new Vector2(360, 44 * k);
                    modeName.Position = new Vector2(0, (landscape ? -38 : -16) * k);
                    progress.FontSize = 22 * k;
                    progress.Size = landscape ? new Vector2(pitch - 40, 60 * k) : new Vector2(360, 30 * k);
                    progress.Position = new Vector2(0, (landscape ? 30 : 26) * k);
                }
            },
        });

        UiKit.IconButton(root, "ModesBackButton", Icons.Back, 76, new Vector2(56, 56), panel.OnClickBack, UiPalette.Quiet, UiPalette.Quiet).At(0, 0);
        // The controller is fetched after AddPop, and the root is hidden only when all is wired,
        // so the chooser starts closed.
        PanelFactory.AddPop(root, card.GameObject);
        panel.anim = root.GetComponent<AnimationController>();
        root.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The backdrop stays on the root while title, back button and grid hang on Body. Body is what
    /// AddPop receives, so the background is kept apart from the content that pops.
    /// </summary>
    private LevelsPanel BuildLevels(GameObject canvas)
    {
        var root = UiKit.ModalRoot(canvas, "LevelsPanel");
        var backdrop = root.GetComponent<UiImage>()!;
        backdrop.Color = Palette.BackgroundTop;
        backdrop.GradientBottom = Palette.BackgroundBottom;
        var panel = root.AddComponent<LevelsPanel>();
        var body = UiKit.Child(root, "Body").AddComponent(new UiImage { Color = Color.Clear });
        body.Stretch();

        panel._titleTxt = UiKit.Text(body.GameObject, "Title", "", 44, new Vector2(340, 60), new Vector2(0, 56), FontWeight.Bold).At(0.5f, 0);
        UiKit.IconButton(body.GameObject, "BackButton", Icons.Back, 76, new Vector2(56, 56), panel.OnClickBack, UiPalette.Quiet, UiPalette.Quiet).At(0, 0);

        var scroll = UiKit.Child(body.GameObject, "Scroll").AddComponent(new UiScrollView());
        scroll.AnchorMin = Vector2.Zero;
        scroll.AnchorMax = Vector2.One;
        // With the anchors at opposite corners, these offsets are margins: 110 from the top and 10
        // from the bottom. The back button reaches down to 56 + 38 = 94, so the list begins 16
        // below it.
        scroll.OffsetMin = new Vector2(0, 110);
        scroll.OffsetMax = new Vector2(0, -10);
        // Five cells of 84 with four gaps of 14 take 476 units, which fits the 540 reference
        // width. Ten take 966, so the upper limit only suits wide windows.
        var grid = UiKit.Child(scroll.GameObject, "Grid").AddComponent(new UiGridLayout
        {
            Columns = 5,
            MaxColumns = 10,
            CellSize = new Vector2(84, 84),
            Spacing = new Vector2(14, 14),
            PaddingTop = 12,
            PaddingBottom = 24,
        });
        // Both anchors lie on the top edge, so the grid spans the view's width but its height is
        // not tied to the view and can grow past it for scrolling.
        grid.AnchorMin = Vector2.Zero;
        grid.AnchorMax = new Vector2(1, 0);
        panel._content = grid;
        panel._scroll = scroll;
        // No tiles are made here. The template pairs a name with BuildTile, which fills in an
        // empty object whenever a tile is created from it.
        panel._levelTileUIPrefab = new Template("LevelTile", BuildTile);

        PanelFactory.AddPop(root, body.GameObject, 0.96f);
        panel.anim = root.GetComponent<AnimationController>();
        root.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Builds one blank tile and stores its changeable parts in LevelTileUI. The marks are kept as
    /// game objects, so each can be switched on or off as a whole. Nothing here knows which level
    /// the tile will stand for.
    /// </summary>
    private static void BuildTile(GameObject obj)
    {
        obj.AddComponent(new UiButton { Color = UiPalette.Quiet, GradientBottom = null, CornerRadius = 20, Size = new Vector2(84, 84) });
        var tile = obj.AddComponent<LevelTileUI>();
        var fill = UiKit.Child(obj, "Fill").AddComponent(new UiImage { Color = UiPalette.TileOpen, CornerRadius = 20 });
        fill.Stretch();
        tile._fillImg = fill;
        var number = UiKit.Child(obj, "Number").AddComponent(new UiText { FontSize = 32, Weight = FontWeight.Bold, Color = UiPalette.Text, Shadow = Palette.TextShadow });
        number.Stretch();
        number.OffsetMax = new Vector2(0, -8); // room for the lock under the number
        tile._txt = number;

        // Anchored to the top right corner with its centre 8 units inside; a radius of 15
        // therefore lets the badge stick out by 7 on both sides.
        var done = UiKit.Child(obj, "CompleteMark").AddComponent(new UiCustom { Size = new Vector2(30, 30), Position = new Vector2(-8, 8) }).At(1, 0);
        done.Paint = (c, r, a) =>
        {
            c.FillCircle(r.Center, r.Width * 0.5f, UiPalette.Primary.WithAlpha(a));
            c.StrokeCircle(r.Center, r.Width * 0.5f, r.Width / 12, Color.White.WithAlpha(a));
            Icons.Check(c, r.Inset(r.Width / 5), Color.White.WithAlpha(a));
        };
        tile._completeMark = done.GameObject;

        // Measured from the tile's middle, the lock covers y from 16 to 38 and the stars 19 to 39.
        // They share that strip, so showing both marks at once would draw one over the other.
        var locked = UiKit.Child(obj, "LockMark").AddComponent(new UiCustom { Size = new Vector2(22, 22), Position = new Vector2(0, 27) }).At(0.5f, 0.5f);
        locked.Paint = (c, r, a) => Icons.Lock(c, r, UiPalette.SoftText.WithAlpha(0.9f * a));
        tile._lockMark = locked.GameObject;

        var stars = UiKit.Child(obj, "StarsMark").AddComponent(new UiCustom { Size = new Vector2(66, 20), Position = new Vector2(0, -13) }).At(0.5f, 1);
        stars.Paint = (c, r, a) =>
        {
            // Read at each painting rather than when the tile is built, so the stars follow the
            // view model the tile holds at that moment.
            var earned = tile.MViewModel.Stars;
            for (var i = 0; i < StarRule.Max; i++)
            {
                var colour = i < earned ? UiPalette.Gold : UiPalette.SoftText.WithAlpha(0.35f);
                // Stars are squares as wide as the mark is high, 1.15 heights apart. At 20 high
                // they start at 0, 23 and 46, so three fill the width of 66 exactly. Multiplying
                // the alphas keeps unearned stars dimmer than earned ones during a fade.
                Icons.Star(c, new Rect(r.X + (i * r.Height * 1.15f), r.Y, r.Height, r.Height), colour.WithAlpha(colour.A * a));
            }
        };
        tile._starsMark = stars.GameObject;
    }

    /// <summary>
    /// Each inner array lists one tube's balls from the bottom up, as indexes into Palette.Balls.
    /// The factor k is 1 at a height of 200 and scales each measure, but width is not checked: the
    /// tubes need 272 units at that size.
    /// </summary>
    private static void PaintLogo(ICanvas c, Rect r, float a)
    {
        // Three little tubes with marbles, the middle one sorted: the game in one picture.
        int[][] tubes = [[0, 3, 0], [2, 2, 2, 2], [3, 0, 3]];
        var k = r.Height / 200;
        for (var t = 0; t < 3; t++)
        {
            var x = r.Center.X + ((t - 1) * 100 * k);
            var body = new Rect(x - (36 * k), r.Y + (10 * k), 72 * k, r.Height - (12 * k));
            c.FillRoundedRect(body, 10 * k, 36 * k, Color.FromRgb(0xDD, 0xE6, 0xFF, 40).WithAlpha(0.16f * a));
            c.StrokeRoundedRect(body, 10 * k, 36 * k, 3 * k, Color.White.WithAlpha(0.6f * a));
            for (var i = 0; i < tubes[t].Length; i++)
            {
                var col = Palette.Balls[tubes[t][i]];
                // The lowest centre sits 36 above the tube's foot, level with the start of its
                // rounded end, and each next ball is 42 higher. With a radius of 19 that leaves 4
                // between balls, and a fourth still lies below the rim.
                var centre = new Vector2(x, body.Bottom - (36 * k) - (i * 42 * k));
                c.FillCircleGradient(centre, 19 * k, col.Shade(0.35f).WithAlpha(a), col.Shade(-0.4f).WithAlpha(a));
                c.FillCircle(centre + new Vector2(-6 * k, -7 * k), 5 * k, Color.White.WithAlpha(0.8f * a));
            }
        }
    }

    /// <summary>Lights the symbols button in the theme's accent while colour symbols are on.</summary>
    private sealed class SymbolsButtonLook : Component
    {
        public UiButton? _button;

        protected override void Update()
        {
            if (_button is not null)
            {
                // Checked at each update, so a toggle or a change of theme shows without either
                // having to notify this button. The label colour is derived from the background
                // just set, so the two lines must keep this order.
                _button.Color = BallSymbols.Enabled ? ThemeBook.Of(Engine).Current.AccentColor : UiPalette.Quiet;
                _button.LabelColor = UiPalette.InkOn(_button.Color);
            }
        }
    }

    /// <summary>Shows how far the player got in a mode on its button: levels completed of all, and stars.</summary>
    private sealed class ModeProgressText : Component
    {
        public GameMode _mode;
        public UiText? _text;
        public string _detail = "";

        /// <summary>
        /// Counts anew each time the button becomes active, so progress made since the chooser was
        /// last open is included. It prepares the progress part and lets Update join it to the
        /// detail.
        /// </summary>
        protected override void OnEnable()
        {
            if (_text is null)
            {
                return;
            }

            // A mode whose levels are not loaded gets a message instead of counts. As long as
            // _progress is null, Update leaves that message in place.
            if (!ResourceManager.HasMode(_mode))
            {
                _text.Text = GameText.Of(Engine).Get("levels.notLoaded");
                return;
            }

            var total = ResourceManager.GetLevels(_mode).Count();
            // The saved level can exceed the number of levels present; with 120 saved and 100
            // loaded, the button shows 100 of 100.
            var done = Math.Min(ResourceManager.GetCompletedLevel(_mode), total);
            var stars = 0;
            // Levels are numbered from 1, so the loop includes total itself. With no levels it
            // does not run and the sum stays 0.
            for (var no = 1; no <= total; no++)
            {
                stars += GamePrefs.Stars(_mode, no).Get();
            }

            var t = GameText.Of(Engine);
            _progress = t.Format("modeChooser.progress", ("done", done), ("total", total), ("stars", stars));
            // Forgetting the last orientation makes the comparison in Update fail, so the new text
            // is written even though the window has not turned.
            _shownLandscape = null;
            Update();
        }

        // A narrow button (landscape, three side by side) breaks the line where it reads best.
        protected override void Update()
        {
            // Runs constantly but rewrites the text only after new counts or a turn of the window.
            if (_text is null || _progress is null || _shownLandscape == Engine.Screen.IsLandscape)
            {
                return;
            }

            _shownLandscape = Engine.Screen.IsLandscape;
            _text.Text = _detail + (Engine.Screen.IsLandscape ? "\n" : "  ·  ") + _progress;
        }

        /// <summary>
        /// Null until the first successful count, which tells Update that there is nothing to show
        /// yet.
        /// </summary>
        private string? _progress;
        /// <summary>
        /// The orientation the current text was laid out for; null equals neither true nor false
        /// and so forces a rewrite.
        /// </summary>
        private bool? _shownLandscape;
    }
}
