using System.Numerics;
using MarbleTubes.Engine;

namespace _Quorvel.Scripts.Tutorial;

/// <summary>The pointing arrow with its text, placed over a tube.</summary>
public sealed class TutorialArrow : ShowHidable
{
    public UiElement? _arrow;
    public UiText? _text;

    public void SetText(string text)
    {
        if (_text is not null)
        {
            _text.Text = text;
        }
    }

    /// <summary>Moves the arrow over a world point (a tube's bottom centre), in screen pixels.</summary>
    public void SetPosition(Vector2 worldPoint)
    {
        if (_arrow is null || Engine.MainCamera is not { } cam)
        {
            return;
        }

        var screen = cam.WorldToScreenPoint(new Vector3(worldPoint, 0));
        _arrow.AnchorMin = Vector2.Zero;
        _arrow.AnchorMax = Vector2.Zero;
        _arrow.Position = screen;
    }
}
