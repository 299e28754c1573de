using MarbleTubes.Engine;

namespace zumvex;

/// <summary>
/// Carries the chosen mode and level from the menu to the game scene, and loads scenes behind the
/// shared loading panel.
/// </summary>
public sealed class GameManager : Singleton<GameManager>
{
    private static readonly PerEngine<Chosen> S = new(() => new Chosen());

    /// <summary>What the game scene plays when it opens; survives scene loads.</summary>
    public static LoadGameData LoadGameData
    {
        get => S.Value.Data;
        set => S.Value.Data = value;
    }

    public static int TOTAL_GAME_COUNT
    {
        get => GamePrefs.TotalGameCount.Get();
        set => GamePrefs.TotalGameCount.Set(value);
    }

    protected override void OnInit() => Engine.Time.TargetFrameRate = 60;

    public static void LoadScene(string sceneName, bool showLoading, float loadingScreenSpeed)
    {
        var engine = AmbientEngine.Current;
        var loading = SharedUIManager.LoadingPanel;
        if (!showLoading || loading is null)
        {
            engine.Scenes.LoadScene(sceneName);
            return;
        }

        loading.Speed = loadingScreenSpeed;
        if (loading.Showing)
        {
            // Already covering the screen (a second load asked for during the first): just load.
            engine.Scenes.LoadScene(sceneName);
            return;
        }

        loading.Show(true, () =>
        {
            engine.Scenes.LoadScene(sceneName);
            engine.Scenes.SceneLoaded += HideWhenLoaded;

            void HideWhenLoaded(string loaded)
            {
                engine.Scenes.SceneLoaded -= HideWhenLoaded;
                if (loading.Showing && loading.CurrentShowState == ShowState.Show)
                {
                    loading.Hide(true, null);
                }
            }
        });
    }

    public static void LoadGame(LoadGameData data, bool showLoading, float loadingScreenSpeed)
    {
        LoadGameData = data;
        LoadScene("Main", showLoading, loadingScreenSpeed);
    }

    private sealed class Chosen
    {
        public LoadGameData Data = LoadGameData.ByNumber(ResourceManager.Modes.First, 0);
    }
}
