using System.Numerics;
using MarbleTubes.Art;
using MarbleTubes.Engine.Animation;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Board;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Platform.Ads;
using MarbleTubes.Game.Screens.InGame;
using MarbleTubes.Game.Screens.Onboarding;
using MarbleTubes.Game.Text;
using MarbleTubes.Game.Toolkit.Ui;

namespace MarbleTubes.Scenes;

/// <summary>
/// Builds the game scene "Main": camera, background, the shared objects, the level controller with its
/// templates, the game bar, the level-complete panel, the tutorial and the win effect.
/// </summary>
public sealed class MainSceneBuilder(GameContent content)
{
    public const string SceneName = "Main";

    // How many cheers each table offers (complete.cheers.0 to 7), one picked at random on a win.
    private const int CheerCount = 8;

    public void Build(GameEngine engine)
    {
        // The layout puts tube bottoms a unit below the controller; tubes rise about five units, so the
        // camera looks a little above the controller: two-row boards then sit between the title and the
        // game bar (with the banner strip under it), one-row boards near the middle.
        var camera = SceneBasics.CameraAndBackground(engine, content, new Vector3(0, 1.2f, -10));
        SceneBasics.Shared(engine, content);

        var canvas = UiKit.Canvas(engine, "Canvas", DrawLayer.Screen, safeArea: true);
        var message = UiKit.Text(canvas, "MessageText", "", 30, new Vector2(460, 200), Vector2.Zero);
        message.GameObject.SetActive(false);
        var advice = UiKit.Text(canvas, "HintText", "", 26, new Vector2(480, 80), new Vector2(0, -200), color: UiPalette.Gold).At(0.5f, 1);

        // Over the bar in portrait; in landscape in the bar's column, where the board has nothing.
        canvas.AddComponent(new OrientationLayout
        {
            Apply = landscape =>
            {
                advice.At(landscape ? 0 : 0.5f, landscape ? 0 : 1);
                advice.Size = landscape ? new Vector2(LandscapeBarWidth - 24, 86) : new Vector2(480, 80);
                advice.FontSize = landscape ? 22 : 26;
                advice.Position = landscape ? new Vector2(LandscapeBarWidth / 2, 200) : new Vector2(0, -200);
            },
        });
        advice.GameObject.SetActive(false);

        var lmObj = engine.CreateObject("LevelManager");
        var lm = lmObj.AddComponent<LevelManager>();
        lm._camera = camera;
        // Tubes stand as close as their hit areas allow, so 8 of them fit across a narrow window at a
        // readable size; the margins keep the board clear of the title and of the game bar.
        lm._room = new BoardRoom(
            Top: 128,
            Bottom: 124,
            Side: 6,
            LandscapeBarWidth: LandscapeBarWidth,
            MarkReach: TubeSprites.CursorReach - TubeSprites.HitMargin,
            NumberRoom: TubeNumberSprite.Reach - TubeSprites.HitBelow,
            TutorialAbove: 120,
            TutorialAboveLandscape: 40,
            TutorialBelow: 150,
            BannerReserve: AdBannerStrip.Height,
            MinSpacing: 1.5f,
            TubeGap: 0.1f);
        lm._holderPrefab = content.HolderTemplate;
        lm._ballPrefab = content.BallTemplate;
        lm._winClip = content.WinClip;
        lm._doneClip = content.DoneClip;
        lm._messageText = message;
        lm._tutorial = BuildTutorial(engine, canvas, lm);

        var ui = engine.CreateObject("UIManager").AddComponent<global::MarbleTubes.Game.Screens.InGame.UIManager>();
        ui._levelCompletePanel = BuildLevelComplete(canvas);
        ui._winEffect = new Template("WinEffect", o => o.AddComponent<ConfettiBurst>());
        var bar = BuildGameBar(canvas);

        // The bar is built after the controller it reports on, but the panels must draw over it and take
        // the pointer before it on a window too short to keep them apart: they move to the canvas's end.
        foreach (var name in new[] { "TutorialArrow", "TutorialPanel", "LevelCompletePanel" })
        {
            if (canvas.Transform.Find(name) is { } panel)
            {
                panel.SetParent(null);
                panel.SetParent(canvas.Transform);
            }
        }

        lm._noMovesPanel = BuildNoMoves(canvas, bar); // after the bar, so it lies over it
        bar._noMovesPanel = lm._noMovesPanel;
        BuildLostNotice(bar);
        ui._levelCompletePanel._replay = BuildReplay(canvas, ui._levelCompletePanel);
        engine.CreateObject("Keyboard").AddComponent<GameKeyboard>();
        engine.CreateObject("HintAdvisor").AddComponent(new HintAdvisor(lm) { _adviceText = advice });
    }

