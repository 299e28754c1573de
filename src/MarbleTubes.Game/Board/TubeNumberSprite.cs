using System.Numerics;
using MarbleTubes.Engine.Graphics;

namespace MarbleTubes.Game.Board;

/// <summary>A tube's number under its foot, for players who pick tubes by the digit keys or talk about a board.</summary>
public sealed class TubeNumberSprite(string text) : Sprite("TubeNumber")
{
    private const float TextSize = 0.5f;
    private const float Gap = 0.2f;

    /// <summary>How far below the tube's foot the number reaches, world units (with a little air).</summary>
    public const float Reach = Gap + TextSize + 0.1f;
    private static readonly Color Ink = Color.FromHex("#E8EEFF");

    public string Text { get; } = text;

    public override void Draw(ICanvas canvas, Color tint)
    {
        var measured = canvas.MeasureText(Text, TextSize, FontWeight.Bold);
        var at = new Vector2(-measured.X / 2, Gap);
        canvas.DrawText(Text, at + new Vector2(0.02f, 0.03f), TextSize, Color.Black.WithAlpha(0.35f * tint.A), FontWeight.Bold);
        canvas.DrawText(Text, at, TextSize, Ink.WithAlpha(0.85f * tint.A), FontWeight.Bold);
    }
}
