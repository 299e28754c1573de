namespace MarbleTubes.Game.Platform.Ads;

/// <summary>Why a load or a show failed, as the mediation service reports it.</summary>
public sealed record AdError(int Code, string Message)
{
    public const int NoFill = 204;
    public const int InvalidAdUnit = -5001;
    public const int NotReady = -24;
    public const int AlreadyShowing = -23;
}
