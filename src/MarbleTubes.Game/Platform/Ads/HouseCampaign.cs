using MarbleTubes.Engine.Graphics;

namespace MarbleTubes.Game.Platform.Ads;

/// <summary>
/// One creative of the game's own house campaign, which the desktop ad network serves: what it says,
/// its call to action (each a text key of the tables) and its colours. Everything it claims is true of this game.
/// </summary>
public sealed record HouseCampaign(string Headline, string Body, string Action, Color Top, Color Bottom, Color Glow)
{
    /// <summary>The creatives, served in turn; the first is also the banner's.</summary>
    public static IReadOnlyList<HouseCampaign> All { get; } =
    [
        new("ads.rainbow.headline", "ads.rainbow.body", "ads.rainbow.action",
            Color.FromHex("#FF8A5B"), Color.FromHex("#7B3FE4"), Color.FromHex("#FFD36E")),
        new("ads.hard.headline", "ads.hard.body", "ads.hard.action",
            Color.FromHex("#16B9A6"), Color.FromHex("#1E3A8F"), Color.FromHex("#8CF5E4")),
        new("ads.symbols.headline", "ads.symbols.body", "ads.symbols.action",
            Color.FromHex("#F25C9A"), Color.FromHex("#5B2A86"), Color.FromHex("#FFB3D9")),
    ];

    /// <summary>The text keys of the banner's two lines and its button.</summary>
    public const string BannerTitle = "ads.banner.title";
    public const string BannerText = "ads.banner.text";
    public const string BannerAction = "ads.banner.action";
}
