using zumvex;

namespace MarbleTubes.Game.Screens;

/// <summary>Invites the player to rate the game, once enough games were played; "later" postpones it by 50 games.</summary>
public sealed class RatingPopUp : ShowHidable
{
    public const int MIN_GAME_COUNT_AT_START = 3;
    public const int MIN_GAME_COUNT_AFTER_LATER = 50;

    private const string NextMinCountKey = "Rating_NEXT_MIN_COUNT";

    public static int NEXT_MIN_COUNT
    {
        get => PrefManager.GetInt(NextMinCountKey, MIN_GAME_COUNT_AT_START);
        set => PrefManager.SetInt(NextMinCountKey, value);
    }

    public static bool Available => !RatingButton.Rated && NEXT_MIN_COUNT < GameManager.TOTAL_GAME_COUNT;

    public void OnClickRate()
    {
        RatingButton.OpenUrl();
        Hide(true, null);
    }

    public void OnClickLater()
    {
        NEXT_MIN_COUNT = GameManager.TOTAL_GAME_COUNT + MIN_GAME_COUNT_AFTER_LATER;
        Hide(true, null);
    }
}
