using System.Collections;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Platform.Ads;
using MarbleTubes.Game.Screens.InGame;
using MarbleTubes.Game.Screens.Panels;
using MarbleTubes.Game.Services.Save;

namespace MarbleTubes.Game.Screens.Shared;

/// <summary>
/// The one rating dialog. It carries two prompts that keep their own rules: the invitation to rate in
/// the store (once enough games were won; "later" postpones it by 50 games) and the boot's review
/// question. At most one of them shows in a run. It is only offered as a screen opens, never over the
/// level-complete panel, and its buttons wait half a second before they take a tap, so a tap meant
/// for what was there before never lands on "Rate now".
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

    /// <summary>Whether a prompt may appear now: none yet in this run, and nothing it would cover.</summary>
    public bool CanOffer => !OfferedThisRun && !Showing && !CompletePanelUp();

    /// <summary>
    /// Offers the invitation when its rule is due and the screen's loading cover has gone: for a screen
    /// that has just opened (the menu, the start of a level).
    /// </summary>
    public static void OfferInvitationWhenScreenOpens(Component host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (Available && SharedUIManager.RatingPopUp is { CanOffer: true })
        {
            host.StartRoutine(WaitForCoverThenOffer());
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

    // The screen has only really opened once the loading cover and any full-screen ad are gone; the
    // half second of held-back input starts from there.
    private static IEnumerator WaitForCoverThenOffer()
    {
        while (SharedUIManager.RatingPopUp is { } dialog && (SharedUIManager.LoadingPanel is { Showing: true } || dialog.AdUp()))
        {
            yield return null;
        }

        SharedUIManager.RatingPopUp?.TryOfferInvitation();
    }

    private bool AdUp()
    {
        foreach (var p in Panels(Engine))
        {
            if (p is AdOverlay { Showing: true })
            {
                return true;
            }
        }

        return false;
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
            _messageTxt.Text = prompt == RatingPrompt.Invitation ? InvitationMessage : ReviewMessage;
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

    private bool CompletePanelUp()
    {
        foreach (var p in Panels(Engine))
        {
            if (p is LevelCompletePanel { Showing: true })
            {
                return true;
            }
        }

        return false;
    }
}
