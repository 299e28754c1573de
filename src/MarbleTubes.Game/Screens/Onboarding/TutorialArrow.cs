using System.Numerics;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Screens.Panels;

namespace MarbleTubes.Game.Screens.Onboarding;

/// <summary>The pointing arrow with its text, placed over a tube.</summary>
public sealed class TutorialArrow : ShowHidable
{
    public override InputLayer Layer => InputLayer.Screen;

    public UiElement? _arrow;
    public UiText? _text;

    private Vector2? _target;

    public void SetText(string text)
    {
        if (_text is not null)
        {
            _text.Text = text;
        }
    }

    /// <summary>Moves the arrow over a world point (a tube's bottom centre).</summary>
    public void SetPosition(Vector2 worldPoint)
    {
        _target = worldPoint;
        Place();
    }

    // The board moves when the window is resized: the arrow follows its tube.
    protected override void LateUpdate() => Place();

    private void Place()
    {
        if (_arrow is null || _target is not { } worldPoint || Engine.MainCamera is not { } cam)
        {
            return;
        }

        // The camera gives pixels; the arrow is placed in the interface's units.
        var screen = cam.WorldToScreenPoint(new Vector3(worldPoint, 0));
        _arrow.AnchorMin = Vector2.Zero;
        _arrow.AnchorMax = Vector2.Zero;
        _arrow.Position = screen / _arrow.Scale;
    }
}
