using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Services.Configuration;

namespace MarbleTubes.Game.Platform.Ads;

/// <summary>
/// The desktop's ad network, standing in for the mediation service a phone would have. It serves the
/// game's own house campaign: it starts a moment after it is asked to, loads take a set time and fail
/// at a set rate (seeded, so a run can be replayed), a banner is a strip along the bottom of the
/// viewport, and interstitials and rewarded videos are full-screen cards in the window with a
/// countdown and a close control. Time is real time: ads go on loading while the game is paused.
/// Events are raised from its per-frame step on the main thread, never inside the call that caused
/// them, as a phone's service hands them over.
/// </summary>
public sealed class DesktopAdNetwork : IAdMediation
{
    public const string NetworkName = "MarbleTubes House";

    /// <summary>How long the service takes to start, seconds.</summary>
    public const float StartSeconds = 0.5f;

    private readonly GameEngine _engine;
    private readonly float _loadSeconds;
    private readonly float _failRate;
    private readonly float _videoSeconds;
    private readonly Random _random;
    private readonly List<(double Due, Action Raise)> _pending = [];
    private readonly List<(double Due, Action Raise)> _due = [];
    private readonly Dictionary<(AdFormat, string), FullScreenUnit> _units = [];
    private readonly Dictionary<string, Banner> _banners = new(StringComparer.Ordinal);
    private AdNetworkDriver? _driver;
    private AdOverlay? _overlay;
    private BannerPosition? _stripReserved;
    private int _creatives;

