using System.Globalization;
using System.Numerics;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Engine.Physics;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Services.Save;
using MarbleTubes.Game.Toolkit.Ui;

namespace MarbleTubes.Game.Board;

/// <summary>
/// The board as the player sees it: the tubes and balls made from their templates, their numbers,
/// and their places in the window, fitted again whenever the window changes. The rules never look
/// here; the board's state is told to the tubes by the level controller.
/// </summary>
internal sealed class BoardView
{
    private readonly GameEngine _engine;
    private readonly Camera? _camera;
    private readonly Template? _holderTemplate;
    private readonly Template? _ballTemplate;
    private readonly BoardRoom _room;
    private readonly Func<bool> _inTutorial;
    private readonly List<Holder> _holders = [];
    private int _layoutVersion = -1;

    public BoardView(GameEngine engine, Camera? camera, Template? holderTemplate, Template? ballTemplate, BoardRoom room, Func<bool> inTutorial)
    {
        _engine = engine;
        _camera = camera;
        _holderTemplate = holderTemplate;
        _ballTemplate = ballTemplate;
        _room = room;
        _inTutorial = inTutorial;
    }

    public IReadOnlyList<Holder> Holders => _holders;

    /// <summary>The capacity of the tubes on screen, or null before there are any.</summary>
    public int? TubeCapacity => _holders.Count > 0 ? _holders[0]._maxBalls : null;

    public int IndexOf(Holder h) => _holders.IndexOf(h);

    /// <summary>The tube whose top ball is lifted, or -1.</summary>
    public int Lifted => _holders.FindIndex(t => t.IsPending);

    /// <summary>Makes <paramref name="count"/> empty tubes, each with its number, and lays them out. False without templates.</summary>
    public bool MakeTubes(int count)
    {
        if (_holderTemplate is null || _ballTemplate is null)
        {
            _engine.Log.Error("level controller has no tube or ball template");
            return false;
        }

        var numbers = GamePrefs.TubeNumbers.Get();
        for (var i = 0; i < count; i++)
        {
            var holder = NewHolder(_holderTemplate);
            var number = new GameObject(_engine, "Number", holder.Transform);
            number.AddComponent(new SpriteRenderer { Sprite = new TubeNumberSprite((i + 1).ToString(CultureInfo.InvariantCulture)), SortingOrder = DrawLayer.TubeMarks });
            number.SetActive(numbers);
            _holders.Add(holder);
        }

        Place();
        return true;
    }

    /// <summary>Fills every tube with the balls of <paramref name="board"/>, and caps the ones already done.</summary>
    public void Fill(Levels.Board board)
    {
        for (var i = 0; i < _holders.Count && i < board.TubeCount; i++)
        {
            _holders[i].Init(BallsOf(board.Tube(i)));
            _holders[i].IsDone = board.IsTubeDone(i);
        }
    }

    /// <summary>Adds one empty tube at the end and lays the board out again. False without a template or tubes to join.</summary>
    /// <summary>
    /// Shows <paramref name="board"/> with the balls already on screen, each at rest where the board
    /// has a ball of its colour (a position of the same game has the same balls), a travel cut short.
    /// </summary>
    public void Show(Levels.Board board)
    {
        var byColour = new Dictionary<int, Stack<Ball>>();
        foreach (var tube in _holders)
        {
            foreach (var ball in tube.Balls)
            {
                ball.StopRoutine(ball._moveCoroutine);
                if (!byColour.TryGetValue(ball.GroupId, out var pile))
                {
                    byColour[ball.GroupId] = pile = new Stack<Ball>();
                }

                pile.Push(ball);
            }
        }

        for (var i = 0; i < _holders.Count; i++)
        {
            var ids = i < board.TubeCount ? board.Tube(i) : [];
            _holders[i].Place(ids.Select(id => byColour[id].Pop()).ToList());
            _holders[i].IsDone = i < board.TubeCount && board.IsTubeDone(i);
        }
    }

    public bool AddEmptyTube()
    {
        if (_holderTemplate is null || _holders.Count == 0)
        {
            return false;
        }

        LowerLifted();
        var holder = NewHolder(_holderTemplate);
        _holders.Add(holder);
        holder.Init([]);
        Place();
        return true;
    }

    /// <summary>The lifted ball, if any, goes back down.</summary>
    public void LowerLifted()
    {
        foreach (var h in _holders)
        {
            h.IsPending = false;
        }
    }

    /// <summary>Shows or hides every tube's number; the rows make room for them under the tubes.</summary>
    public void ShowNumbers(bool shown)
    {
        foreach (var h in _holders)
        {
            h.Transform.Find("Number")?.GameObject.SetActive(shown);
        }

        Place();
    }

    /// <summary>A window resized or moved to another monitor: the board is fitted again before it is drawn.</summary>
    public void FollowScreen()
    {
        if (_layoutVersion != _engine.Screen.Version && _holders.Count > 0)
        {
            Place();
        }
    }

