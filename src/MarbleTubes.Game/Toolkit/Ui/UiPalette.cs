using MarbleTubes.Engine.Graphics;

namespace MarbleTubes.Game.Toolkit.Ui;

/// <summary>
/// The colours of every screen, panel, dialog and menu, chosen to sit on the game's indigo
/// background: a dimmed backdrop, an indigo rounded card with a light rim, light text, green primary,
/// blue secondary and translucent quiet buttons, pill switches.
/// </summary>
public static class UiPalette
{
    public static readonly Color Backdrop = Color.FromHex("#0B0C22").WithAlpha(0.62f);
    public static readonly Color Card = Color.FromHex("#2F3378");
    public static readonly Color CardBottom = Color.FromHex("#242862");
    public static readonly Color CardRim = Color.FromHex("#8C93FF").WithAlpha(0.55f);
    public static readonly Color Primary = Color.FromHex("#34C77B");
    public static readonly Color PrimaryBottom = Color.FromHex("#1F9E5C");
    public static readonly Color Secondary = Color.FromHex("#5B6CFF");
    public static readonly Color SecondaryBottom = Color.FromHex("#3F4FD8");
    public static readonly Color Accent = Color.FromHex("#FFB347");
    public static readonly Color AccentBottom = Color.FromHex("#F28C28");
    public static readonly Color Danger = Color.FromHex("#FF6B7A");
    public static readonly Color Quiet = Color.White.WithAlpha(0.14f);
    public static readonly Color Text = Color.FromHex("#F4F5FF");
    public static readonly Color SoftText = Color.FromHex("#C9CCF5");
    public static readonly Color TextShadow = Color.FromHex("#0B0C22").WithAlpha(0.6f);
    public static readonly Color Gold = Color.FromHex("#FFD966");
    public static readonly Color TileOpen = Color.FromHex("#5B6CFF");
    public static readonly Color TileDone = Color.FromHex("#34C77B");
    public static readonly Color Track = Color.FromHex("#1E2156");
    public static readonly Color SwitchOn = Color.FromHex("#34C77B");
    public static readonly Color SwitchOff = Color.FromHex("#8A8FC2");
    public static readonly Color Divider = Color.White.WithAlpha(0.12f);
    public static readonly Color ToastFill = Color.FromHex("#14163A").WithAlpha(0.92f);
    public static readonly Color ToastRim = Color.White.WithAlpha(0.16f);

    /// <summary>The loading screen's gradient, the same as the game's background.</summary>
    public static readonly Color ScreenTop = Color.FromHex("#4A4E9C");
    public static readonly Color ScreenBottom = Color.FromHex("#1C1E45");
}
