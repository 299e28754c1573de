using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Screens.InGame;
using MarbleTubes.Game.Toolkit;

namespace MarbleTubes.Game.Screens.Shared;

/// <summary>Holds the panels every scene shares: loading, rating, pop-up and pause. They live for the whole run.</summary>
public sealed class SharedUIManager : Singleton<SharedUIManager>
{
    public LoadingPanel? _loadingPanel;
    public RatingPopUp? _ratingPopUp;
    public PopUpPanel? _popUpPanel;
    public PausePanel? _pausePanel;

    public static LoadingPanel? LoadingPanel => SharedUIManager.Instance?._loadingPanel;
    public static RatingPopUp? RatingPopUp => SharedUIManager.Instance?._ratingPopUp;
    public static PopUpPanel? PopUpPanel => SharedUIManager.Instance?._popUpPanel;
    public static PausePanel? PausePanel => SharedUIManager.Instance?._pausePanel;
}
