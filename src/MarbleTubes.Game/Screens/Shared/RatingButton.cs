using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Services;
using MarbleTubes.Game.Services.Save;
using MarbleTubes.Game.Session;

namespace MarbleTubes.Game.Screens.Shared;

/// <summary>Opens the game's store page and remembers that the player did.</summary>
public sealed class RatingButton : Component
{
    private static readonly PerEngine<StoreLinks> S = new(() => new StoreLinks());

    /// <summary>The store-app link prefix on Android; the package id is appended as "id".</summary>
    public static string StoreLinkPrefix
    {
        get => S.Value.Prefix;
        set => S.Value.Prefix = value;
    }

    /// <summary>The app's package identifier on Android.</summary>
    public static string PackageId
    {
        get => S.Value.PackageId;
        set => S.Value.PackageId = value;
    }

    /// <summary>The store page's web address on every other platform.</summary>
    public static string StorePageUrl
    {
        get => S.Value.PageUrl;
        set => S.Value.PageUrl = value;
    }

    public static bool Rated
    {
        get => GamePrefs.Rated.Get();
        set => GamePrefs.Rated.Set(value);
    }

    protected override void Awake() => GetComponent<UiButton>()?.AddListener(() => OpenUrl(Engine));

    public static void OpenUrl(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var (platform, links) = (engine.Platform, S.In(engine));
        platform.OpenUrl(platform.Kind == RuntimePlatform.Android ? links.Prefix + Uri.EscapeDataString(links.PackageId) : links.PageUrl);

        GamePrefs.Rated.Set(GameSession.Of(engine), true);
    }

    private sealed class StoreLinks
    {
        public string Prefix = "market://details?id=";
        public string PackageId = "";
        public string PageUrl = "";
    }
}
