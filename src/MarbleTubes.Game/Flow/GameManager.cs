using MarbleTubes.Game.Board.Catalogue;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Services;
using MarbleTubes.Game.Services.Save;
using MarbleTubes.Game.Toolkit;

namespace MarbleTubes.Game.Flow;

/// <summary>
/// Carries the chosen mode and level from the menu to the game scene (the flow sets it as it carries
/// out a level request) and counts the games played.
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

    private sealed class Chosen
    {
        public LoadGameData Data = LoadGameData.ByNumber(ResourceManager.Modes.First, 0);
    }
}
