/*
 * Gives static access to the ads of the ambient engine without storing anything itself. Apart from
 * the two constants, each member resolves S, the AdsSession of that engine, and goes to the
 * session itself or to one of its parts. Mediation holds the service and its factory, Units the
 * limit flag, Waterfall the showing of full-screen ads, and Pacing the timers, counters and
 * TryShow calls.
 */
using MarbleTubes.Engine.Core;
using MarbleTubes.Game.Platform.Ads;
using MarbleTubes.Game.Services.Ads;

#pragma warning disable RS0030 // forwards for callers that hold no engine: the ambient one is theirs

namespace MarbleTubes.Game.Forwards;

/// <summary>The ad manager's static names, each a forward to this engine's <see cref="AdsSession"/>.</summary>
public static class ManagerAds
{
    /// <summary>
    /// Constants are compiled into the assemblies that use them, so a name changed in AdsSession
    /// reaches callers only when they are rebuilt.
    /// </summary>
    public const string ObjectName = AdsSession.ObjectName;
    public const string ManagersObjectName = AdsSession.ManagersObjectName;

    public static Func<GameEngine, IAdMediation?>? MediationFactory
    {
        get => S.Mediation.Factory;
        set => S.Mediation.Factory = value;
    }

    /// <summary>
    /// Reads and writes the Service inside S.Mediation, the same holder that keeps the Factory.
    /// </summary>
    public static IAdMediation? Mediation
    {
        get => S.Mediation.Service;
        set => S.Mediation.Service = value;
    }

    public static AdsHost? instance => S.Host;

    public static bool isLimit
    {
        get => S.Units.IsLimit;
        internal set => S.Units.IsLimit = value;
    }

    public static int retryAttempt => S.Waterfall.RetryAttempt;

    public static Action? rewardedAction => S.Waterfall.RewardedAction;

    public static bool IsShowingFullScreen => S.Waterfall.IsShowingFullScreen;

    public static bool IsRewardedReady => S.Waterfall.IsRewardedReady;

    /// <summary>
    /// An update such as interTimer -= 1 reads and then writes through S, two separate lookups of
    /// the ambient engine's session.
    /// </summary>
    public static float interTimer
    {
        get => S.Pacing.InterTimer;
        internal set => S.Pacing.InterTimer = value;
    }

    public static float apiTimer
    {
        get => S.Pacing.ApiTimer;
        internal set => S.Pacing.ApiTimer = value;
    }

    public static int ActionCount
    {
        get => S.Pacing.ActionCount;
        internal set => S.Pacing.ActionCount = value;
    }

    public static bool isGameStarted
    {
        get => S.Pacing.IsGameStarted;
        internal set => S.Pacing.IsGameStarted = value;
    }

    public static int popupActionCount => S.Pacing.PopupActionCount;

    public static int PopupChecks => S.Pacing.PopupChecks;

    private static AdsSession S => AdsSession.Of(AmbientEngine.Current);

    public static void Init(bool userConsent) => S.Init(userConsent);

    public static void ShowInterstitial() => S.Waterfall.ShowInterstitial();

    public static void ShowRewardedAd(Action? onSucceedAction) => S.Waterfall.ShowRewarded(onSucceedAction);

    /// <summary>
    /// Both this and UnRestrictWaterFall call SetRestricted, with true here and false there.
    /// </summary>
    public static void SetRestrictedWaterfall() => S.Waterfall.SetRestricted(true);

    public static void UnRestrictWaterFall() => S.Waterfall.SetRestricted(false);

    public static void LevelWon() => S.Pacing.LevelWon();

    public static void GameStart() => S.Pacing.GameStart();

    public static void TryShowInterstitial() => S.Pacing.TryShowInterstitial();

    public static void TryShowCoffeeBreak() => S.Pacing.TryShowCoffeeBreak();

    public static void TryShowPopup() => S.Pacing.TryShowPopup();
}
