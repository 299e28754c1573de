using MarbleTubes.Engine.Core;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Screens.Shared;
using MarbleTubes.Game.Services;

namespace MarbleTubes.Game.Screens.Menu;

/// <summary>Gives the menu scene's components the mode chooser and the level grid.</summary>
public sealed class UIManager : Component
{
    public LevelsPanel? _levelsPanel;
    public GameModePanel? _gameModePanel;

    public static UIManager? Instance => SceneInstance.Of<UIManager>();

    public LevelsPanel? LevelsPanel => _levelsPanel;
    public GameModePanel? GameModePanel => _gameModePanel;

    protected override void Awake()
    {
        SceneInstance.Register(this);
        GameFlow.Of(Engine).Fire(FlowEvent.MenuOpened);
    }

    protected override void Start() => RatingPopUp.OfferInvitationWhenScreenOpens(this);

    protected override void OnDestroy() => SceneInstance.Unregister(this);
}