    /// <summary>Width of the game bar's column beside the board in a landscape window, units.</summary>
    public const float LandscapeBarWidth = 300;

    private static GamePlayPanel BuildGameBar(GameObject canvas)
    {
        var root = UiKit.Child(canvas, "GamePlayPanel");
        root.AddComponent(new UiImage { Color = Color.Clear }).Stretch();
        var bar = root.AddComponent<GamePlayPanel>();

        var pause = UiKit.IconButton(root, "PauseButton", Icons.Pause, 76, new Vector2(56, 56), bar.OnClickMenu, UiPalette.Quiet, UiPalette.Quiet).At(0, 0);
        bar._lvlTxt = UiKit.Text(root, "LevelTitle", "", 40, new Vector2(320, 60), new Vector2(0, 56), FontWeight.Bold).At(0.5f, 0);
        var mode = UiKit.Text(root, "ModeTitle", "", 22, new Vector2(320, 30), new Vector2(0, 96), color: UiPalette.SoftText).At(0.5f, 0);
        root.AddComponent(new ModeCaption { _text = mode });
        bar._movesTxt = UiKit.Text(root, "MovesText", "", 26, new Vector2(320, 34), new Vector2(0, 132), FontWeight.Bold, UiPalette.Gold).At(0.5f, 0);
        var hint = UiKit.Text(root, "TutorialHint", GameText.Of(canvas.Engine).Get("level.tutorialHint"), 24, new Vector2(480, 70), new Vector2(0, 185), color: UiPalette.SoftText).At(0.5f, 0);
        bar._lvlTutorial = hint;

        bar._undoBtn = Labelled(UiKit.IconButton(root, "UndoButton", Icons.Undo, 76, default, bar.OnClickUndo), GameText.Of(canvas.Engine).Get("level.undo"));
        var restart = Labelled(UiKit.IconButton(root, "RestartButton", Icons.Restart, 76, default, bar.OnClickRestart), GameText.Of(canvas.Engine).Get("level.restart"));
        var hintButton = Labelled(UiKit.IconButton(root, "HintButton", Icons.Hint, 76, default, bar.OnClickHint, UiPalette.Accent, UiPalette.AccentBottom), GameText.Of(canvas.Engine).Get("level.hint"));
        bar._extraTubeBtn = Labelled(UiKit.IconButton(root, "ExtraTubeButton", Icons.ExtraTube, 76, default, bar.OnClickExtraTube, UiPalette.Secondary, UiPalette.SecondaryBottom), GameText.Of(canvas.Engine).Get("level.extraTube"));
        AdTag(bar._extraTubeBtn);
        var skip = AdTag(Labelled(UiKit.IconButton(root, "SkipButton", Icons.Skip, 76, default, bar.OnClickSkip, UiPalette.Primary, UiPalette.PrimaryBottom), GameText.Of(canvas.Engine).Get("level.skip")));
        bar._skipBtn = skip;
        UiButton[] actions = [bar._undoBtn, restart, hintButton, bar._extraTubeBtn, skip];
        UiText[] titles = [bar._lvlTxt, mode, bar._movesTxt];

        // Portrait: pause in the corner, the titles across the top and the actions in a row along the
        // bottom. Landscape: the whole bar is a column at the left, the titles over the tutorial's words
        // and a block of the actions (pause among them) three wide, so the board keeps the full height.
        root.AddComponent(new OrientationLayout
        {
            Apply = landscape =>
            {
                const float step = 104;
                const float column = LandscapeBarWidth / 2;
                float[] tops = [56, 96, 132];
                for (var i = 0; i < titles.Length; i++)
                {
                    titles[i].At(landscape ? 0 : 0.5f, 0);
                    titles[i].Size = new Vector2(landscape ? LandscapeBarWidth - 20 : 320, titles[i].Size.Y);
                    titles[i].Position = new Vector2(landscape ? column : 0, tops[i]);
                }

                hint.At(landscape ? 0 : 0.5f, 0);
                hint.Size = landscape ? new Vector2(LandscapeBarWidth - 24, 86) : new Vector2(480, 70);
                hint.FontSize = landscape ? 20 : 24;
                hint.Position = landscape ? new Vector2(column, 200) : new Vector2(0, 185);
                for (var i = 0; i < actions.Length; i++)
                {
                    actions[i].At(landscape ? 0 : 0.5f, 1);
                    actions[i].Position = landscape ? Cell(i) : new Vector2((i - 2) * step, -60);
                }

                pause.At(0, landscape ? 1 : 0);
                pause.Position = landscape ? Cell(actions.Length) : new Vector2(56, 56);

                static Vector2 Cell(int i) => new(column + (((i % 3) - 1) * 96), -70 - ((1 - (i / 3)) * 112));
            },
        });
        return bar;
    }

