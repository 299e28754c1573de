/*
 * Creates a scene's common objects in two separate steps that share only the engine and content
 * passed in; the first hands back its camera, the second returns nothing.
 */
using System.Numerics;
using MarbleTubes.Art;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Screens.Shared;
using MarbleTubes.Game.Toolkit.Ui;

namespace MarbleTubes.Scenes;

/// <summary>What every scene starts with: a camera, the gradient background, the singletons and the shared panels.</summary>
public static class SceneBasics
{
    public static Camera CameraAndBackground(GameEngine engine, GameContent content, Vector3 cameraPosition)
    {
        var camObj = engine.CreateObject("Main Camera");
        camObj.Transform.LocalPosition = cameraPosition;
        var camera = camObj.AddComponent<Camera>();
        camera.BackgroundColor = Palette.Letterbox;

        var bg = engine.CreateObject("Background");
        // Follows the camera's x and y but stays on the z = 0 plane: a camera at (3, 2, -10) puts
        // it at (3, 2, 0).
        bg.Transform.LocalPosition = cameraPosition with { Z = 0 };
        bg.AddComponent(new SpriteRenderer { Sprite = content.Background, SortingOrder = DrawLayer.WorldBackground });
        bg.AddComponent<FillScreen>();
        return camera;
    }

    public static void Shared(GameEngine engine, GameContent content)
    {
        content.AddSingletons(engine);
        // Reads GameText and GameSession through the engine while it builds, so both must be
        // obtainable by this point.
        SharedUiBuilder.Build(engine);
        LooksScreensBuilder.ThemeScreen(engine);
        engine.CreateObject("BackKey").AddComponent<BackKey>();
    }
}