    public DesktopAdNetwork(GameEngine engine, float loadSeconds, float failRate, float videoSeconds, int seed)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
        _loadSeconds = Math.Max(0, loadSeconds);
        _failRate = Math.Clamp(failRate, 0, 1);
        _videoSeconds = Math.Max(0, videoSeconds);
        _random = new Random(seed);
    }

    /// <summary>The network the settings describe; a seed of 0 takes the engine's, which is fixed when headless.</summary>
    public static DesktopAdNetwork FromSettings(GameEngine engine, Settings values)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(values);
        var seed = values.demoAdSeed != 0 ? values.demoAdSeed : engine.Options.RandomSeed ?? Random.Shared.Next();
        return new DesktopAdNetwork(engine, values.demoAdLoadSeconds, values.demoAdFailRate, values.demoAdSeconds, seed);
    }

    public event Action<AdSdkConfiguration>? SdkInitialized;
    public event Action<string, AdInfo>? BannerLoaded;
    public event Action<string, AdError>? BannerLoadFailed;
    public event Action<string, AdInfo>? BannerClicked;
    public event Action<string, AdInfo>? BannerRevenuePaid;

    // A strip in the window has nothing to expand into.
    public event Action<string, AdInfo>? BannerExpanded
    {
        add { }
        remove { }
    }

    public event Action<string, AdInfo>? BannerCollapsed
    {
        add { }
        remove { }
    }

    public event Action<string, AdInfo>? InterstitialLoaded;
    public event Action<string, AdError>? InterstitialLoadFailed;
    public event Action<string, AdInfo>? InterstitialDisplayed;
    public event Action<string, AdInfo>? InterstitialClicked;
    public event Action<string, AdInfo>? InterstitialHidden;
    public event Action<string, AdError, AdInfo>? InterstitialDisplayFailed;
    public event Action<string, AdInfo>? RewardedLoaded;
    public event Action<string, AdError>? RewardedLoadFailed;
    public event Action<string, AdInfo>? RewardedDisplayed;
    public event Action<string, AdInfo>? RewardedClicked;
    public event Action<string, AdInfo>? RewardedRevenuePaid;
    public event Action<string, AdInfo>? RewardedHidden;
    public event Action<string, AdError, AdInfo>? RewardedDisplayFailed;
    public event Action<string, AdReward, AdInfo>? RewardedReceivedReward;

    public bool IsInitialized { get; private set; }

    public string? SdkKey { get; private set; }
    public string? UserId { get; private set; }
    public bool HasUserConsent { get; private set; }

    public string? ShowingAdUnitId => _overlay is { IsOpen: true } o ? o.AdUnitId : null;

    /// <summary>Height of the banner strip in viewport pixels on <paramref name="screen"/> (it grows with
    /// the interface); the viewport's safe area ends above it once a banner exists.</summary>
    public static float BannerHeight(Screen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        return AdBannerStrip.Height * UiCanvas.ScaleFor(screen.Width, screen.Height, screen.ContentScale);
    }

    private double Now => _engine.Time.RealtimeSinceStartup;

    public void SetSdkKey(string sdkKey) => SdkKey = sdkKey;

    public void SetUserId(string userId) => UserId = userId;

    public void SetHasUserConsent(bool hasUserConsent) => HasUserConsent = hasUserConsent;

    public void InitializeSdk(IReadOnlyList<string> adUnitIds)
    {
        if (_driver is null || _driver.GameObject.IsDestroyed)
        {
            var obj = _engine.CreateObject("AdNetwork");
            _engine.DontDestroyOnLoad(obj);
            _driver = obj.AddComponent(new AdNetworkDriver { network = this });
        }

        // Asked again (a new consent answer), it answers again, so whoever asked hears that it is ready.
        After(StartSeconds, () =>
        {
            IsInitialized = true;
            SdkInitialized?.Invoke(new AdSdkConfiguration(true, HasUserConsent));
        });
    }

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        // The strip's place is kept from the first ask, made while the game boots, so the screens are
        // laid out around it from their first frame and nothing moves when the banner arrives.
        ReserveStrip(position);

        // Before the service has started nothing is loaded: the start-up event is the moment to ask.
        if (!IsInitialized)
        {
            return;
        }

        if (_banners.Remove(adUnitId, out var old))
        {
            old.Strip.Remove();
        }

        var banner = new Banner(adUnitId, AdBannerStrip.Create(_engine, position, HouseCampaign.All[0], () => Raise(() => BannerClicked?.Invoke(adUnitId, Info(adUnitId, AdFormat.Banner)))));
        _banners[adUnitId] = banner;
        After(_loadSeconds, () =>
        {
            if (!_banners.TryGetValue(adUnitId, out var current) || current != banner)
            {
                return; // destroyed or replaced while loading
            }

            if (Fails(adUnitId))
            {
                BannerLoadFailed?.Invoke(adUnitId, LoadError(adUnitId));
                return;
            }

            banner.Strip.loaded = true;
            var info = Info(adUnitId, AdFormat.Banner);
            BannerLoaded?.Invoke(adUnitId, info);
            BannerRevenuePaid?.Invoke(adUnitId, info);
        });
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        if (_banners.TryGetValue(adUnitId, out var banner))
        {
            banner.Strip.background = color;
        }
    }

    public void ShowBanner(string adUnitId)
    {
        if (_banners.TryGetValue(adUnitId, out var banner))
        {
            banner.Strip.visible = true;
        }
    }

    public void HideBanner(string adUnitId) => BannerOf(adUnitId).Strip.visible = false;

    public void DestroyBanner(string adUnitId)
    {
        BannerOf(adUnitId).Strip.Remove();
        _banners.Remove(adUnitId);
    }

    public bool IsBannerShowing(string adUnitId) => _banners.TryGetValue(adUnitId, out var b) && b.Strip.IsShowing;

    public void LoadInterstitial(string adUnitId) => Load(AdFormat.Interstitial, adUnitId);

    public bool IsInterstitialReady(string adUnitId) => IsReady(AdFormat.Interstitial, adUnitId);

    public void ShowInterstitial(string adUnitId) => Show(AdFormat.Interstitial, adUnitId);

    public void LoadRewardedAd(string adUnitId) => Load(AdFormat.Rewarded, adUnitId);

    public bool IsRewardedAdReady(string adUnitId) => IsReady(AdFormat.Rewarded, adUnitId);

    public void ShowRewardedAd(string adUnitId) => Show(AdFormat.Rewarded, adUnitId);

    /// <summary>Raises what has come due; the driver runs it once per frame.</summary>
    internal void Tick()
    {
        var now = Now;
        _due.Clear();
        for (var i = 0; i < _pending.Count;)
        {
            if (_pending[i].Due <= now + 1e-6)
            {
                _due.Add(_pending[i]);
                _pending.RemoveAt(i);
            }
            else
            {
                i++;
            }
        }

        // What these raise and schedule anew waits for the next frame.
        foreach (var (_, raise) in _due)
        {
            raise();
        }

        _due.Clear();
    }

    private void Load(AdFormat format, string adUnitId)
    {
        if (!IsInitialized)
        {
            return;
        }

        var unit = UnitOf(format, adUnitId);
        if (unit.Loaded)
        {
            Raise(() => Loaded(format, adUnitId));
            return;
        }

        if (unit.Loading)
        {
            return; // one load per unit at a time; the answer to the first serves both
        }

        unit.Loading = true;
        After(_loadSeconds, () =>
        {
            unit.Loading = false;
            if (Fails(adUnitId))
            {
                var error = LoadError(adUnitId);
                (format == AdFormat.Interstitial ? InterstitialLoadFailed : RewardedLoadFailed)?.Invoke(adUnitId, error);
                return;
            }

            unit.Loaded = true;
            Loaded(format, adUnitId);
        });
    }

    private void Loaded(AdFormat format, string adUnitId) =>
        (format == AdFormat.Interstitial ? InterstitialLoaded : RewardedLoaded)?.Invoke(adUnitId, Info(adUnitId, format));

    private bool IsReady(AdFormat format, string adUnitId) =>
        IsInitialized && _units.TryGetValue((format, adUnitId), out var unit) && unit.Loaded;

    private void Show(AdFormat format, string adUnitId)
    {
        var info = Info(adUnitId, format);
        if (ShowingAdUnitId is not null)
        {
            Raise(() => (format == AdFormat.Interstitial ? InterstitialDisplayFailed : RewardedDisplayFailed)?.Invoke(adUnitId, new AdError(AdError.AlreadyShowing, "another ad is on screen"), info));
            return;
        }

        if (!IsReady(format, adUnitId))
        {
            Raise(() => (format == AdFormat.Interstitial ? InterstitialDisplayFailed : RewardedDisplayFailed)?.Invoke(adUnitId, new AdError(AdError.NotReady, "no ad of this unit is loaded"), info));
            return;
        }

        _units[(format, adUnitId)].Loaded = false;
        var campaign = HouseCampaign.All[_creatives++ % HouseCampaign.All.Count];
        _overlay = AdOverlay.Show(_engine, format, adUnitId, campaign, _videoSeconds, new AdOverlay.Callbacks(
            Clicked: () => Raise(() => (format == AdFormat.Interstitial ? InterstitialClicked : RewardedClicked)?.Invoke(adUnitId, info)),
            Rewarded: () => Raise(() => RewardedReceivedReward?.Invoke(adUnitId, new AdReward("skip", 1), info)),
            Closed: () =>
            {
                _overlay = null;
                Raise(() => (format == AdFormat.Interstitial ? InterstitialHidden : RewardedHidden)?.Invoke(adUnitId, info));
            }));
        Raise(() =>
        {
            if (format == AdFormat.Interstitial)
            {
                InterstitialDisplayed?.Invoke(adUnitId, info);
            }
            else
            {
                RewardedDisplayed?.Invoke(adUnitId, info);
                RewardedRevenuePaid?.Invoke(adUnitId, info);
            }
        });
    }

    /// <summary>
    /// The first banner takes its strip off the safe area, for the rest of the run: the game lays its
    /// screens out above it, as a phone game leaves its banner room, and nothing moves when banners
    /// come and go.
    /// </summary>
    private void ReserveStrip(BannerPosition position)
    {
        if (_stripReserved is not null)
        {
            return;
        }

        _stripReserved = position;
        TakeStrip();

        // A resized window gets a whole safe area again, and a strip of its own height.
        _engine.Screen.Changed += TakeStrip;
    }

    private void TakeStrip()
    {
        if (_stripReserved is not { } position)
        {
            return;
        }

        var screen = _engine.Screen;
        var area = screen.SafeArea;
        var height = BannerHeight(screen);
        screen.SafeArea = position == BannerPosition.BottomCenter
            ? area with { Height = MathF.Min(area.Height, screen.Height - height - area.Y) }
            : new Rect(area.X, MathF.Max(area.Y, height), area.Width, area.Bottom - MathF.Max(area.Y, height));
    }

    private Banner BannerOf(string adUnitId) =>
        _banners.TryGetValue(adUnitId, out var banner) ? banner : throw new InvalidOperationException($"no banner was created for ad unit '{adUnitId}'");

    private FullScreenUnit UnitOf(AdFormat format, string adUnitId)
    {
        if (!_units.TryGetValue((format, adUnitId), out var unit))
        {
            unit = new FullScreenUnit();
            _units[(format, adUnitId)] = unit;
        }

        return unit;
    }

    private bool Fails(string adUnitId) => adUnitId.Length == 0 || _random.NextDouble() < _failRate;

    private static AdError LoadError(string adUnitId) =>
        adUnitId.Length == 0 ? new AdError(AdError.InvalidAdUnit, "no ad unit id") : new AdError(AdError.NoFill, "no fill");

    private static AdInfo Info(string adUnitId, AdFormat format) =>
        new(adUnitId, format, NetworkName, "house-" + format.ToString().ToLowerInvariant(), format == AdFormat.Rewarded ? 0.012 : 0.004);

    private void After(float seconds, Action raise) => _pending.Add((Now + seconds, raise));

    private void Raise(Action raise) => After(0, raise);

    private sealed class FullScreenUnit
    {
        public bool Loading;
        public bool Loaded;
    }

    private sealed record Banner(string AdUnitId, AdBannerStrip Strip);
}