    private static UiButton AdTag(UiButton button)
    {
        var adTag = UiKit.Child(button.GameObject, "AdTag").AddComponent(new UiCustom { Size = new Vector2(34, 20), Position = new Vector2(-8, 8) }).At(1, 0);
        var word = GameText.Of(button.Engine).Get("badge.ad");
        adTag.Paint = (c, r, a) =>
        {
            // A longer word than "AD" widens the tag leftwards, so it stays on the button's corner.
            var k = r.Height / 20;
            var size = c.MeasureText(word, 13 * k, FontWeight.Bold);
            var width = MathF.Max(r.Width, size.X + (10 * k));
            var tag = new Rect(r.X + r.Width - width, r.Y, width, r.Height);
            c.FillRoundedRect(tag, 6 * k, UiPalette.Gold.WithAlpha(a));
            c.DrawText(word, new Vector2(tag.Center.X - (size.X / 2), tag.Center.Y - (size.Y / 2)), 13 * k, Palette.BackgroundBottom.WithAlpha(a), FontWeight.Bold);
        };
        return button;
    }

    private static UiButton Labelled(UiButton button, string caption)
    {
        var text = UiKit.Text(button.GameObject, "Caption", caption, 18, new Vector2(100, 24), new Vector2(0, 14), color: UiPalette.SoftText).At(0.5f, 1);
        text.Shadow = null;
        return button;
    }

