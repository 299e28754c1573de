using System.Collections;
using System.Numerics;
using MarbleTubes.Engine;
using zumvex;

namespace Game;

/// <summary>The game screen: celebrates a won level and moves on to the next one, or ends the mode.</summary>
public sealed class UIManager : Component
{
    public const string ModeDoneTitle = "Congratulations!";
    public const string ModeDoneMessage = "You have successfully Completed this Game Mode";

    public bool _reloadLevel;
    public LevelCompletePanel? _levelCompletePanel;
    public Template? _winEffect;

    private static readonly WaitForSeconds BeforeEffect = new(0.2f);
    private static readonly WaitForSeconds BeforePanel = new(0.5f);

    public static UIManager? Instance => SceneInstance.Of<UIManager>();

    public bool ReloadLevel
    {
        get => _reloadLevel;
        set => _reloadLevel = value;
    }

    protected override void Awake() => SceneInstance.Register(this);

    // A new level is a screen opening: the moment a rating invitation can come without catching a
    // tap meant for something else.
    protected override void Start() => RatingPopUp.OfferInvitationWhenScreenOpens(this);

    protected override void OnEnable() => LevelManager.LevelCompleted += OnLevelCompleted;

    protected override void OnDisable() => LevelManager.LevelCompleted -= OnLevelCompleted;

    protected override void OnDestroy() => SceneInstance.Unregister(this);

    public void LoadNextLevel()
    {
        var lm = LevelManager.Instance;
        if (lm is null)
        {
            return;
        }

        // The daily puzzle is one level: after it the player goes back to the title, where it was offered.
        if (lm.Daily is not null && !ReloadLevel)
        {
            GameManager.LoadScene("MainMenu", true, 5);
            return;
        }

        if (lm.Daily is not null)
        {
            GameManager.LoadGame(lm.Replay, true, 1);
            return;
        }

        var next = ReloadLevel ? lm.Level.No : lm.Level.No + 1;
        if (ResourceManager.HasLevel(lm.GameMode, next))
        {
            GameManager.LoadGame(new LoadGameData(lm.GameMode, ResourceManager.GetLevel(lm.GameMode, next)), true, 1);
            return;
        }

        var nextMode = NextModeAfter(lm.GameMode);
        if (SharedUIManager.PopUpPanel is { } popUp && nextMode is { } mode)
        {
            popUp.MViewModel = new PopUpPanel.ViewModel(ModeDoneTitle, ModeDoneMessage,
            [
                new PopUpPanel.Button("Menu", () => GameManager.LoadScene("MainMenu", true, 5)),
                new PopUpPanel.Button(NextModeLabel(mode), () => GameManager.LoadGame(new LoadGameData(mode, ResourceManager.GetLevel(mode)), true, 1)),
            ]);
            popUp.Show(true, null);
        }
        else if (SharedUIManager.PopUpPanel is { } info)
        {
            info.ShowAsInfo(ModeDoneTitle, ModeDoneMessage, () => GameManager.LoadScene("MainMenu", true, 5));
        }
        else
        {
            GameManager.LoadScene("MainMenu", true, 5);
        }
    }

    public static string NextModeLabel(GameMode mode) => "Play " + mode;

    /// <summary>The next harder mode that loaded and still has a level open, or null.</summary>
    public static GameMode? NextModeAfter(GameMode mode)
    {
        for (var m = mode + 1; m <= GameMode.Hard; m++)
        {
            if (ResourceManager.HasMode(m) && ResourceManager.GetLevel(m).Board.TubeCount > 0)
            {
                return m;
            }
        }

        return null;
    }

    // The win's counters are the progress recorder's; the screen only celebrates.
    private void OnLevelCompleted() => StartRoutine(LevelCompletedEnumerator());

    private IEnumerator LevelCompletedEnumerator()
    {
        yield return BeforeEffect;
        if (_winEffect is not null && Engine.MainCamera is { } cam)
        {
            var centre = cam.ScreenToWorldPoint(new Vector2(Engine.Screen.Width * 0.5f, Engine.Screen.Height * 0.5f)).WithZ(0);
            _winEffect.Instantiate(centre, Quaternion.Identity);
        }

        yield return BeforePanel;
        if (_levelCompletePanel is { Showing: false } panel)
        {
            panel.Show(true, null);
        }
    }
}
