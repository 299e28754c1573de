using System.Collections;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Screens.Panels;
using MarbleTubes.Game.Services.Save;
using MarbleTubes.Game.Text;
using MenuScreens = MarbleTubes.Game.Screens.Menu.UIManager;

namespace MarbleTubes.Game.Screens.Shared;

/// <summary>
/// The one rating dialog. It carries two prompts that keep their own rules: the invitation to rate in
/// the store (once enough runs had a win; "later" postpones it by 50 of them) and the boot's review
/// question. At most one of them shows in a run, and only on the title screen the run starts on, once
/// nothing covers it: never inside a level, where it would break into play, nor on a later return
/// to the title. Its buttons wait half a second before they take a tap, and the scene lays them where
/// the title has none, so a tap meant for the title never lands on "Rate now".
/// </summary>
public sealed class RatingPopUp : ShowHidable
{
    public override InputLayer Layer => InputLayer.PopUp;

    public const int MIN_GAME_COUNT_AT_START = 3;
    public const int MIN_GAME_COUNT_AFTER_LATER = 50;

    /// <summary>Real seconds after the dialog appears before its buttons take a tap.</summary>
    public const float InputDelay = 0.5f;

    public const string InvitationMessage = "A rating in the store helps other puzzlers find us.";
    public const string ReviewMessage = "Would you rate the game? It takes a moment and helps a lot.";

    /// <summary>Set in the scene: the rate and later buttons of the invitation.</summary>
    public GameObject? _invitationButtons;

    /// <summary>Set in the scene: the yes and no buttons of the review question.</summary>
    public GameObject? _reviewButtons;

    public UiText? _messageTxt;

    /// <summary>Set in the scene: every button of the dialog, held back together for <see cref="InputDelay"/>.</summary>
    public List<UiButton> _buttons = [];

    private Action? _yes;
    private Action? _no;
    private float _shownFor;
    private Component? _startTitle;

    public static int NEXT_MIN_COUNT
    {
        get => GamePrefs.RatingNextMinCount.Get();
        set => GamePrefs.RatingNextMinCount.Set(value);
    }

    public static bool Available => !RatingButton.Rated && NEXT_MIN_COUNT < GameManager.TOTAL_GAME_COUNT;

    /// <summary>The prompt shown last.</summary>
    public RatingPrompt Prompt { get; private set; }

    /// <summary>A prompt was shown in this run; the dialog lives for the run, so this is once per run.</summary>
    public bool OfferedThisRun { get; private set; }

    /// <summary>The run's first title screen is up, and a prompt may come over it.</summary>
    public bool OnStartTitle => _startTitle is { GameObject: { IsDestroyed: false, IsDestroyPending: false } } && GameFlow.Of(Engine).Screen == FlowState.Menu;

    /// <summary>Whether a prompt may appear now: none yet in this run, on the run's first title, and nothing over the title.</summary>
    public bool CanOffer => !OfferedThisRun && !Showing && OnStartTitle && !TitleCovered();

    /// <summary>
    /// The title screen a run starts on has opened (<paramref name="title"/> lives as long as it does):
    /// the invitation, when its rule is due, comes once the loading cover and anything else over the
    /// title have gone.
    /// </summary>
    public static void StartTitleOpened(Component title)
    {
        ArgumentNullException.ThrowIfNull(title);
        if (SharedUIManager.RatingPopUp is not { } dialog)
        {
            return;
        }

        dialog._startTitle = title;
        if (Available && !dialog.OfferedThisRun)
        {
            title.StartRoutine(dialog.OfferWhenTitleClear());
        }
    }

    /// <summary>Shows the invitation if its rule is due and a prompt may appear now.</summary>
    public bool TryOfferInvitation()
    {
        if (!Available || !CanOffer)
        {
            return false;
        }

        Present(RatingPrompt.Invitation, null, null);
        return true;
    }

    /// <summary>Shows the review question if a prompt may appear now; the answer runs after the dialog starts hiding.</summary>
    public bool TryOfferReview(Action? yes, Action? no)
    {
        if (!CanOffer)
        {
            return false;
        }

        Present(RatingPrompt.Review, yes, no);
        return true;
    }

    public void OnClickRate()
    {
        RatingButton.OpenUrl(Engine);
        Hide(true, null);
    }

    public void OnClickLater()
    {
        NEXT_MIN_COUNT = GameManager.TOTAL_GAME_COUNT + MIN_GAME_COUNT_AFTER_LATER;
        Hide(true, null);
    }

    public void OnClickReviewYes() => Answer(_yes);

    public void OnClickReviewNo() => Answer(_no);

    protected override void Update()
    {
        if (_shownFor >= InputDelay)
        {
            return;
        }

        _shownFor += Time.UnscaledDeltaTime;
        if (_shownFor >= InputDelay)
        {
            SetInteractable(true);
        }
    }

    // The title has only really opened once the loading cover, the consent dialog and any ad are
    // gone; the half second of held-back input starts from there. The routine runs on the title, so
    // it ends with it: a player who has left the title meets no prompt this run.
    private IEnumerator OfferWhenTitleClear()
    {
        while (OnStartTitle && !OfferedThisRun && TitleCovered())
        {
            yield return null;
        }

        TryOfferInvitation();
    }

    /// <summary>Something is over the title: the loading cover, a layer (pause, pop-up, consent, ad), or the mode chooser or level grid.</summary>
    private bool TitleCovered()
    {
        if (SharedUIManager.LoadingPanel is { Showing: true } || FlowLayers.Open(Engine) != 0)
        {
            return true;
        }

        return MenuScreens.Instance is { } menu && (menu.GameModePanel is { Showing: true } || menu.LevelsPanel is { Showing: true });
    }

    private void Present(RatingPrompt prompt, Action? yes, Action? no)
    {
        OfferedThisRun = true;
        Prompt = prompt;
        _yes = yes;
        _no = no;
        _invitationButtons?.SetActive(prompt == RatingPrompt.Invitation);
        _reviewButtons?.SetActive(prompt == RatingPrompt.Review);
        if (_messageTxt is not null)
        {
            _messageTxt.Text = GameText.Of(Engine).Get(prompt == RatingPrompt.Invitation ? "rating.invitation" : "rating.review");
        }

        _shownFor = 0;
        SetInteractable(false);
        Show(true, null);
    }

    private void Answer(Action? action)
    {
        if (Showing)
        {
            Hide(true, null);
        }

        action?.Invoke();
    }

    private void SetInteractable(bool on)
    {
        foreach (var b in _buttons)
        {
            b.Interactable = on;
        }
    }
}
