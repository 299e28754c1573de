using MarbleTubes.Engine;

namespace MarbleTubes.Game.Screens;

/// <summary>Opens the game's store page and remembers that the player did.</summary>
public sealed class RatingButton : Component
{
    private const string RatedKey = "Rated";

    /// <summary>The store-app link prefix on Android; the package id is appended as "id".</summary>
    public static string StoreLinkPrefix { get; set; } = "market://details?id=";

    /// <summary>The app's package identifier on Android.</summary>
    public static string PackageId { get; set; } = "";

    /// <summary>The store page's web address on every other platform.</summary>
    public static string StorePageUrl { get; set; } = "";

    public static bool Rated
    {
        get => PrefManager.GetBool(RatedKey, false);
        set => PrefManager.SetBool(RatedKey, value);
    }

    protected override void Awake() => GetComponent<UiButton>()?.AddListener(OpenUrl);

    public static void OpenUrl()
    {
        var platform = GameEngine.Current.Platform;
        platform.OpenUrl(platform.Kind == RuntimePlatform.Android ? StoreLinkPrefix + Uri.EscapeDataString(PackageId) : StorePageUrl);

        Rated = true;
    }
}