    /// <summary>
    /// A low card in the game bar's own space, on no veil: the player should still see both rows of
    /// the board that has run out of moves. In portrait it lies over the row of actions at the
    /// bottom, the words at its left and the ways out in a row; in landscape the board takes the
    /// window's height, so the card stands over the actions in the bar's column, its buttons one over
    /// the other. The extra tube is among them only where it makes the board winnable.
    /// </summary>
    private static NoMovesPanel BuildNoMoves(GameObject canvas, GamePlayPanel bar)
    {
        var root = UiKit.ModalRoot(canvas, NoMovesPanel.PanelId, dim: false);
        var panel = root.AddComponent<NoMovesPanel>();
        panel._bar = bar;
        var card = UiKit.Card(root, "Card", new Vector2(520, 108), new Vector2(0, -56)).At(0.5f, 1);
        var title = UiKit.Text(card.GameObject, "Title", GameText.Of(canvas.Engine).Get("level.noMoves"), 24, new Vector2(120, 70), new Vector2(-186, 0), FontWeight.Bold);
        var undo = UiKit.Button(card.GameObject, "NoMovesUndoButton", GameText.Of(canvas.Engine).Get("level.undo"), new Vector2(112, 64), default, panel.OnClickUndo, UiPalette.Primary, UiPalette.PrimaryBottom);
        var restart = UiKit.Button(card.GameObject, "NoMovesRestartButton", GameText.Of(canvas.Engine).Get("level.restart"), new Vector2(112, 64), default, panel.OnClickRestart, UiPalette.Accent, UiPalette.AccentBottom);
        var extra = UiKit.Button(card.GameObject, "NoMovesExtraTubeButton", GameText.Of(canvas.Engine).Get("level.extraTube"), new Vector2(112, 64), default, panel.OnClickExtraTube, UiPalette.Secondary, UiPalette.SecondaryBottom);
        AdTag(extra);
        panel._extraTubeBtn = extra;
        panel._undoBtn = undo;
        LayOutBarCard(root, card, title, GameText.Of(canvas.Engine).Get("level.noMoves"), GameText.Of(canvas.Engine).Get("level.noMovesOneLine"), [undo, restart, extra], () => panel.OffersExtraTube);
        PanelFactory.AddPop(root, card.GameObject);
        panel.anim = root.GetComponent<AnimationController>();
        root.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Lays out a card in the game bar's own space: in portrait over the row of actions at the bottom,
    /// the words at its left and the buttons in a row; in landscape over the actions in the bar's
    /// column, its buttons one over the other. The last button shows only while <paramref name="lastShown"/> says.
    /// </summary>
    private static void LayOutBarCard(GameObject root, UiImage card, UiText title, string portraitTitle, string landscapeTitle, UiButton[] buttons, Func<bool> lastShown)
    {
        root.AddComponent(new OrientationLayout
        {
            Variant = () => lastShown() ? 1 : 0,
            Apply = landscape =>
            {
                var n = buttons.Length - (lastShown() ? 0 : 1);
                card.At(landscape ? 0 : 0.5f, 1);
                if (landscape)
                {
                    // Over the block of actions at the foot of the column, reaching no higher than it needs.
                    var height = 76 + (n * 76);
                    card.Size = new Vector2(LandscapeBarWidth - 24, height);
                    card.Position = new Vector2(LandscapeBarWidth / 2, -4 - (height / 2));
                    title.Text = landscapeTitle;
                    title.Size = new Vector2(LandscapeBarWidth - 40, 40);
                    title.Position = new Vector2(0, 36 - (height / 2));
                    for (var i = 0; i < buttons.Length; i++)
                    {
                        buttons[i].Size = new Vector2(232, 64);
                        buttons[i].Position = new Vector2(0, 96 - (height / 2) + (i * 76));
                    }

                    return;
                }

                card.Size = new Vector2(520, 108);
                card.Position = new Vector2(0, -56);
                title.Text = portraitTitle;
                title.Size = new Vector2(120, 70);
                title.Position = new Vector2(-186, 0);

                // The buttons share the card's width right of the words: two wide ones, or three.
                const float from = -114, to = 248, gap = 12;
                var width = ((to - from) - ((n - 1) * gap)) / n;
                for (var i = 0; i < buttons.Length; i++)
                {
                    buttons[i].Size = new Vector2(width, 64);
                    buttons[i].Position = new Vector2(from + (width / 2) + (i * (width + gap)), 0);
                }
            },
        });
    }

    /// <summary>
    /// The calm notice that the board can no longer be won, in the bar's space like the no-moves card
    /// but on no layer of its own: the board still takes taps. The undos that bring back a winnable
    /// board are one tap; the extra tube is there only where it rescues this very position.
    /// </summary>
    private static void BuildLostNotice(GamePlayPanel bar)
    {
        var t = GameText.Of(bar.Engine);
        var root = UiKit.Child(bar.GameObject, "LostNotice");
        root.AddComponent(new UiImage { Color = Color.Clear, BlocksPointer = false }).Stretch();
        var card = UiKit.Card(root, "Card", new Vector2(520, 108), new Vector2(0, -56)).At(0.5f, 1);
        var title = UiKit.Text(card.GameObject, "Title", "", 22, new Vector2(120, 70), new Vector2(-186, 0), FontWeight.Bold);
        var undo = UiKit.Button(card.GameObject, "UndoToWinnableButton", t.Get("level.undo"), new Vector2(112, 64), default, bar.OnClickUndoToWinnable, UiPalette.Primary, UiPalette.PrimaryBottom);
        var restart = UiKit.Button(card.GameObject, "LostRestartButton", t.Get("level.restart"), new Vector2(112, 64), default, bar.OnClickRestart, UiPalette.Accent, UiPalette.AccentBottom);
        var extra = UiKit.Button(card.GameObject, "LostExtraTubeButton", t.Get("level.extraTube"), new Vector2(112, 64), default, bar.OnClickExtraTube, UiPalette.Secondary, UiPalette.SecondaryBottom);
        AdTag(extra);
        LayOutBarCard(root, card, title, t.Get("coach.lostTwoLines"), t.Get("coach.lost"), [undo, restart, extra], () => bar.NoticeOffersExtraTube);
        bar._lostNotice = root;
        bar._undoToWinnableBtn = undo;
        bar._lostExtraTubeBtn = extra;
        root.SetActive(false);
    }

    /// <summary>
    /// The look back after a win: the board itself shows it, so the panel is only a low card in the
    /// bar's space (what is shown, pause and skip for the watched solution) and a clear layer over the
    /// rest that ends it at a tap.
    /// </summary>
    private static ReplayPanel BuildReplay(GameObject canvas, LevelCompletePanel complete)
    {
        var t = GameText.Of(canvas.Engine);
        var root = UiKit.ModalRoot(canvas, ReplayPanel.PanelId, dim: false);
        var panel = root.AddComponent<ReplayPanel>();
        panel._complete = complete;
        var end = UiKit.Button(root, "ReplayEndButton", "", new Vector2(1, 1), default, panel.OnClickEnd);
        end.Transparent = true;
        end.Stretch();
        var card = UiKit.Card(root, "Card", new Vector2(520, 108), new Vector2(0, -56)).At(0.5f, 1);
        panel._caption = UiKit.Text(card.GameObject, "Caption", "", 22, new Vector2(120, 70), new Vector2(-186, 0), FontWeight.Bold);
        panel._pauseBtn = UiKit.Button(card.GameObject, "ReplayPauseButton", t.Get("replay.pause"), new Vector2(112, 64), default, panel.OnClickPause, UiPalette.Primary, UiPalette.PrimaryBottom);
        panel._skipBtn = UiKit.Button(card.GameObject, "ReplaySkipButton", t.Get("replay.skip"), new Vector2(112, 64), default, panel.OnClickSkip, UiPalette.Accent, UiPalette.AccentBottom);
        root.AddComponent(new OrientationLayout
        {
            Variant = () => panel.Kind == "best" && !panel.Finished ? 1 : 0,
            Apply = landscape =>
            {
                var buttons = panel.Kind == "best" && !panel.Finished;
                card.At(landscape ? 0 : 0.5f, 1);
                var caption = panel._caption;
                if (landscape)
                {
                    var height = buttons ? 240f : 120f;
                    card.Size = new Vector2(LandscapeBarWidth - 24, height);
                    card.Position = new Vector2(LandscapeBarWidth / 2, -4 - (height / 2));
                    caption.Size = new Vector2(LandscapeBarWidth - 40, 80);
                    caption.Position = new Vector2(0, 50 - (height / 2));
                    panel._pauseBtn.Size = panel._skipBtn.Size = new Vector2(232, 56);
                    panel._pauseBtn.Position = new Vector2(0, 126 - (height / 2));
                    panel._skipBtn.Position = new Vector2(0, 192 - (height / 2));
                    return;
                }

                card.Size = new Vector2(520, 108);
                card.Position = new Vector2(0, -56);
                caption.Size = buttons ? new Vector2(260, 80) : new Vector2(480, 80);
                caption.Position = buttons ? new Vector2(-116, 0) : Vector2.Zero;
                panel._pauseBtn.Size = panel._skipBtn.Size = new Vector2(104, 64);
                panel._pauseBtn.Position = new Vector2(80, 0);
                panel._skipBtn.Position = new Vector2(196, 0);
            },
        });
        PanelFactory.AddPop(root, card.GameObject);
        panel.anim = root.GetComponent<AnimationController>();
        root.SetActive(false);
        return panel;
    }

    private static LevelCompletePanel BuildLevelComplete(GameObject canvas)
    {
        var root = UiKit.ModalRoot(canvas, "LevelCompletePanel");
        var panel = root.AddComponent<LevelCompletePanel>();
        var card = UiKit.Card(root, "Card", new Vector2(440, 680));
        MakingUiBuilder.AddCodeLine(card.GameObject, 304);
        var stars = UiKit.Child(card.GameObject, "Stars").AddComponent(new UiCustom { Size = new Vector2(240, 80), Position = new Vector2(0, -205) });
        stars.Paint = (c, r, a) =>
        {
            // Earned stars in gold, the ones missed dim in the same places: the dim ink is mixed into
            // the card beforehand, as the seamless star's pieces overlap and must be opaque.
            var earned = panel.Stars;
            Color Ink(int i) => (i < earned ? UiPalette.Gold : UiPalette.Over(UiPalette.SoftText.WithAlpha(0.3f), UiPalette.Card)).WithAlpha(a);
            // While the panel fades in, the overlapping pieces would show through one another: the
            // plain star serves for those few frames.
            var k = r.Height / 80;
            Action<ICanvas, Rect, Color> star = a >= 0.999f ? Icons.SolidStar : Icons.Star;
            star(c, new Rect(r.X, r.Y + (18 * k), 62 * k, 62 * k), Ink(0));
            star(c, new Rect(r.X + (80 * k), r.Y, 80 * k, 80 * k), Ink(1));
            star(c, new Rect(r.X + (178 * k), r.Y + (18 * k), 62 * k, 62 * k), Ink(2));
        };
        panel._txtLevel = UiKit.Text(card.GameObject, "LevelTitle", "", 30, new Vector2(400, 40), new Vector2(0, -130), color: UiPalette.SoftText);
        UiKit.Text(card.GameObject, "Complete", GameText.Of(canvas.Engine).Get("complete.title"), 48, new Vector2(400, 60), new Vector2(0, -80), FontWeight.Bold);
        panel._txtPar = UiKit.Text(card.GameObject, "ParText", "", 24, new Vector2(400, 32), new Vector2(0, -33), color: UiPalette.SoftText);
        panel._toastTxt = UiKit.Text(card.GameObject, "Cheer", "", 30, new Vector2(400, 44), new Vector2(0, 6), FontWeight.Bold, UiPalette.Gold);
        panel._toastTxt.GameObject.SetActive(false);
        panel._toasts = [.. Enumerable.Range(0, CheerCount).Select(i => GameText.Of(canvas.Engine).Get("complete.cheers." + i))];
        panel._seeWhereBtn = UiKit.Button(card.GameObject, "SeeWhereButton", GameText.Of(canvas.Engine).Get("complete.seeWhere"), new Vector2(154, 56), new Vector2(-83, 70), panel.OnClickSeeWhere, UiPalette.Secondary, UiPalette.SecondaryBottom);
        panel._seeWhereBtn.LabelSize = 22;
        panel._watchBestBtn = UiKit.Button(card.GameObject, "WatchBestButton", GameText.Of(canvas.Engine).Get("complete.watchBest"), new Vector2(154, 56), new Vector2(83, 70), panel.OnClickWatchBest, UiPalette.Secondary, UiPalette.SecondaryBottom);
        panel._watchBestBtn.LabelSize = 22;
        panel._seeWhereBtn.GameObject.SetActive(false);
        panel._watchBestBtn.GameObject.SetActive(false);
        UiKit.Button(card.GameObject, "ContinueButton", GameText.Of(canvas.Engine).Get("complete.continue"), new Vector2(320, 88), new Vector2(0, 155), panel.OnClickContinue, UiPalette.Primary, UiPalette.PrimaryBottom);
        UiKit.Button(card.GameObject, "MenuButton", GameText.Of(canvas.Engine).Get("complete.menu"), new Vector2(320, 64), new Vector2(0, 238), panel.OnClickMainMenu, UiPalette.Quiet, UiPalette.Quiet);
        PanelFactory.AddPop(root, card.GameObject);
        panel.anim = root.GetComponent<AnimationController>();
        root.SetActive(false);
        return panel;
    }

    private Tutorial BuildTutorial(GameEngine engine, GameObject canvas, LevelManager lm)
    {
        var tutorial = engine.CreateObject("Tutorial").AddComponent<Tutorial>();
        tutorial.levelManager = lm;
        tutorial.level = TutorialContent.Level;
        tutorial.steps = TutorialContent.Steps(GameText.Of(engine));

        // The arrow: a bouncing pointer with a speech bubble above the tube it points at.
        var arrowRoot = UiKit.Child(canvas, "TutorialArrow");
        arrowRoot.AddComponent(new UiImage { Color = Color.Clear }).Stretch();
        var arrow = arrowRoot.AddComponent<TutorialArrow>();
        var pointer = UiKit.Child(arrowRoot, "Pointer").AddComponent(new UiCustom { Size = new Vector2(1, 1) });
        var bubbleText = UiKit.Text(pointer.GameObject, "Text", "", 24, new Vector2(400, 70), Vector2.Zero, FontWeight.Bold);
        pointer.Paint = (c, r, a) => PaintPointer(engine, c, r.Center, bubbleText, a);
        arrow._arrow = pointer;
        arrow._text = bubbleText;
        arrowRoot.SetActive(false);
        tutorial.tutorialArrow = arrow;

        var panelRoot = UiKit.ModalRoot(canvas, "TutorialPanel");
        var panel = panelRoot.AddComponent<TutorialPanel>();
        var card = UiKit.Card(panelRoot, "Card", new Vector2(440, 440));
        UiKit.Text(card.GameObject, "Title", GameText.Of(engine).Get("tutorial.welcome"), 46, new Vector2(400, 60), new Vector2(0, -150), FontWeight.Bold, UiPalette.Gold);
        UiKit.Text(card.GameObject, "Body", GameText.Of(engine).Get("tutorial.body"), 26, new Vector2(380, 180), new Vector2(0, -20));
        UiKit.Button(card.GameObject, "TutorialCloseButton", GameText.Of(engine).Get("tutorial.letsPlay"), new Vector2(300, 84), new Vector2(0, 145), panel.Exit, UiPalette.Primary, UiPalette.PrimaryBottom);
        PanelFactory.AddPop(panelRoot, card.GameObject);
        panel.anim = panelRoot.GetComponent<AnimationController>();
        panelRoot.SetActive(false);
        tutorial.tutorialPanel = panel;
        return tutorial;
    }

    private static void PaintPointer(GameEngine engine, ICanvas c, Vector2 tubeBottom, UiText bubble, float a)
    {
        // The pointer bobs above the tube's mouth (the tube's position is its bottom centre, and a lifted
        // marble hovers about five units up); the words sit in a bubble under the board.
        var k = bubble.Scale;
        var bob = MathF.Sin((float)engine.Time.RealtimeSinceStartup * 5f) * 8f * k;
        var ppu = engine.MainCamera?.PixelsPerUnit ?? 60f;
        var tip = new Vector2(tubeBottom.X, tubeBottom.Y - (ppu * 5.55f) + bob);
        c.FillTriangle(tip, tip + (new Vector2(-22, -34) * k), tip + (new Vector2(22, -34) * k), UiPalette.Gold.WithAlpha(a));
        c.FillRoundedRect(new Rect(tip.X - (9 * k), tip.Y - (70 * k), 18 * k, 40 * k), 6 * k, UiPalette.Gold.WithAlpha(a));

        // The bubble's placement is in the interface's units; the tube's in pixels.
        var half = bubble.Size.X * k / 2;
        var x = Math.Clamp(tubeBottom.X, half + (20 * k), engine.Screen.Width - half - (20 * k));
        bubble.Position = new Vector2(x - tubeBottom.X, (ppu * 0.6f) + (50 * k)) / k;
        var box = bubble.ScreenRect.Inset(-8 * k);
        c.FillRoundedRect(box, 18 * k, UiPalette.Card.WithAlpha(0.95f * a));
        c.StrokeRoundedRect(box, 18 * k, 2 * k, UiPalette.Gold.WithAlpha(a));
        c.FillTriangle(new Vector2(tubeBottom.X, box.Y - (14 * k)), new Vector2(tubeBottom.X - (12 * k), box.Y + k), new Vector2(tubeBottom.X + (12 * k), box.Y + k), UiPalette.Gold.WithAlpha(a));
    }

    /// <summary>Names the mode under the level title.</summary>
    private sealed class ModeCaption : Component
    {
        public UiText? _text;

        protected override void Start()
        {
            if (_text is not null && LevelManager.Instance is { } lm)
            {
                _text.Text = lm.IsTutorial ? GameText.Of(Engine).Get("level.learnTheMoves") : lm.Source.Caption(GameText.Of(Engine));
            }
        }
    }
}
