/*
 * Polls the second button's active state on each late update and restyles the first to match, so a
 * switch between one and two buttons needs no call here.
 */
using System.Numerics;
using MarbleTubes.Engine.Core;
using MarbleTubes.Game.Screens.Shared;
using MarbleTubes.Game.Toolkit.Ui;

namespace MarbleTubes.Scenes;

/// <summary>Centres a pop-up's single button, and gives a two-button pop-up its no/yes faces.</summary>
public sealed class PopUpLayout : Component
{
    public PopUpPanel? _panel;

    protected override void LateUpdate()
    {
        if (_panel is null || _panel._buttons.Count < 2)
        {
            return;
        }

        var first = _panel._buttons[0];
        var second = _panel._buttons[1];
        var two = second.GameObject.ActiveSelf;
        // Minus 100 mirrors the second button, which SharedUiBuilder places at x = 100 and which
        // is left untouched here; y is kept.
        first.Position = new Vector2(two ? -100 : 0, first.Position.Y);
        first.Icon = two ? Icons.Close : Icons.Check;
        first.Color = two ? UiPalette.Danger : UiPalette.Primary;
        first.GradientBottom = two ? UiPalette.Danger.Shade(-0.2f) : UiPalette.PrimaryBottom;
    }
}
