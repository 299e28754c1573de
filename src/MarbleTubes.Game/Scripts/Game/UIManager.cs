using System.Collections;
using MarbleTubes.Engine;
using zumvex;

namespace Game;

/// <summary>The game screen: reacts to a won level and moves on to the next one.</summary>
public sealed class UIManager : Component
{
    public bool _reloadLevel;

    /// <summary>Pause between the win and the next level while there is no level-complete panel.</summary>
    public float _nextLevelDelay = 1.2f;

    private static readonly WaitForSeconds ShortWait = new(0.2f);

    public static UIManager? Instance { get; private set; }

    public bool ReloadLevel
    {
        get => _reloadLevel;
        set => _reloadLevel = value;
    }

    protected override void Awake() => Instance = this;

    protected override void OnEnable() => LevelManager.LevelCompleted += OnLevelCompleted;

    protected override void OnDisable() => LevelManager.LevelCompleted -= OnLevelCompleted;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public void LoadNextLevel()
    {
        var lm = LevelManager.Instance;
        if (lm is null)
        {
            return;
        }

        var next = ReloadLevel ? lm.Level.no : lm.Level.no + 1;
        if (ResourceManager.HasLevel(lm.GameMode, next))
        {
            GameManager.LoadGame(new LoadGameData(lm.GameMode, ResourceManager.GetLevel(lm.GameMode, next)), true, 1);
        }
        else
        {
            // The end of a mode gets its own pop-up with the menus; for now the scene shows the finished mode.
            GameManager.LoadGame(new LoadGameData(lm.GameMode, new Level(0, null)), true, 1);
        }
    }

    private void OnLevelCompleted()
    {
        GameManager.TOTAL_GAME_COUNT++;
        StartRoutine(LevelCompletedEnumerator());
    }

    private IEnumerator LevelCompletedEnumerator()
    {
        yield return ShortWait;
        yield return new WaitForSeconds(_nextLevelDelay);
        LoadNextLevel();
    }
}
