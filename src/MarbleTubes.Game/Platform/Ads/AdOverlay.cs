using System.Globalization;
using System.Numerics;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Screens.Panels;
using MarbleTubes.Game.Services.Menus;
using MarbleTubes.Game.Text;
using MarbleTubes.Game.Toolkit.Ui;

namespace MarbleTubes.Game.Platform.Ads;

/// <summary>
/// A full-screen ad of the desktop ad network: the house campaign over the whole viewport, above
/// every screen of the game, labelled "Advertisement", with a countdown of the video's length in
/// real time. An interstitial can be closed once the countdown has run out; a rewarded video can be
/// closed at any time but rewards only when watched to the end. While it is up the game underneath
/// takes no input: its backdrop takes every press and the game's keyboard is switched off. It is
/// reported as a panel while it is up.
/// </summary>
public sealed class AdOverlay : ShowHidable
{
    public override InputLayer Layer => InputLayer.Ad;

    public const string ObjectName = "AdOverlay";
    public const string PanelId = "AdOverlayPanel";
    public const string CloseButtonName = "AdCloseButton";
    public const string ActionButtonName = "AdCtaButton";

    private static readonly Color Ink = Color.White;
    private static readonly Color SoftInk = Color.White.WithAlpha(0.82f);

    private readonly List<Component> _muted = [];
    private UiButton? _close;
    private UiButton? _action;
    private UiText? _caption;
    private HouseCampaign _campaign = HouseCampaign.All[0];
    private Callbacks _callbacks = new(null, null, null);
    private bool _open = true;

    public AdFormat Format { get; private set; }
    public string AdUnitId { get; private set; } = "";

    /// <summary>Length of the video, seconds.</summary>
    public float Seconds { get; private set; }

    /// <summary>Real seconds the ad has been on screen.</summary>
    public float Elapsed { get; private set; }

    /// <summary>The countdown has run out (for a rewarded video: the reward was granted).</summary>
    public bool Watched { get; private set; }

    public bool IsOpen => _open && !GameObject.IsDestroyed && !GameObject.IsDestroyPending;

    /// <summary>Whether the close control works now.</summary>
    public bool CanClose => Format == AdFormat.Rewarded || Watched;

