using System.Numerics;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Screens.Panels;
using MarbleTubes.Game.Services.Menus;
using MarbleTubes.Game.Text;
using MarbleTubes.Game.Toolkit.Ui;

namespace MarbleTubes.Game.Platform;

/// <summary>
/// The desktop review service's screen: five stars, submit or not now. Four or five stars take the
/// player on to the store page, where a rating counts; fewer stars are thanked for in the card. It
/// completes its review flow when it closes and is reported as a panel while it is up.
/// </summary>
public sealed class RatingCard : ShowHidable
{
    public override InputLayer Layer => InputLayer.PopUp;

    public const string ObjectName = "ReviewCard";
    public const string PanelId = "ReviewPanel";
    public const int Stars = 5;

    /// <summary>The fewest stars that send the player on to the store.</summary>
    public const int StoreStars = 4;

    public const string ThanksTitle = "Thank you!";
    public const string ThanksMessage = "Thanks for telling us. We read every rating and keep making the game better.";

    private static readonly Color Empty = Color.White.WithAlpha(0.22f);

    private Action<int>? _closed;
    private UiButton? _submit;
    private UiButton? _close;
    private UiText? _title;
    private UiText? _body;
    private UiImage? _card;
    private GameObject? _stars;
    private string _storeUrl = "";
    private bool _closedOnce;

    /// <summary>Stars chosen so far, 0 to 5.</summary>
    public int Rating { get; private set; }

    /// <summary>The card shows its thanks for a low rating and waits to be closed.</summary>
    public bool Thanking { get; private set; }

    public bool IsOpen => !GameObject.IsDestroyed && !GameObject.IsDestroyPending && !_closedOnce;

    /// <summary>
    /// Shows the card; <paramref name="closed"/> gets the stars given (0 when the player declined).
    /// <paramref name="storeUrl"/> is the store page opened for a good rating.
    /// </summary>
    public static RatingCard Show(GameEngine engine, string storeUrl, Action<int> closed)
    {
        var root = UiKit.Canvas(engine, ObjectName, DrawLayer.ReviewCard);
        engine.DontDestroyOnLoad(root);
        root.SetActive(false);
        var card = root.AddComponent<RatingCard>();
        card.panelName = PanelId;
        card._closed = closed;
        card._storeUrl = storeUrl;
        card.Build(root);
        card.Show(false, null);
        return card;
    }

    public void OnClickStar(int stars)
    {
        if (Thanking)
        {
            return;
        }

        Rating = Math.Clamp(stars, 1, Stars);
        if (_submit is not null)
        {
            _submit.Interactable = true;
        }
    }

    public void OnClickSubmit()
    {
        if (Thanking || Rating == 0)
        {
            return;
        }

        if (Rating >= StoreStars)
        {
            Engine.Platform.OpenUrl(_storeUrl);
            Close(Rating);
            return;
        }

        // A low rating is the player talking to us, not to the store: thank them and let them go.
        Thanking = true;
        _stars?.SetActive(false);
        _submit?.GameObject.SetActive(false);
        if (_title is not null)
        {
            _title.Text = GameText.Of(Engine).Get("rating.thanksTitle");
        }

        if (_body is not null)
        {
            _body.Text = GameText.Of(Engine).Get("rating.thanksMessage");
        }

        if (_close is not null)
        {
            _close.Label = GameText.Of(Engine).Get("rating.close");
            _close.Position = new Vector2(_close.Position.X, 196 + (_close.Size.Y * 0.5f));
        }

        if (_card is not null)
        {
            _card.Size = new Vector2(_card.Size.X, 290);
        }
    }

    public void OnClickClose() => Close(Thanking ? Rating : 0);

    private void Close(int stars)
    {
        if (_closedOnce)
        {
            return;
        }

        _closedOnce = true;
        Hide(false, null);
        Engine.Destroy(GameObject);
        _closed?.Invoke(stars);
    }

    // The button's ink only carries the fade; an unlit star keeps its own faintness under it.
    private static Color StarColor(bool lit, float alpha)
    {
        var c = lit ? UiPalette.Gold : Empty;
        return c with { A = c.A * alpha };
    }

    private void Build(GameObject root)
    {
        var backdrop = UiKit.Layer(root, "Backdrop", UiPalette.Backdrop);
        _card = UiKit.Card(backdrop.GameObject, "Card", 460, 420);
        var card = _card.GameObject;
        _title = UiKit.Text(card, "Title", GameText.Of(Engine).Get("rating.cardTitle"), 33, FontWeight.Bold, UiPalette.Text, 36, 44);
        _body = UiKit.Text(card, "Body", GameText.Of(Engine).Get("rating.cardBody"), 22, FontWeight.Regular, UiPalette.SoftText, 88, 90);
        var row = UiKit.Child(card, "Stars").AddComponent(new UiCustom());
        row.Stretch();
        _stars = row.GameObject;
        for (var i = 1; i <= Stars; i++)
        {
            var stars = i;
            var button = UiKit.Child(_stars, $"ReviewStar{i}").AddComponent(new UiButton
            {
                Transparent = true,
                AnchorMin = new Vector2(0.5f, 0),
                AnchorMax = new Vector2(0.5f, 0),
                Size = new Vector2(68, 68),
                Position = new Vector2((i - 3) * 76, 190),
                IconInset = 4,
                Icon = (c, r, ink) => Icons.Star(c, r, StarColor(stars <= Rating, ink.A)),
            });
            button.AddListener(() => OnClickStar(stars));
        }

        _submit = UiKit.Button(card, "ReviewCardSubmitButton", GameText.Of(Engine).Get("rating.submit"), 256, 388, 62);
        _submit.Interactable = false;
        _submit.AddListener(OnClickSubmit);
        _close = UiKit.Button(card, "ReviewCardCloseButton", GameText.Of(Engine).Get("rating.notNow"), 334, 388, 54, style: ButtonStyle.Quiet);
        _close.AddListener(OnClickClose);
        root.AddComponent(new MenuAnimation { fade = backdrop, card = card.Transform });
    }
}
