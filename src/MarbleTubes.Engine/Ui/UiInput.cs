using System.Numerics;
using MarbleTubes.Engine.Input;
namespace MarbleTubes.Engine.Ui;

/// <summary>
/// Routes the pointer to the UI before the world sees it: the topmost element that takes the pointer
/// claims the press (<see cref="Input.PointerConsumed"/>), a button clicks when the press is released
/// over it, the wheel and drags scroll the view under the pointer.
/// </summary>
public sealed class UiInput
{
    private const float DragThreshold = 12f;

    private readonly List<UiCanvas> _canvases;
    private UiButton? _pressed;
    private UiButton? _hovered;
    private UiScrollView? _dragging;
    private Vector2 _pressPoint;
    private float _dragStartScroll;
    private bool _isDrag;

    internal UiInput(List<UiCanvas> canvases) => _canvases = canvases;

    internal void Process(InputState input)
    {
        var point = input.PointerPosition;
        var hit = HitTest(point);
        SetHovered(hit as UiButton);

        if (input.WheelDelta != 0 && FindScrollView(hit) is { } wheelView)
        {
            wheelView.ScrollBy(-input.WheelDelta * wheelView.WheelStep);
        }

        if (input.PointerPressedThisFrame)
        {
            input.PointerConsumed = hit is not null;
            SetPressed(hit is UiButton { Interactable: true } b ? b : null);
            _dragging = FindScrollView(hit);
            _pressPoint = point;
            _dragStartScroll = _dragging?.ScrollY ?? 0;
            _isDrag = false;
        }

        if (_dragging is not null && input.IsPointerHeld)
        {
            var dy = point.Y - _pressPoint.Y;
            if (!_isDrag && MathF.Abs(dy) > DragThreshold)
            {
                _isDrag = true;
                SetPressed(null); // a drag is a scroll, never a tap
            }

            if (_isDrag)
            {
                _dragging.ScrollTo(_dragStartScroll - (dy / _dragging.Scale));
            }
        }

        if (input.PointerReleasedThisFrame)
        {
            var clicked = _pressed is not null && !_isDrag && HitTest(point) == _pressed ? _pressed : null;
            SetPressed(null);
            _dragging = null;
            _isDrag = false;
            clicked?.Click();
        }
    }

    /// <summary>The topmost element under the point that takes the pointer, canvases on top first.</summary>
    public UiElement? HitTest(Vector2 point)
    {
        // A canvas switched on since the last draw (a scene loaded at the end of the last frame) sits
        // at the end of the list; unsorted, it would take the pointer from the layers drawn over it.
        UiCanvas.SortByOrder(_canvases);
        for (var i = _canvases.Count - 1; i >= 0; i--)
        {
            if (_canvases[i].HitTest(point) is { } hit)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>Every active button, in draw order.</summary>
    public void CollectButtons(List<UiButton> into)
    {
        foreach (var c in _canvases)
        {
            c.Collect(into);
        }
    }

    private static UiScrollView? FindScrollView(UiElement? e)
    {
        for (var t = e?.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<UiScrollView>() is { } view)
            {
                return view;
            }
        }

        return null;
    }

    private void SetPressed(UiButton? b)
    {
        if (_pressed is not null)
        {
            _pressed.IsPressed = false;
        }

        _pressed = b;
        if (b is not null)
        {
            b.IsPressed = true;
        }
    }

    private void SetHovered(UiButton? b)
    {
        if (_hovered == b)
        {
            return;
        }

        if (_hovered is not null)
        {
            _hovered.IsHovered = false;
        }

        _hovered = b;
        if (b is not null)
        {
            b.IsHovered = true;
        }
    }
}
