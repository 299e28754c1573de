using System.Numerics;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Engine.Input;

namespace MarbleTubes.Game.Board;

/// <summary>
/// How the player points at the board: the pointer's taps, drags and hover, the right click that
/// lowers a lifted ball, and the keyboard's cursor over the tubes. Every choice of a tube ends in
/// the one tap the level controller handles, whichever way it came.
/// </summary>
internal sealed class BoardInput
{
    // A press must travel this far (viewport pixels) before it counts as a drag rather than a tap.
    private const float DragStartPixels = 12f;

    private readonly GameEngine _engine;
    private readonly Camera? _camera;
    private readonly BoardView _view;
    private readonly Action<Holder> _tap;

    private Holder? _dragFrom;
    private Vector2 _pressedAt;
    private bool _dragging;
    private Holder? _hovered;
    private int _cursor = -1;

    public BoardInput(GameEngine engine, Camera? camera, BoardView view, Action<Holder> tap)
    {
        _engine = engine;
        _camera = camera;
        _view = view;
        _tap = tap;
    }

    private InputState Input => _engine.Input;

    private IReadOnlyList<Holder> Holders => _view.Holders;

    /// <summary>The tube under the pointer, or -1.</summary>
    public int Hovered => _hovered is null ? -1 : _view.IndexOf(_hovered);

    /// <summary>The tube the keyboard cursor is on, or -1 while it is not shown.</summary>
    public int Cursor => _cursor;

    /// <summary>
    /// Reads this frame's pointer. Only the topmost layer takes it: with <paramref name="open"/> false
    /// (a tube under the pause panel, an ad or a pop-up) a drag under way ends and nothing is hit,
    /// whether or not that layer happens to cover the point.
    /// </summary>
    public void Update(bool open)
    {
        if (!open || _camera is null)
        {
            EndDrag(dropOn: null);
            SetHovered(null);
            return;
        }

        var under = HolderAt(Input.PointerPosition);
        SetHovered(under);

        if (Input.SecondaryPressedThisFrame)
        {
            _dragFrom = null;
            _view.LowerLifted();
        }

        if (Input.PointerPressedThisFrame && !Input.PointerConsumed)
        {
            // The pointer has taken over from the keys: the keyboard cursor steps aside until an arrow brings it back.
            SetCursor(-1);
            if (under is not null)
            {
                var wasLifted = under.IsPending;
                _tap(under);
                if (!wasLifted && under.IsPending)
                {
                    _dragFrom = under;
                    _pressedAt = Input.PointerPosition;
                    _dragging = false;
                }
            }
        }

        FollowDrag(under);
    }

    /// <summary>
    /// Carries a ball lifted by a press along with the pointer while the button is held. A release on
    /// another tube drops it there (or is refused there, as a tap would be); a release on no tube
    /// lowers it; a release on its own tube leaves it lifted, so a plain tap still lifts.
    /// </summary>
    private void FollowDrag(Holder? under)
    {
        if (_dragFrom is null)
        {
            return;
        }

        if (!_dragFrom.IsPending || _dragFrom.PendingBall is not { } ball)
        {
            _dragFrom = null;
            return;
        }

        if (!_dragging && Vector2.Distance(Input.PointerPosition, _pressedAt) > DragStartPixels)
        {
            _dragging = true;
        }

        if (_dragging && _camera is not null)
        {
            var w = _camera.ScreenToWorldPoint(Input.PointerPosition);
            ball.Hold(new Vector2(w.X, w.Y));
        }

        if (Input.PointerReleasedThisFrame || !Input.IsPointerHeld)
        {
            EndDrag(under);
        }
    }

    private void EndDrag(Holder? dropOn)
    {
        var from = _dragFrom;
        var dragged = _dragging;
        _dragFrom = null;
        _dragging = false;
        if (from is null || !dragged || !from.IsPending)
        {
            return;
        }

        if (dropOn == from)
        {
            from.PendingBall?.Move([from.PendingPoint]);
        }
        else if (dropOn is not null)
        {
            _tap(dropOn);
        }
        else
        {
            from.IsPending = false;
        }
    }

    private Holder? HolderAt(Vector2 screen)
    {
        if (_camera is null || screen.X < 0 || screen.Y < 0)
        {
            return null;
        }

        var world = _camera.ScreenToWorldPoint(screen);
        return _engine.Physics.OverlapPoint(new Vector2(world.X, world.Y))?.GetComponent<Holder>() is { Interactable: true } h ? h : null;
    }

    private void SetHovered(Holder? h)
    {
        if (h == _hovered)
        {
            return;
        }

        if (_hovered is not null && !_hovered.GameObject.IsDestroyed)
        {
            _hovered.IsHovered = false;
        }

        _hovered = h;
        if (h is not null)
        {
            h.IsHovered = true;
        }
    }

    /// <summary>
    /// Moves the keyboard cursor: left and right step through the tubes in order (row by row), up
    /// and down go to the nearest tube of the row above or below. The first arrow only shows the
    /// cursor, on the lifted tube if there is one.
    /// </summary>
    public void MoveCursor(Key direction)
    {
        if (Holders.Count == 0)
        {
            return;
        }

        if (_cursor < 0 || _cursor >= Holders.Count)
        {
            var lifted = _view.Lifted;
            SetCursor(lifted >= 0 ? lifted : 0);
            return;
        }

        var next = direction switch
        {
            Key.Left => Math.Max(0, _cursor - 1),
            Key.Right => Math.Min(Holders.Count - 1, _cursor + 1),
            Key.Up => NearestInRow(above: true),
            Key.Down => NearestInRow(above: false),
            _ => _cursor,
        };
        SetCursor(next);
    }

    /// <summary>Space or Enter: lifts or drops at the cursor, as a tap on that tube would; shows the cursor first if it is hidden.</summary>
    public void PressCursor()
    {
        if (_cursor < 0 || _cursor >= Holders.Count)
        {
            MoveCursor(Key.None);
            return;
        }

        if (Holders[_cursor].Interactable)
        {
            _tap(Holders[_cursor]);
        }
    }

    private int NearestInRow(bool above)
    {
        const float SameRow = 0.05f;
        var here = Holders[_cursor].Transform.Position;
        var best = _cursor;
        var bestDy = float.MaxValue;
        var bestDx = float.MaxValue;
        for (var i = 0; i < Holders.Count; i++)
        {
            var p = Holders[i].Transform.Position;
            var dy = above ? p.Y - here.Y : here.Y - p.Y;
            if (dy <= SameRow)
            {
                continue;
            }

            var dx = MathF.Abs(p.X - here.X);
            if (dy < bestDy - SameRow || (MathF.Abs(dy - bestDy) <= SameRow && dx < bestDx))
            {
                best = i;
                bestDy = dy;
                bestDx = dx;
            }
        }

        return best;
    }

    private void SetCursor(int index)
    {
        if (_cursor >= 0 && _cursor < Holders.Count)
        {
            Holders[_cursor].HasCursor = false;
        }

        _cursor = index;
        if (index >= 0 && index < Holders.Count)
        {
            Holders[index].HasCursor = true;
        }
    }
}
