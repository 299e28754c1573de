namespace MarbleTubes.Game.Toolkit.Ui;

/// <summary>
/// Every drawing layer of the game, bottom to top, by name. World sprites sort among themselves
/// (the background under the tubes, balls inside the glass, confetti over the board); UI canvases
/// sort above the world and among themselves, so that a dialog asked for during a scene change, an
/// ad or a toast always lands where the player expects it: toasts over ads over dialogs over panels.
/// </summary>
public static class DrawLayer
{
    // World sprites, through the camera.
    public const int WorldBackground = -100;
    public const int TubeGlow = -1;
    public const int TubeBack = 0;
    public const int Balls = 10;
    public const int TubeFront = 20;
    public const int TubeMarks = 30;
    public const int Effects = 50;

    // UI canvases, in viewport pixels.
    public const int Screen = 0;
    public const int SharedPanels = 100;
    public const int Menus = 800;

    // Over the options it is opened from, and over a level.
    public const int ThemeScreen = 850;
    public const int NoInternet = 950;
    public const int Boot = 1000;
    public const int AdPanels = 1100;
    public const int Consent = 3000;
    public const int ReviewCard = 3100;
    public const int Banner = 4000;
    public const int AdOverlay = 5000;
    public const int Toasts = 6000;
}
