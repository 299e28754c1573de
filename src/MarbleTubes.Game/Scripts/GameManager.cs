using MarbleTubes.Engine;

namespace zumvex;

/// <summary>
/// Carries the chosen mode and level from the menu to the game scene, and loads scenes.
/// </summary>
public sealed class GameManager : Singleton<GameManager>
{
    private const string TotalGameCountKey = "TOTAL_GAME_COUNT";

    /// <summary>What the game scene plays when it opens; survives scene loads.</summary>
    public static LoadGameData LoadGameData { get; set; } = new(GameMode.Easy, new Level(0, null));

    public static int TOTAL_GAME_COUNT
    {
        get => PrefManager.GetInt(TotalGameCountKey, 0);
        set => PrefManager.SetInt(TotalGameCountKey, value);
    }

    protected override void OnInit() => Engine.Time.TargetFrameRate = 60;

    public static void LoadScene(string sceneName, bool showLoading, float loadingScreenSpeed)
    {
        // The loading panel comes with the shared panels; until then scenes load directly.
        GameEngine.Current.Scenes.LoadScene(sceneName);
    }

    public static void LoadGame(LoadGameData data, bool showLoading, float loadingScreenSpeed)
    {
        LoadGameData = data;
        LoadScene("Main", showLoading, loadingScreenSpeed);
    }
}
