using System.Numerics;
using MarbleTubes.Engine;

namespace MarbleTubes.Game.Platform;

/// <summary>The desktop review service's screen: five stars, submit or not now. It completes its review flow when it closes.</summary>
public sealed class RatingCard : Component
{
    public const string ObjectName = "ReviewCard";
    public const int Stars = 5;

    private static readonly Color Gold = UiPalette.Gold;
    private static readonly Color Empty = Color.White.WithAlpha(0.22f);

    private Action<int>? _closed;
    private UiButton? _submit;
    private bool _closedOnce;

    /// <summary>Stars chosen so far, 0 to 5.</summary>
    public int Rating { get; private set; }

    public bool IsOpen => !GameObject.IsDestroyed && !GameObject.IsDestroyPending && !_closedOnce;

    /// <summary>Shows the card; <paramref name="closed"/> gets the stars given (0 when the player declined).</summary>
    public static RatingCard Show(GameEngine engine, Action<int> closed)
    {
        var root = UiKit.Canvas(engine, ObjectName, DrawLayer.ReviewCard);
        engine.DontDestroyOnLoad(root);
        var card = root.AddComponent<RatingCard>();
        card._closed = closed;
        card.Build(root);
        return card;
    }

    public void OnClickStar(int stars)
    {
        Rating = Math.Clamp(stars, 1, Stars);
        if (_submit is not null)
        {
            _submit.Interactable = true;
        }
    }

    public void OnClickSubmit() => Close(Rating);

    public void OnClickClose() => Close(0);

    private void Close(int stars)
    {
        if (_closedOnce)
        {
            return;
        }

        _closedOnce = true;
        Engine.Destroy(GameObject);
        _closed?.Invoke(stars);
    }

    private void Build(GameObject root)
    {
        var backdrop = UiKit.Layer(root, "Backdrop", UiPalette.Backdrop);
        var card = UiKit.Card(backdrop.GameObject, "Card", 460, 420).GameObject;
        UiKit.Text(card, "Title", "Rate MarbleTubes", 33, FontWeight.Bold, UiPalette.Text, 36, 44);
        UiKit.Text(card, "Body", "How many stars would you give the game?", 22, FontWeight.Regular, UiPalette.SoftText, 88, 60);
        for (var i = 1; i <= Stars; i++)
        {
            var stars = i;
            var button = card.Engine.CreateObject($"ReviewStar{i}", card.Transform).AddComponent(new UiButton
            {
                Transparent = true,
                AnchorMin = new Vector2(0.5f, 0),
                AnchorMax = new Vector2(0.5f, 0),
                Size = new Vector2(68, 68),
                Position = new Vector2((i - 3) * 76, 190),
                IconInset = 4,
                Icon = (c, r, ink) => Icons.Star(c, r, (stars <= Rating ? Gold : Empty) with { A = ink.A }),
            });
            button.AddListener(() => OnClickStar(stars));
        }

        _submit = UiKit.Button(card, "ReviewCardSubmitButton", "Submit", 256, 388, 62);
        _submit.Interactable = false;
        _submit.AddListener(OnClickSubmit);
        UiKit.Button(card, "ReviewCardCloseButton", "Not now", 334, 388, 54, style: ButtonStyle.Quiet).AddListener(OnClickClose);
        root.AddComponent(new MenuAnimation { fade = backdrop, card = card.Transform });
    }
}
