using System.Numerics;
using MarbleTubes.Art;
using MarbleTubes.Engine.Animation;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Screens.InGame;
using MarbleTubes.Game.Screens.Panels;
using MarbleTubes.Game.Screens.Shared;
using MarbleTubes.Game.Session;
using MarbleTubes.Game.Text;
using MarbleTubes.Game.Toolkit.Ui;

namespace MarbleTubes.Scenes;

/// <summary>
/// Builds the shared panels (loading, rating, pop-up, pause) under <see cref="SharedUIManager"/>. Every
/// scene calls it; the first copy wins and lives for the run, later copies remove themselves.
/// </summary>
public static class SharedUiBuilder
{
    public static void Build(GameEngine engine)
    {
        var root = engine.CreateObject("SharedUIManager");
        root.AddComponent(new UiCanvas { SortingOrder = DrawLayer.SharedPanels, UseSafeArea = false });
        var shared = root.AddComponent<SharedUIManager>();
        shared._pausePanel = Pause(root);
        shared._ratingPopUp = Rating(root);
        shared._popUpPanel = PopUp(root);
        shared._loadingPanel = Loading(root);
    }

    private static PausePanel Pause(GameObject root)
    {
        var obj = UiKit.ModalRoot(root, "PausePanel");
        var panel = obj.AddComponent<PausePanel>();
        var card = UiKit.Card(obj, "Card", new Vector2(440, 560));
        UiKit.Text(card.GameObject, "Title", GameText.Of(root.Engine).Get("pause.title"), 46, new Vector2(360, 60), new Vector2(0, -200), FontWeight.Bold);
        MakingUiBuilder.AddCodeLine(card.GameObject, 232);
        UiKit.Button(card.GameObject, "PauseCloseButton", GameText.Of(root.Engine).Get("pause.resume"), new Vector2(300, 84), new Vector2(0, -55), panel.OnClickCloseButton, UiPalette.Primary, UiPalette.PrimaryBottom);
        UiKit.Button(card.GameObject, "PauseMenuButton", GameText.Of(root.Engine).Get("pause.menu"), new Vector2(300, 84), new Vector2(0, 55), panel.OnClickMenuButton, icon: null);

        // The game's one sound switch, the same value as the menu's speaker and the options' switch.
        var sound = UiKit.Button(card.GameObject, "PauseSoundButton", GameText.Of(root.Engine).Get("pause.sound"), new Vector2(300, 66), new Vector2(0, 157), () => { }, UiPalette.Quiet, UiPalette.Quiet, UiKit.IconAtLeft(Icons.SoundOn));
        sound.GameObject.AddComponent(new SoundButton { _soundEnableAndDisableSprites = [UiKit.IconAtLeft(Icons.SoundOn), UiKit.IconAtLeft(Icons.SoundOff)] });

        // Options over the level, the theme screen among them: a look or a volume changed mid-level.
        var menus = GameSession.Of(root.Engine).Menus;
        UiKit.IconButton(card.GameObject, "PauseOptionsButton", Icons.Gear, 64, new Vector2(170, -230), () => menus.Open(BootSceneBuilder.OptionsMenuName), UiPalette.Quiet, UiPalette.Quiet);
        Finish(obj, panel, card.GameObject);
        return panel;
    }

