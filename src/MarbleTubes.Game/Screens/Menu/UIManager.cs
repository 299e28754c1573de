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

    private bool _startOfRun;

    public static UIManager? Instance => SceneInstance.Of<UIManager>();

    public LevelsPanel? LevelsPanel => _levelsPanel;
    public GameModePanel? GameModePanel => _gameModePanel;

    protected override void Awake()
    {
        SceneInstance.Register(this);
        var flow = GameFlow.Of(Engine);

        // Straight from the boot or the splash, this is the title the run starts on; from a level
        // (or another menu) it is a return.
        _startOfRun = flow.Screen is FlowState.Boot or FlowState.Splash;
        flow.Fire(FlowEvent.MenuOpened);
    }

    protected override void Start()
    {
        if (_startOfRun)
        {
            RatingPopUp.StartTitleOpened(this);
        }
    }

    protected override void OnDestroy() => SceneInstance.Unregister(this);
}