    /// <summary>The way a ball takes from one tube's mouth to another's, round the glass of the tubes between.</summary>
    public Vector2[] RouteBetween(Holder from, Holder to)
    {
        var glass = new List<Rect>(_holders.Count);
        foreach (var h in _holders)
        {
            if (h != from && h != to)
            {
                glass.Add(h.Glass);
            }
        }

        return TravelRoute.Via(from.PendingPoint, to.PendingPoint + new Vector2(0, 0.1f), to._ballRadius, glass);
    }

    /// <summary>
    /// Lays the tubes out for the window as it is now, sized from the tube's own hit area so the
    /// cells of neighbouring tubes never overlap, and points the camera's size at the result.
    /// </summary>
    public void Place()
    {
        if (_holders.Count == 0 || _camera is null)
        {
            return;
        }

        // The margins are the interface's, so they grow with it.
        var screen = _engine.Screen;
        var k = UiCanvas.ScaleFor(screen.Width, screen.Height, screen.ContentScale);
        var fit = FitInto(_room.Side * k);

        // The outer tubes' marks (the keyboard cursor's ring) reach past their hit areas: they too keep
        // clear of the window's edge and of the bar.
        var reach = (_room.MarkReach * fit.PixelsPerUnit) + (4 * k);
        if (reach > _room.Side * k)
        {
            fit = FitInto(reach);
        }

        _camera.OrthographicSize = fit.OrthographicSize;
        _layoutVersion = screen.Version;
        for (var i = 0; i < _holders.Count; i++)
        {
            var h = _holders[i];
            h.Transform.Position = new Vector3(fit.Points[i].X, fit.Points[i].Y, 0);
            for (var b = 0; b < h.Balls.Count; b++)
            {
                // A ball still on its way would go on to where its tube was: it lands at once where
                // it was going, a lifted one over its tube.
                var ball = h.Balls[b];
                var p = h.IsPending && ball == h.PendingBall ? h.PendingPoint : h.GetBallPosition(b);
                ball.Hold(p);
            }
        }
    }

    private BoardFit.Result FitInto(float side)
    {
        var screen = _engine.Screen;
        var k = UiCanvas.ScaleFor(screen.Width, screen.Height, screen.ContentScale);
        var safe = screen.SafeArea;
        var banner = _room.BannerReserve * k;
        if (safe.Bottom > screen.Height - banner)
        {
            safe = safe with { Height = screen.Height - banner - safe.Y };
        }

        // The tutorial points at a tube from above (under the bar's words in portrait) and explains in
        // a bubble under the board: both get room of their own.
        if (_inTutorial())
        {
            var above = (screen.IsLandscape ? _room.TutorialAboveLandscape : _room.TutorialAbove) * k;
            safe = new Rect(safe.X, safe.Y + above, safe.Width, safe.Height - above - (_room.TutorialBelow * k));
        }

        var bar = _room.LandscapeBarWidth * k;
        var area = screen.IsLandscape && _room.LandscapeBarWidth > 0
            ? new Rect(safe.X + bar + side, safe.Y + side, safe.Width - bar - (2 * side), safe.Height - (2 * side))
            : new Rect(safe.X + side, safe.Y + (_room.Top * k), safe.Width - (2 * side), safe.Height - ((_room.Top + _room.Bottom) * k));
        var (hitWidth, hitBottom, hitTop) = HitExtent(_holders[0]);

        // A number under a tube stays out of the row below, where that row's lifted balls hover.
        if (GamePrefs.TubeNumbers.Get())
        {
            hitBottom -= _room.NumberRoom;
        }

        var cam = _camera!.Transform.Position;
        return BoardFit.Fit(_holders.Count, _room.MinSpacing, hitWidth, hitBottom, hitTop, _room.TubeGap, area, new Vector2(screen.Width, screen.Height), new Vector2(cam.X, cam.Y));
    }

    /// <summary>The hit area's width and its lower and upper edge above the tube's bottom, world units;
    /// it also covers the hover point of a lifted ball.</summary>
    private static (float Width, float Bottom, float Top) HitExtent(Holder h)
    {
        if (h.GetComponent<BoxCollider2D>() is not { } box)
        {
            return (h._ballRadius * 2f, 0f, (h.PendingPoint.Y - h.Transform.Position.Y) + h._ballRadius);
        }

        return (box.Size.X, box.Offset.Y - (box.Size.Y / 2f), box.Offset.Y + (box.Size.Y / 2f));
    }

    private Holder NewHolder(Template template) =>
        _engine.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<Holder>()
            ?? throw new InvalidOperationException("the tube template has no Holder");

    private IEnumerable<Ball> BallsOf(int[] ids)
    {
        foreach (var id in ids)
        {
            var ball = _engine.Instantiate(_ballTemplate!, Vector3.Zero, Quaternion.Identity).GetComponent<Ball>()
                ?? throw new InvalidOperationException("the ball template has no Ball");
            ball.GroupId = id;
            yield return ball;
        }
    }
}