    public static AdOverlay Show(GameEngine engine, AdFormat format, string adUnitId, HouseCampaign campaign, float seconds, Callbacks callbacks)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(campaign);
        var root = engine.CreateObject(ObjectName);
        root.AddComponent(new UiCanvas { SortingOrder = DrawLayer.AdOverlay });
        engine.DontDestroyOnLoad(root);
        root.SetActive(false);
        var overlay = root.AddComponent<AdOverlay>();
        overlay.panelName = PanelId;
        overlay.Format = format;
        overlay.AdUnitId = adUnitId;
        overlay.Seconds = seconds;
        overlay._campaign = campaign;
        overlay._callbacks = callbacks;
        overlay.Build(root);
        overlay.Show(false, null);
        overlay.MuteKeyboards();
        return overlay;
    }

    /// <summary>The close control: ends the ad, if it may end now.</summary>
    public void OnClickClose()
    {
        if (!IsOpen || !CanClose)
        {
            return;
        }

        _open = false;
        foreach (var c in _muted)
        {
            if (!c.GameObject.IsDestroyed)
            {
                c.Enabled = true;
            }
        }

        _muted.Clear();
        Hide(false, null);
        Engine.Destroy(GameObject);
        _callbacks.Closed?.Invoke();
    }

    /// <summary>The call to action: counts as a click. The player is already in the game it advertises, so it says so.</summary>
    public void OnClickAction()
    {
        if (_action is not null)
        {
            _action.Label = GameText.Of(Engine).Get("ads.playing");
        }

        _callbacks.Clicked?.Invoke();
    }

    protected override void Update()
    {
        if (!IsOpen)
        {
            return;
        }

        // A scene loaded under the ad (a reward moves to the next level) brings keyboards of its own.
        MuteKeyboards();
        Elapsed += Time.UnscaledDeltaTime;
        if (!Watched && Elapsed >= Seconds)
        {
            Watched = true;
            if (Format == AdFormat.Rewarded)
            {
                _callbacks.Rewarded?.Invoke();
            }
        }

        if (_close is not null)
        {
            _close.Interactable = CanClose;
        }

        if (_caption is not null)
        {
            _caption.Text = Caption();
        }
    }

    private string Caption()
    {
        var left = Math.Max(1, (int)MathF.Ceiling(Seconds - Elapsed));
        var t = GameText.Of(Engine);
        return (Format, Watched) switch
        {
            (AdFormat.Rewarded, false) => t.Format("ads.rewardIn", ("seconds", left)),
            (AdFormat.Rewarded, true) => t.Get("ads.rewardEarned"),
            (_, false) => t.Format("ads.closeIn", ("seconds", left)),
            _ => t.Get("ads.thanks"),
        };
    }

    private float Progress => Seconds <= 0 ? 1 : Math.Clamp(Elapsed / Seconds, 0, 1);

    private void MuteKeyboards()
    {
        foreach (var o in Engine.Objects)
        {
            foreach (var c in o.Components)
            {
                if (c is GameKeyboard or MarbleTubes.Game.Screens.Menu.MenuKeyboard && c.Enabled)
                {
                    c.Enabled = false;
                    _muted.Add(c);
                }
            }
        }
    }

    private void Build(GameObject root)
    {
        var time = Engine.Time;
        var background = Engine.CreateObject("AdBackground", root.Transform).AddComponent(new UiImage
        {
            Color = _campaign.Top,
            GradientBottom = _campaign.Bottom,
            BlocksPointer = true,
        });
        background.Stretch();
        var bg = background.GameObject;
        Add(bg, "AdGlow", new UiCustom { Paint = (c, r, a) => HouseAdArt.Glow(c, r, _campaign.Glow, a, (float)time.RealtimeSinceStartup) }).Stretch();

        Add(bg, "AdLabel", new UiCustom
        {
            AnchorMin = Vector2.Zero,
            AnchorMax = Vector2.Zero,
            Size = new Vector2(196, 40),
            Position = new Vector2(20 + 98, 24 + 20),
            Paint = PaintLabel,
        });

        _close = Add(bg, CloseButtonName, new UiButton
        {
            AnchorMin = new Vector2(1, 0),
            AnchorMax = new Vector2(1, 0),
            Size = new Vector2(60, 60),
            Position = new Vector2(-20 - 30, 24 + 30),
            Color = Color.Black.WithAlpha(0.32f),
            CornerRadius = 30,
            IconInset = 0,
            Icon = PaintClose,
        });
        _close.AddListener(OnClickClose);

        // The picture, the words and the action keep together between the label row and the countdown,
        // shrinking as one on a short window.
        var middle = Add(bg, "AdContent", new UiCustom
        {
            AnchorMin = Vector2.Zero,
            AnchorMax = Vector2.One,
            OffsetMin = new Vector2(0, 84),
            OffsetMax = new Vector2(0, -130),
        });
        var centre = Add(middle.GameObject, "AdCentre", new UiCustom { Size = new Vector2(480, 620), FitInParent = true, FitMargin = 0 }).GameObject;
        Add(centre, "AdArt", new UiCustom
        {
            Size = new Vector2(420, 330),
            Position = new Vector2(0, -140),
            Paint = (c, r, a) => HouseAdArt.Scene(c, r, a, (float)time.RealtimeSinceStartup),
        });
        Add(centre, "AdHeadline", new UiText
        {
            Text = GameText.Of(Engine).Get(_campaign.Headline),
            FontSize = 44,
            Weight = FontWeight.Bold,
            Color = Ink,
            Shadow = Color.Black.WithAlpha(0.25f),
            Size = new Vector2(480, 60),
            Position = new Vector2(0, 80),
        });
        Add(centre, "AdBody", new UiText
        {
            Text = GameText.Of(Engine).Get(_campaign.Body),
            FontSize = 23,
            Color = SoftInk,
            Size = new Vector2(440, 90),
            Position = new Vector2(0, 160),
        });
        _action = Add(centre, ActionButtonName, new UiButton
        {
            Label = GameText.Of(Engine).Get(_campaign.Action),
            LabelSize = 27,
            LabelColor = _campaign.Bottom,
            Color = Color.White,
            GradientBottom = Color.FromHex("#EDEAFF"),
            CornerRadius = 34,
            Size = new Vector2(320, 68),
            Position = new Vector2(0, 272),
        });
        _action.AddListener(OnClickAction);

        _caption = Add(bg, "AdCaption", new UiText
        {
            Text = Caption(),
            FontSize = 20,
            Weight = FontWeight.Bold,
            Color = Ink,
            AnchorMin = new Vector2(0, 1),
            AnchorMax = new Vector2(1, 1),
            OffsetMin = new Vector2(40, -122),
            OffsetMax = new Vector2(-40, -94),
        });
        Add(bg, "AdProgress", new UiCustom
        {
            AnchorMin = new Vector2(0, 1),
            AnchorMax = new Vector2(1, 1),
            OffsetMin = new Vector2(40, -84),
            OffsetMax = new Vector2(-40, -76),
            Paint = PaintProgress,
        });
        Add(bg, "AdFooter", new UiText
        {
            Text = GameText.Of(Engine).Get("ads.footer"),
            FontSize = 16,
            Color = SoftInk.WithAlpha(0.6f),
            AnchorMin = new Vector2(0, 1),
            AnchorMax = new Vector2(1, 1),
            OffsetMin = new Vector2(40, -56),
            OffsetMax = new Vector2(-40, -30),
        });
        root.AddComponent(new MenuAnimation { fade = background });
    }

    private T Add<T>(GameObject parent, string name, T element)
        where T : UiElement => Engine.CreateObject(name, parent.Transform).AddComponent(element);

    private void PaintLabel(ICanvas c, Rect r, float alpha)
    {
        var k = r.Height / 40;
        c.FillRoundedRect(r, r.Height * 0.5f, Color.Black.WithAlpha(0.3f * alpha));
        HouseAdArt.Badge(c, new Rect(r.X + (8 * k), r.Y + (8 * k), 34 * k, r.Height - (16 * k)), alpha);
        var label = GameText.Of(Engine).Get("ads.label");
        var m = c.MeasureText(label, 19 * k, FontWeight.Bold);
        c.DrawText(label, new Vector2(r.X + (50 * k), r.Center.Y - (m.Y * 0.5f)), 19 * k, Ink.WithAlpha(alpha), FontWeight.Bold);
    }

    private void PaintClose(ICanvas c, Rect r, Color ink)
    {
        // Full strength even while the control is not yet usable: the countdown must read clearly.
        ink = Color.White.WithAlpha(_close?.EffectiveAlpha ?? ink.A);
        var k = r.Width / 60;
        var centre = r.Center;
        var radius = (r.Width * 0.5f) - (5 * k);
        c.StrokeCircle(centre, radius, 3 * k, Color.White.WithAlpha(0.25f * ink.A));
        c.StrokeArc(centre, radius, -90, -90 + (360 * Progress), 3 * k, Color.White.WithAlpha(ink.A));
        if (CanClose)
        {
            HouseAdArt.Cross(c, centre, r.Width * 0.15f, 3.5f * k, Color.White.WithAlpha(ink.A));
            return;
        }

        var text = Math.Max(1, (int)MathF.Ceiling(Seconds - Elapsed)).ToString(CultureInfo.InvariantCulture);
        var m = c.MeasureText(text, 24 * k, FontWeight.Bold);
        c.DrawText(text, new Vector2(centre.X - (m.X * 0.5f), centre.Y - (m.Y * 0.5f)), 24 * k, Color.White.WithAlpha(ink.A), FontWeight.Bold);
    }

    private void PaintProgress(ICanvas c, Rect r, float alpha)
    {
        c.FillRoundedRect(r, r.Height * 0.5f, Color.White.WithAlpha(0.25f * alpha));
        if (Progress > 0)
        {
            c.FillRoundedRect(r with { Width = MathF.Max(r.Height, r.Width * Progress) }, r.Height * 0.5f, Color.White.WithAlpha(alpha));
        }
    }

    /// <summary>What the network hears from the ad: a click, the reward, the close.</summary>
    public sealed record Callbacks(Action? Clicked, Action? Rewarded, Action? Closed);
}
