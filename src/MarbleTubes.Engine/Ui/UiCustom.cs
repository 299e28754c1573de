using MarbleTubes.Engine.Graphics;

namespace MarbleTubes.Engine.Ui;

/// <summary>An element drawn by a delegate (icons, marks, decorations): rectangle and alpha are given.</summary>
public sealed class UiCustom : UiElement
{
    public Action<ICanvas, Rect, float>? Paint { get; set; }

    public override void Draw(ICanvas canvas) => Paint?.Invoke(canvas, ScreenRect, EffectiveAlpha);
}
