/*
 * Builds and runs one banner strip, from its canvas to its painted face. Create makes a root
 * object that outlives scene changes, puts this component on it, and hangs a full-width button
 * with the painted face below. Code outside sets the loaded and visible flags; Update compares
 * them with the button's state each frame and switches it on or off. Taps go through OnClick to
 * the callback given to Create, and Remove ends the strip for good.
 */
using System.Numerics;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Text;
using MarbleTubes.Game.Toolkit.Ui;

namespace MarbleTubes.Game.Platform.Ads;

/// <summary>
/// A banner of the desktop ad network: a strip across the viewport's bottom (or top) edge, drawn in
/// the colour the ad manager set, showing the house campaign and labelled as an ad. It is drawn only
/// once its ad has loaded and it has been asked to show; tapping it counts as a click.
/// </summary>
public sealed class AdBannerStrip : Component
{
    public const string ObjectName = "AdBanner";
    public const string ButtonName = "AdBannerButton";
    /// <summary>
    /// Both the laid-out height and the height Paint's measurements are made for, so changing it
    /// alone leaves the scale at 1 and the texts where they were.
    /// </summary>
    public const float Height = 56;

    private static readonly Color Ink = Color.FromHex("#23265E");
    private static readonly Color SoftInk = Color.FromHex("#23265E").WithAlpha(0.66f);

    /// <summary>
    /// This flag and visible may be set in either order; the change reaches the screen at the next
    /// Update.
    /// </summary>
    public bool loaded;
    public bool visible;
    public Color background = Color.White;

    private GameObject? _face;
    private HouseCampaign _campaign = HouseCampaign.All[0];
    private Action? _clicked;
    /// <summary>
    /// Keeps IsShowing false after Remove, even if loaded or visible is set later.
    /// </summary>
    private bool _removed;

    public bool IsShowing => loaded && visible && !_removed;

    public static AdBannerStrip Create(GameEngine engine, BannerPosition position, HouseCampaign campaign, Action clicked)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var root = engine.CreateObject(ObjectName);
        root.AddComponent(new UiCanvas { SortingOrder = DrawLayer.Banner });
        engine.DontDestroyOnLoad(root);
        var strip = root.AddComponent<AdBannerStrip>();
        strip._campaign = campaign;
        strip._clicked = clicked;
        var top = position == BannerPosition.TopCenter;
        // Vertical anchor 0 is the top edge and offsets grow downwards: a top banner spans 0 to
        // 56, a bottom one -56 to 0 from the lower edge.
        var button = engine.CreateObject(ButtonName, root.Transform).AddComponent(new UiButton
        {
            Transparent = true,
            AnchorMin = new Vector2(0, top ? 0 : 1),
            AnchorMax = new Vector2(1, top ? 0 : 1),
            OffsetMin = new Vector2(0, top ? 0 : -Height),
            OffsetMax = new Vector2(0, top ? Height : 0),
        });
        button.AddListener(strip.OnClick);
        var face = engine.CreateObject("AdBannerFace", button.Transform).AddComponent(new UiCustom { Paint = strip.Paint });
        face.Stretch();
        // The button is what gets switched, not the root carrying this component, so Update there
        // can turn it on again. It starts off, matching the two flags, which begin false.
        strip._face = button.GameObject;
        strip._face.SetActive(false);
        return strip;
    }

    /// <summary>Takes the banner off the screen for good.</summary>
    public void Remove()
    {
        // Set before the destroy, so the strip counts as hidden at once; the check below lets
        // Remove be called again.
        _removed = true;
        if (!GameObject.IsDestroyed)
        {
            Engine.Destroy(GameObject);
        }
    }

    protected override void Update()
    {
        if (_face is not null && _face.ActiveSelf != IsShowing)
        {
            _face.SetActive(IsShowing);
        }
    }

    private void OnClick() => _clicked?.Invoke();

    private void Paint(ICanvas c, Rect r, float alpha)
    {
        // Scales every measurement to the real height: 56 gives 1, 84 gives 1.5.
        var k = r.Height / Height;
        c.FillRect(r, background with { A = background.A * alpha });
        c.FillRect(new Rect(r.X, r.Y, r.Width, 1.5f * k), Ink.WithAlpha(0.18f * alpha));

        HouseAdArt.Badge(c, new Rect(r.X + (12 * k), r.Y + (8 * k), 30 * k, 18 * k), alpha);
        var icon = new Vector2(r.X + (64 * k), r.Center.Y + (6 * k));
        // Centres lie 12 units apart at 52, 64 and 76 from the left edge, the middle one raised by
        // 7, between the badge ending at 42 and the text starting at 96.
        for (var i = 0; i < 3; i++)
        {
            HouseAdArt.Ball(c, icon + (new Vector2((i - 1) * 12, i == 1 ? -7 : 0) * k), 8 * k, HouseAdArt.Balls[i], alpha);
        }

        var text = r.X + (96 * k);
        var words = GameText.Of(Engine);
        c.DrawText(words.Get(HouseCampaign.BannerTitle), new Vector2(text, r.Y + (9 * k)), 19 * k, Ink.WithAlpha(alpha), FontWeight.Bold);
        // SoftInk's own alpha is multiplied in, so at half strength it draws at 0.66 × 0.5 = 0.33.
        c.DrawText(words.Get(HouseCampaign.BannerText), new Vector2(text, r.Y + (31 * k)), 15 * k, SoftInk.WithAlpha(SoftInk.A * alpha));

        // At scale 1 the pill is 84 by 34 and ends 14 short of the right edge. Its colour is all
        // the campaign contributes here; the words are the same for each campaign.
        var pill = new Rect(r.Right - (98 * k), r.Y + (11 * k), 84 * k, r.Height - (22 * k));
        c.FillRoundedRect(pill, pill.Height * 0.5f, _campaign.Bottom.WithAlpha(alpha));
        var action = words.Get(HouseCampaign.BannerAction);
        var m = c.MeasureText(action, 17 * k, FontWeight.Bold);
        c.DrawText(action, new Vector2(pill.Center.X - (m.X * 0.5f), pill.Center.Y - (m.Y * 0.5f)), 17 * k, Color.White.WithAlpha(alpha), FontWeight.Bold);
    }
}
