using System.Numerics;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Graphics;

namespace MarbleTubes.Game.Screens.Shared;

/// <summary>Scales a background sprite, keeping its aspect, so it always covers the whole camera view.</summary>
public sealed class FillScreen : Component
{
    private SpriteRenderer? _renderer;
    private Camera? _camera;

    protected override void Awake()
    {
        _renderer = GetComponent<SpriteRenderer>();
        _camera = Engine.MainCamera;
    }

    protected override void LateUpdate() => UpdateFillScreen();

    public void UpdateFillScreen()
    {
        _camera ??= Engine.MainCamera;
        if (_renderer?.Sprite is not { } sprite || _camera is null)
        {
            return;
        }

        var s = Scale(_camera.OrthographicSize, Engine.Screen.Width, Engine.Screen.Height, sprite.Size);
        Transform.LocalScale = new Vector3(s, s, s);
    }

    /// <summary>The uniform scale that makes a sprite of <paramref name="spriteSize"/> cover the view.</summary>
    public static float Scale(float orthographicSize, float screenW, float screenH, Vector2 spriteSize)
    {
        var viewH = 2f * orthographicSize;
        var viewW = viewH * screenW / screenH;
        return screenW / screenH >= spriteSize.X / spriteSize.Y ? viewW / spriteSize.X : viewH / spriteSize.Y;
    }
}
