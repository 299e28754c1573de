using MarbleTubes.Engine;

namespace MarbleTubes.Art;

/// <summary>
/// Colours of the screens and panels, chosen to sit on the game's indigo background. The colours the
/// service screens share come from their one definition, so every screen matches.
/// </summary>
public static class UiPalette
{
    public static readonly Color Backdrop = ServiceUi.Backdrop;
    public static readonly Color Card = ServiceUi.CardFill;
    public static readonly Color CardBottom = Color.FromHex("#242862");
    public static readonly Color CardRim = ServiceUi.CardEdge;
    public static readonly Color Primary = ServiceUi.Primary;
    public static readonly Color PrimaryBottom = ServiceUi.PrimaryBottom;
    public static readonly Color Secondary = ServiceUi.Secondary;
    public static readonly Color SecondaryBottom = ServiceUi.SecondaryBottom;
    public static readonly Color Accent = Color.FromHex("#FFB347");
    public static readonly Color AccentBottom = Color.FromHex("#F28C28");
    public static readonly Color Danger = Color.FromHex("#FF6B7A");
    public static readonly Color Quiet = ServiceUi.Quiet;
    public static readonly Color Text = ServiceUi.Ink;
    public static readonly Color SoftText = ServiceUi.SoftInk;
    public static readonly Color Gold = ServiceUi.Gold;
    public static readonly Color TileOpen = Color.FromHex("#5B6CFF");
    public static readonly Color TileDone = Color.FromHex("#34C77B");
}
