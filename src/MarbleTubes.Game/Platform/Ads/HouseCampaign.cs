using MarbleTubes.Engine.Graphics;

namespace MarbleTubes.Game.Platform.Ads;

/// <summary>
/// One creative of the game's own house campaign, which the desktop ad network serves: what it says,
/// its call to action and its colours. Everything it claims is true of this game.
/// </summary>
public sealed record HouseCampaign(string Headline, string Body, string Action, Color Top, Color Bottom, Color Glow)
{
    /// <summary>The creatives, served in turn; the first is also the banner's.</summary>
    public static IReadOnlyList<HouseCampaign> All { get; } =
    [
        new("Sort the rainbow", "Three modes, 3,000 levels, every one solvable. Calm, clever and free.", "Play now",
            Color.FromHex("#FF8A5B"), Color.FromHex("#7B3FE4"), Color.FromHex("#FFD36E")),
        new("Hard mode is calling", "300 Hard levels wait for a steady hand. Stuck? A hint lights up the next move.", "Try Hard mode",
            Color.FromHex("#16B9A6"), Color.FromHex("#1E3A8F"), Color.FromHex("#8CF5E4")),
        new("Every colour, for everyone", "Each ball can carry its own symbol: press B, or tap the shapes in the menu.", "Show me",
            Color.FromHex("#F25C9A"), Color.FromHex("#5B2A86"), Color.FromHex("#FFB3D9")),
    ];

    /// <summary>The banner's two lines and its button.</summary>
    public const string BannerTitle = "MarbleTubes · 3,000 levels";
    public const string BannerText = "Sort the rainbow, free";
    public const string BannerAction = "Play";
}
