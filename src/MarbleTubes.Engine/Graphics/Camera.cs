using System.Numerics;
using MarbleTubes.Engine.Core;
namespace MarbleTubes.Engine.Graphics;

/// <summary>
/// An orthographic camera. <see cref="OrthographicSize"/> is half the world height shown; the view is
/// centred on the camera object's position. Screen points are viewport pixels, origin top-left.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 5f;
    public Color BackgroundColor { get; set; } = Color.Black;

    private Vector2 Viewport => new(Engine.Screen.Width, Engine.Screen.Height);

    /// <summary>Viewport pixels per world unit.</summary>
    public float PixelsPerUnit => Viewport.Y / (2f * OrthographicSize);

    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var ppu = PixelsPerUnit;
        var c = Transform.Position;
        var v = Viewport;
        return new Vector3(c.X + ((screen.X - (v.X * 0.5f)) / ppu), c.Y - ((screen.Y - (v.Y * 0.5f)) / ppu), 0f);
    }

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var ppu = PixelsPerUnit;
        var c = Transform.Position;
        var v = Viewport;
        return new Vector2((v.X * 0.5f) + ((world.X - c.X) * ppu), (v.Y * 0.5f) - ((world.Y - c.Y) * ppu));
    }

    /// <summary>World (y up) to viewport pixels (y down).</summary>
    public Matrix3x2 WorldToViewport
    {
        get
        {
            var ppu = PixelsPerUnit;
            var c = Transform.Position;
            var v = Viewport;
            return new Matrix3x2(ppu, 0, 0, -ppu, (v.X * 0.5f) - (c.X * ppu), (v.Y * 0.5f) + (c.Y * ppu));
        }
    }

    protected internal override void OnEnable() => Engine.OnCameraEnabled(this);

    protected internal override void OnDisable() => Engine.OnCameraDisabled(this);
}