    /// <summary>
    /// The one rating dialog: a title, stars and a message, with the invitation's buttons (later, rate
    /// now) or the review question's (not now, rate now) side by side in the same places. It only ever
    /// comes over the title screen, so its card stands where the title has no button: over the name,
    /// above the buttons in a tall window and beside them in a wide one, and a tap meant for the
    /// title lands on the backdrop instead of on "Rate now".
    /// </summary>
    private static RatingPopUp Rating(GameObject root)
    {
        var obj = UiKit.ModalRoot(root, "RatingPopUp");
        var panel = obj.AddComponent<RatingPopUp>();
        var card = UiKit.Card(obj, "Card", new Vector2(440, 340));
        UiKit.Text(card.GameObject, "Title", GameText.Of(root.Engine).Get("rating.title"), 34, new Vector2(400, 50), new Vector2(0, -125), FontWeight.Bold);
        var stars = UiKit.Child(card.GameObject, "Stars").AddComponent(new UiCustom { Size = new Vector2(280, 56), Position = new Vector2(0, -68) });
        stars.Paint = (c, r, a) => UiKit.StarRow(c, r, 5, UiPalette.Gold.WithAlpha(a));
        panel._messageTxt = UiKit.Text(card.GameObject, "Message", GameText.Of(root.Engine).Get("rating.invitation"), 24, new Vector2(380, 80), new Vector2(0, -2), color: UiPalette.SoftText);
        var invitation = Group(card.GameObject, "InvitationButtons");
        var review = Group(card.GameObject, "ReviewButtons");
        var no = new Vector2(-100, 105);
        var yes = new Vector2(100, 105);
        var size = new Vector2(188, 72);
        panel._buttons =
        [
            UiKit.Button(invitation, "RateButton", GameText.Of(root.Engine).Get("rating.rateNow"), size, yes, panel.OnClickRate, UiPalette.Accent, UiPalette.AccentBottom),
            UiKit.Button(invitation, "LaterButton", GameText.Of(root.Engine).Get("rating.later"), size, no, panel.OnClickLater, UiPalette.Quiet, UiPalette.Quiet),
            UiKit.Button(review, "ReviewYesButton", GameText.Of(root.Engine).Get("rating.rateNow"), size, yes, panel.OnClickReviewYes, UiPalette.Accent, UiPalette.AccentBottom),
            UiKit.Button(review, "ReviewNoButton", GameText.Of(root.Engine).Get("rating.notNow"), size, no, panel.OnClickReviewNo, UiPalette.Quiet, UiPalette.Quiet),
        ];
        panel._invitationButtons = invitation;
        panel._reviewButtons = review;
        review.SetActive(false);

        // The title's buttons run down the middle below its name (tall) or in a column at the right
        // (wide); see MenuSceneBuilder.
        obj.AddComponent(new OrientationLayout { Apply = landscape => card.Position = landscape ? new Vector2(-230, 0) : new Vector2(0, -210) });
        Finish(obj, panel, card.GameObject);
        return panel;
    }

    private static GameObject Group(GameObject parent, string name)
    {
        var group = UiKit.Child(parent, name).AddComponent(new UiCustom());
        group.Stretch();
        return group.GameObject;
    }

    private static PopUpPanel PopUp(GameObject root)
    {
        var obj = UiKit.ModalRoot(root, "PopUpPanel");
        var panel = obj.AddComponent<PopUpPanel>();
        var card = UiKit.Card(obj, "Card", new Vector2(460, 400));
        panel._titleTxt = UiKit.Text(card.GameObject, "Title", "", 38, new Vector2(420, 60), new Vector2(0, -130), FontWeight.Bold, UiPalette.Gold);
        panel._messageTxt = UiKit.Text(card.GameObject, "Message", "", 26, new Vector2(400, 140), new Vector2(0, -20), color: UiPalette.Text);

        // Two widgets side by side: "no" on the left, "yes" on the right; a single button sits in the
        // middle. Their labels are texts below them, as a designer would lay them out.
        var no = UiKit.Button(card.GameObject, "PopUpButton0", "", new Vector2(180, 80), new Vector2(-100, 120), () => { }, UiPalette.Primary, UiPalette.PrimaryBottom, Icons.Check);
        var yes = UiKit.Button(card.GameObject, "PopUpButton1", "", new Vector2(180, 80), new Vector2(100, 120), () => { }, UiPalette.Primary, UiPalette.PrimaryBottom, Icons.Check);
        foreach (var b in new[] { no, yes })
        {
            var label = UiKit.Text(b.GameObject, "Label", "", 26, new Vector2(170, 40), Vector2.Zero, FontWeight.Bold);
            label.Stretch();
        }

        panel._buttons = [no, yes];
        obj.AddComponent(new PopUpLayout { _panel = panel });
        Finish(obj, panel, card.GameObject);
        return panel;
    }

    private static LoadingPanel Loading(GameObject root)
    {
        var obj = UiKit.LoadingScreen(root, "LoadingPanel", Palette.LoadingMarbles);
        var panel = obj.AddComponent<LoadingPanel>();
        PanelFactory.AddFade(obj);
        panel.anim = obj.GetComponent<AnimationController>();
        obj.SetActive(false);
        return panel;
    }

    /// <summary>Gives a modal panel its show/hide animation (the card pops, the backdrop fades) and hides it.</summary>
    private static void Finish(GameObject obj, ShowHidable panel, GameObject card)
    {
        PanelFactory.AddPop(obj, card);
        panel.anim = obj.GetComponent<AnimationController>();
        obj.SetActive(false);
    }
}
