using System.Numerics;
using MarbleTubes.Art;
using MarbleTubes.Engine.Animation;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Screens.InGame;
using MarbleTubes.Game.Screens.Panels;
using MarbleTubes.Game.Screens.Shared;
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
        UiKit.Text(card.GameObject, "Title", "Paused", 46, new Vector2(360, 60), new Vector2(0, -200), FontWeight.Bold);
        MakingUiBuilder.AddCodeLine(card.GameObject, 232);
        UiKit.Button(card.GameObject, "PauseCloseButton", "Resume", new Vector2(300, 84), new Vector2(0, -55), panel.OnClickCloseButton, UiPalette.Primary, UiPalette.PrimaryBottom);
        UiKit.Button(card.GameObject, "PauseMenuButton", "Menu", new Vector2(300, 84), new Vector2(0, 55), panel.OnClickMenuButton, icon: null);

        // The game's one sound switch, the same value as the menu's speaker and the options' switch.
        var sound = UiKit.Button(card.GameObject, "PauseSoundButton", "Sound", new Vector2(300, 66), new Vector2(0, 157), () => { }, UiPalette.Quiet, UiPalette.Quiet, UiKit.IconAtLeft(Icons.SoundOn));
        sound.GameObject.AddComponent(new SoundButton { _soundEnableAndDisableSprites = [UiKit.IconAtLeft(Icons.SoundOn), UiKit.IconAtLeft(Icons.SoundOff)] });
        Finish(obj, panel, card.GameObject);
        return panel;
    }

    /// <summary>
    /// The one rating dialog: a title, stars and a message, with the invitation's buttons (rate now,
    /// later) or the review question's (rate now, not now) in the same places.
    /// </summary>
    private static RatingPopUp Rating(GameObject root)
    {
        var obj = UiKit.ModalRoot(root, "RatingPopUp");
        var panel = obj.AddComponent<RatingPopUp>();
        var card = UiKit.Card(obj, "Card", new Vector2(440, 460));
        UiKit.Text(card.GameObject, "Title", "Enjoying MarbleTubes?", 34, new Vector2(400, 50), new Vector2(0, -170), FontWeight.Bold);
        var stars = UiKit.Child(card.GameObject, "Stars").AddComponent(new UiCustom { Size = new Vector2(320, 64), Position = new Vector2(0, -95) });
        stars.Paint = (c, r, a) => UiKit.StarRow(c, r, 5, UiPalette.Gold.WithAlpha(a));
        panel._messageTxt = UiKit.Text(card.GameObject, "Message", RatingPopUp.InvitationMessage, 24, new Vector2(380, 80), new Vector2(0, -10), color: UiPalette.SoftText);
        var invitation = Group(card.GameObject, "InvitationButtons");
        var review = Group(card.GameObject, "ReviewButtons");
        panel._buttons =
        [
            UiKit.Button(invitation, "RateButton", "Rate now", new Vector2(320, 80), new Vector2(0, 90), panel.OnClickRate, UiPalette.Accent, UiPalette.AccentBottom),
            UiKit.Button(invitation, "LaterButton", "Later", new Vector2(320, 64), new Vector2(0, 180), panel.OnClickLater, UiPalette.Quiet, UiPalette.Quiet),
            UiKit.Button(review, "ReviewYesButton", "Rate now", new Vector2(320, 80), new Vector2(0, 90), panel.OnClickReviewYes, UiPalette.Accent, UiPalette.AccentBottom),
            UiKit.Button(review, "ReviewNoButton", "Not now", new Vector2(320, 64), new Vector2(0, 180), panel.OnClickReviewNo, UiPalette.Quiet, UiPalette.Quiet),
        ];
        panel._invitationButtons = invitation;
        panel._reviewButtons = review;
        review.SetActive(false);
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
